using Fletch.Desktop.Cli;
using Fletch.Engine.Core;
using Fletch.Engine.Level;
using Fletch.Game.Flow;
using Fletch.Game.Session;

namespace Fletch.Bench;

/// <summary>
/// Loads the level again and again as "Next" on the result screen does, the bot playing a while
/// in each, and measures the managed heap after full collections: after the first reload and
/// after ten more. Scenes left behind that stay reachable show up as growth.
/// </summary>
public sealed class ReloadBench
{
    const float Dt = 1f / 30f;

    readonly TextWriter stdout, stderr;

    public ReloadBench(TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        this.stderr = stderr;
    }

    public int Run(string levelPath, int framesPerLoad, int reloads)
    {
        levelPath ??= new LevelPaths().DefaultLevel();
        if (framesPerLoad < 1) { stderr.WriteLine("bench: --frames: must be 1 or more"); return 1; }
        if (reloads < 1) { stderr.WriteLine("bench: --reloads: must be 1 or more"); return 1; }
        var sink = new SilentLogSink();
        GameSession session;
        try { session = new GameSession(levelPath, 1, new Log(sink)); }
        catch (LevelLoadException ex)
        {
            foreach (var e in ex.errors) stderr.WriteLine(e.ToString());
            return 2;
        }
        session.SetScreen(1080, 1920);
        var bot = new Fletch.Game.Autopilot.BotPlayer();

        stdout.WriteLine($"reload: {levelPath}, the bot plays {framesPerLoad} frames of {Dt:0.####} s in each load, then \"Next\"");
        Play(session, bot, framesPerLoad);
        if (!Next(session)) return 1;
        Play(session, bot, framesPerLoad);
        long first = GC.GetTotalMemory(true);
        for (int i = 0; i < reloads; i++)
        {
            if (!Next(session)) return 1;
            Play(session, bot, framesPerLoad);
        }
        long after = GC.GetTotalMemory(true);

        stdout.WriteLine($"  managed heap after the first reload:   {first / 1024.0,10:0.0} KiB");
        stdout.WriteLine($"  managed heap after {reloads} more reloads:   {after / 1024.0,10:0.0} KiB ({(after - first) / 1024.0:+0.0;-0.0} KiB, {(after - first) / 1024.0 / reloads:+0.0;-0.0} KiB per reload)");
        stdout.WriteLine($"  reloads done: {session.reloads}; log lines (errors): {sink.lines} ({sink.errors})");
        return 0;
    }

    void Play(GameSession session, Fletch.Game.Autopilot.BotPlayer bot, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            session.bot = bot;
            session.Frame(Dt, 1080, 1920, null);
        }
    }

    /// <summary>"Next" as the result screen's button calls it; the session builds the new scene after the frame.</summary>
    bool Next(GameSession session)
    {
        int before = session.reloads;
        var ui = session.scene.FindComponent<UIManager>();
        if (ui != null) ui.Next();
        else session.scene.RequestReload();
        session.Tick(Dt);
        if (session.reloads != before + 1) { stderr.WriteLine("bench: the level did not load again"); return false; }
        return true;
    }
}
