using System.Diagnostics;
using System.Text;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Level;
using Fletch.Game.Session;

namespace Fletch.Bench;

/// <summary>
/// Loads a generated level of many objects, every second one with a camera rig that follows the
/// object before it (a path the loader resolves), then begins the scene; does the same with ten times as many
/// objects and prints both times and their ratio (about ×10 when loading grows linearly). The
/// objects are the scene's roots in one level, the children of one object in the other.
/// </summary>
public sealed class LoadBench
{
    readonly TextWriter stdout, stderr;

    public LoadBench(TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        this.stderr = stderr;
    }

    public int Run(int objects)
    {
        if (objects < 2) { stderr.WriteLine("bench: --objects: must be 2 or more"); return 1; }
        var types = new ComponentTypes(typeof(GameSession).Assembly);
        // A small first load, so the figures leave out the start-up of the reader and the parser.
        if (Measure(1000, false, types) is null || Measure(1000, true, types) is null) return 2;

        foreach (var underOne in new[] { false, true })
        {
            stdout.WriteLine(underOne
                ? "load: the children of one object, every second one with a FollowRig whose target is the child before it"
                : "load: root objects, every second one with a FollowRig whose target is the object before it");
            (double load, double begin)? small = null;
            foreach (var n in new[] { objects, objects * 10 })
            {
                if (Measure(n, underOne, types) is not { } t) return 2;
                stdout.WriteLine($"  {n,9:N0} objects: load {t.load,9:0.0} ms, begin {t.begin,8:0.0} ms");
                if (small is { } s)
                    stdout.WriteLine($"  ratio for ten times the objects: load ×{t.load / s.load:0.0}, begin ×{t.begin / s.begin:0.0} (×10 is linear)");
                small = t;
            }
        }
        return 0;
    }

    (double load, double begin)? Measure(int objects, bool underOne, ComponentTypes types)
    {
        var yaml = Level(objects, underOne);
        var scene = new Scene(1, new Log(new SilentLogSink()));
        var clock = Stopwatch.StartNew();
        try { LevelLoader.LoadText(yaml, "generated.yaml", scene, types); }
        catch (LevelLoadException ex)
        {
            foreach (var e in ex.errors.Take(5)) stderr.WriteLine(e.ToString());
            return null;
        }
        double load = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        scene.Begin();
        double begin = clock.Elapsed.TotalMilliseconds;
        return (load, begin);
    }

    static string Level(int objects, bool underOne)
    {
        var sb = new StringBuilder("scene:\n");
        var indent = "  ";
        var parent = "";
        if (underOne)
        {
            sb.Append("  - name: Track\n    children:\n");
            indent = "      ";
            parent = "Track/";
        }
        sb.Append(indent).Append("- { name: o0 }\n");
        for (int i = 1; i < objects; i++)
        {
            sb.Append(indent).Append("- { name: o").Append(i);
            if (i % 2 == 1) sb.Append(", components: [ { type: FollowRig, target: ").Append(parent).Append('o').Append(i - 1).Append(" } ]");
            sb.Append(" }\n");
        }
        return sb.ToString();
    }
}
