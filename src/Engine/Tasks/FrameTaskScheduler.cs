using Fletch.Engine;
using Fletch.Engine.Core;

namespace Fletch.Engine.Tasks;

/// <summary>
/// Steps the scene's frame tasks. A task's first step runs inside <see cref="Start"/>; later
/// steps run in the frame passes for the wait they yielded. A task waiting for another resumes
/// right when that one ends, as a stack. Tasks started during a pass are not stepped again in
/// that pass; every task belongs to a component and stops with its owner's deactivation.
/// </summary>
public sealed class FrameTaskScheduler
{
    readonly List<FrameTask> tasks = new();
    readonly Stack<FrameTask> free = new();
    readonly GameTime time;
    readonly Log log;
    int pass;
    bool needsCompact;

    public FrameTaskScheduler(GameTime time, Log log) { this.time = time; this.log = log; }

    /// <summary>Tasks alive now; for tests and summaries.</summary>
    public int RunningCount
    {
        get { int n = 0; foreach (var t in tasks) if (t.alive) n++; return n; }
    }

    /// <summary>Tasks started since the scene began; lets measurements tell quiet frames from busy ones.</summary>
    public int StartedCount { get; private set; }

    public TaskHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        StartedCount++;
        var task = free.Count > 0 ? free.Pop() : new FrameTask();
        task.scheduler = this;
        task.owner = owner;
        task.routine = routine;
        task.alive = true;
        task.waitingOn = null;
        task.lastPass = pass;
        tasks.Add(task);
        var handle = new TaskHandle(task);
        Step(task);
        return handle;
    }

    internal void Stop(FrameTask task)
    {
        if (!task.alive) return;
        Finish(task, stopped: true);
    }

    /// <summary>Stops every task owned by the given component.</summary>
    public void StopAllOwnedBy(Component owner)
    {
        // Take them all out of play first, so the end of one cannot resume another of the same
        // owner that waits on it; then finish them (finishing clears the owner).
        bool any = false;
        for (int i = 0; i < tasks.Count; i++)
        {
            var t = tasks[i];
            if (t.alive && t.owner == owner) { t.alive = false; any = true; }
        }
        if (!any) return;
        for (int i = 0; i < tasks.Count; i++)
        {
            var t = tasks[i];
            if (!t.alive && t.owner == owner) Finish(t, stopped: true);
        }
    }

    /// <summary>Resumes tasks waiting for the next frame or for seconds that have passed.</summary>
    public void RunFramePass()
    {
        pass++;
        int frame = time.frameCount;
        int count = tasks.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tasks[i];
            if (!t.alive || t.lastStepFrame == frame || t.lastPass == pass) continue;
            switch (t.wait.kind)
            {
                case WaitKind.NextFrame:
                    Step(t);
                    break;
                case WaitKind.Seconds:
                    if (time.time >= t.resumeAt) Step(t);
                    break;
            }
        }
        Compact();
    }

    /// <summary>Resumes tasks waiting for the end of the frame.</summary>
    public void RunEndOfFramePass()
    {
        pass++;
        int count = tasks.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tasks[i];
            if (t.alive && t.wait.kind == WaitKind.EndOfFrame && t.lastPass != pass) Step(t);
        }
        Compact();
    }

    void Step(FrameTask t)
    {
        while (true)
        {
            t.lastStepFrame = time.frameCount;
            t.lastPass = pass;
            bool more;
            try
            {
                more = t.routine.MoveNext();
            }
            catch (Exception ex)
            {
                log.Error($"frame task of {Describe(t.owner)} failed: {ex.GetType().Name}: {ex.Message}");
                more = false;
            }
            if (!t.alive) return; // stopped from inside its own step
            if (!more) { Finish(t, stopped: false); return; }

            t.wait = t.routine.Current;
            switch (t.wait.kind)
            {
                case WaitKind.Seconds:
                    t.resumeAt = time.time + t.wait.seconds;
                    return;
                case WaitKind.Task:
                    var child = t.wait.task;
                    if (!child.isRunning) continue; // already over: go straight on
                    t.waitingOn = child.Task;
                    t.waitingOnGeneration = child.Generation;
                    return;
                default:
                    return;
            }
        }
    }

    void Finish(FrameTask t, bool stopped)
    {
        t.alive = false;
        var routine = t.routine;
        t.routine = null;
        t.owner = null;
        t.generation++;
        int endedGeneration = t.generation - 1;
        needsCompact = true;
        if (stopped)
        {
            try { routine?.Dispose(); } catch (Exception ex) { log.Error($"frame task cleanup failed: {ex.Message}"); }
        }
        // Parents waiting on this task resume at once, in the order they started.
        for (int i = 0; i < tasks.Count; i++)
        {
            var p = tasks[i];
            if (p.alive && p.waitingOn == t && p.waitingOnGeneration == endedGeneration)
            {
                p.waitingOn = null;
                Step(p);
            }
        }
    }

    void Compact()
    {
        if (!needsCompact) return;
        needsCompact = false;
        int w = 0;
        for (int r = 0; r < tasks.Count; r++)
        {
            var t = tasks[r];
            if (t.alive) tasks[w++] = t;
            else free.Push(t);
        }
        tasks.RemoveRange(w, tasks.Count - w);
    }

    static string Describe(Component c) => c == null ? "(no owner)" : $"{c.GetType().Name} on '{c.sceneObject?.path}'";
}
