using Fletch.Engine.Core;

namespace Fletch.Engine.Tests.Fixtures;

/// <summary>
/// Base of the scene tests: a scene built in code with its log in memory, a journal the
/// recorders and drawer write to, and helpers to build objects and run frames.
/// </summary>
public abstract class SceneTest
{
    protected readonly MemoryLogSink logSink = new();
    protected readonly List<string> journal = new();
    protected readonly Scene scene;
    protected readonly DrawRecorder drawer;

    protected SceneTest(int seed = 1)
    {
        scene = new Scene(seed, new Log(logSink));
        drawer = new DrawRecorder(journal.Add);
    }

    protected SceneObject Create(string name, SceneObject parent = null, bool active = true) =>
        scene.CreateObject(name, parent, active);

    protected Recorder Record(SceneObject o, string label = null)
    {
        var r = o.AddComponent<Recorder>();
        r.write = journal.Add;
        r.label = label;
        return r;
    }

    /// <summary>An object with a recorder on it.</summary>
    protected Recorder Recorded(string name, SceneObject parent = null, bool active = true) =>
        Record(Create(name, parent, active));

    protected void Tick(int frames = 1, float dt = 0.1f)
    {
        for (int i = 0; i < frames; i++) scene.Tick(dt, drawer);
    }

    /// <summary>The journal lines whose first word is one of <paramref name="hooks"/>.</summary>
    protected List<string> Lines(params string[] hooks)
    {
        var result = new List<string>();
        foreach (var line in journal)
        {
            int space = line.IndexOf(' ');
            var first = space < 0 ? line : line[..space];
            if (Array.IndexOf(hooks, first) >= 0) result.Add(line);
        }
        return result;
    }

    /// <summary>The journal so far, emptied for the next step of a test.</summary>
    protected List<string> Take()
    {
        var copy = new List<string>(journal);
        journal.Clear();
        return copy;
    }
}
