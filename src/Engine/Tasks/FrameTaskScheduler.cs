using Fletch.Engine;
using Fletch.Engine.Core;

namespace Fletch.Engine.Tasks;

/// <summary>
/// Steps the scene's frame tasks. A task's first step runs inside <see cref="Start"/>; later
/// steps run in the frame passes for the wait they yielded. A task waiting for another resumes
/// right when that one ends, as a stack. Tasks started during a pass are not stepped again in
/// that pass; every task belongs to a component and stops with its owner's deactivation.
/// Each task follows a <see cref="TaskClock"/>: in a paused frame (time scale 0) the passes leave
/// game-clock tasks where they stand — a game task whose awaited task ends then resumes in the
/// first frame the game runs again — while unscaled tasks go on resuming, their seconds counted
/// in real time.
/// Every task is also on its owner's list and on the list of the task it waits for, so stopping an
/// owner's tasks or ending a task reaches just the tasks concerned, in the order they started,
/// however many others run.
/// </summary>
public sealed class FrameTaskScheduler
{
    readonly List<FrameTask> tasks = new();
    readonly Stack<FrameTask> free = new();
    readonly Stack<List<FrameTask>> scratch = new();
    long starts;
    readonly Dictionary<Type, Stack<Routine>> routines = new();
    int slots;
    readonly GameTime clock;
    readonly Log log;
    int pass;
    bool needsCompact;
    FrameTask stepping; // the task whose step runs now, if any

    // Stops nest (a stopped task's owner switching others off) only a few deep; the lists for
    // them are made here, so the first stop in play does not make one.
    const int ScratchLists = 4, ScratchRoom = 16;

    public FrameTaskScheduler(GameTime time, Log log)
    {
        clock = time;
        this.log = log;
        for (int i = 0; i < ScratchLists; i++) scratch.Push(new List<FrameTask>(ScratchRoom));
    }

    /// <summary>
    /// Frame time on the clock of the task being stepped: the real frame time inside an unscaled
    /// task, the game's everywhere else. Tweens read it, so one started unscaled runs while paused.
    /// </summary>
    public float deltaTime => stepping is { clock: TaskClock.Unscaled } ? clock.unscaledDeltaTime : clock.deltaTime;

    /// <summary>The clock of the task being stepped, in seconds: real time inside an unscaled task, the game clock elsewhere.</summary>
    public float time => stepping is { clock: TaskClock.Unscaled } ? clock.unscaledTime : clock.time;

    /// <summary>Tasks alive now; for tests and summaries.</summary>
    public int RunningCount
    {
        get { int n = 0; foreach (var t in tasks) if (t.alive) n++; return n; }
    }

    /// <summary>Tasks started since the scene began; lets measurements tell quiet frames from busy ones.</summary>
    public int StartedCount { get; private set; }

    /// <summary>Routines made because none of their kind was free; 0 while the stocks made before play last.</summary>
    public int RoutinesMade { get; private set; }

    /// <summary>
    /// A free routine of type <typeparamref name="T"/>, from the stock when it has one, else a new
    /// one; the scheduler takes it back when the task it runs ends or is stopped.
    /// </summary>
    public T Rent<T>() where T : Routine, new()
    {
        T routine;
        if (routines.TryGetValue(typeof(T), out var stock) && stock.Count > 0) routine = (T)stock.Pop();
        else
        {
            routine = new T();
            RoutinesMade++;
        }
        routine.rented = true;
        return routine;
    }

    /// <summary>
    /// Keeps at least <paramref name="count"/> routines of type <typeparamref name="T"/> free, and a
    /// task slot for each, so that as many of them can run at once without allocating.
    /// </summary>
    public void Stock<T>(int count) where T : Routine, new()
    {
        if (!routines.TryGetValue(typeof(T), out var stock)) routines[typeof(T)] = stock = new Stack<Routine>(count);
        stock.EnsureCapacity(count);
        while (stock.Count < count) stock.Push(new T());
        ReserveSlots(count);
    }

    /// <summary>Makes <paramref name="count"/> more task slots ahead of play, and room for all of them in the running list.</summary>
    public void ReserveSlots(int count)
    {
        for (int i = 0; i < count; i++) free.Push(NewTask());
        slots += count;
        tasks.EnsureCapacity(slots);
        free.EnsureCapacity(slots);
    }

    /// <summary>Free routines of type <typeparamref name="T"/> now; for tests and benches.</summary>
    public int FreeCount<T>() where T : Routine => routines.TryGetValue(typeof(T), out var stock) ? stock.Count : 0;

    /// <summary>
    /// Starts a task owned by <paramref name="owner"/> and runs its first step now, whatever the
    /// time scale. <paramref name="taskClock"/> says which clock its later steps follow.
    /// </summary>
    public TaskHandle Start(Component owner, IEnumerator<Wait> routine, TaskClock taskClock = TaskClock.Game)
    {
        ArgumentNullException.ThrowIfNull(routine);
        StartedCount++;
        var task = free.Count > 0 ? free.Pop() : NewSlot();
        task.scheduler = this;
        task.owner = owner;
        task.routine = routine;
        task.clock = taskClock;
        task.alive = true;
        task.waitingOn = null;
        task.lastPass = pass;
        task.startNumber = ++starts;
        task.waiters?.Clear();
        LinkToOwner(task);
        tasks.Add(task);
        var handle = new TaskHandle(task);
        Step(task);
        return handle;
    }

    FrameTask NewSlot()
    {
        slots++;
        return NewTask();
    }

    // A slot comes with room for the tasks that will wait on it, so a first wait does not allocate.
    static FrameTask NewTask() => new() { waiters = new List<(FrameTask, long)>(2) };

    internal void Stop(FrameTask task)
    {
        if (!task.alive) return;
        Finish(task, stopped: true);
    }

    /// <summary>Stops every task owned by the given component.</summary>
    public void StopAllOwnedBy(Component owner)
    {
        if (owner?.firstTask == null) return;
        // Take them all out of play first, so the end of one cannot resume another of the same
        // owner that waits on it; then finish them (finishing clears the owner).
        // The owner's list holds just the tasks that have not ended, so it holds any that a stop
        // further out has taken out of play and not finished yet: those are finished here too.
        var stopping = scratch.Count > 0 ? scratch.Pop() : new List<FrameTask>();
        bool any = false;
        for (var t = owner.firstTask; t != null; t = t.nextOfOwner)
        {
            if (t.alive) { t.alive = false; any = true; }
            stopping.Add(t);
        }
        for (int i = 0; any && i < stopping.Count; i++)
        {
            var t = stopping[i];
            if (!t.alive && t.owner == owner) Finish(t, stopped: true);
        }
        stopping.Clear();
        scratch.Push(stopping);
    }

    /// <summary>Resumes tasks waiting for the next frame or for seconds that have passed.</summary>
    public void RunFramePass()
    {
        pass++;
        int frame = clock.frameCount;
        int count = tasks.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tasks[i];
            if (!t.alive || t.lastStepFrame == frame || t.lastPass == pass || Holds(t)) continue;
            switch (t.wait.kind)
            {
                case WaitKind.NextFrame:
                    Step(t);
                    break;
                case WaitKind.Seconds:
                    if (Now(t) >= t.resumeAt - Slack(t)) Step(t);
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
            if (t.alive && t.wait.kind == WaitKind.EndOfFrame && t.lastPass != pass && !Holds(t)) Step(t);
        }
        Compact();
    }

    /// <summary>A game-clock task in a paused frame: no pass resumes it.</summary>
    bool Holds(FrameTask t) => clock.paused && t.clock == TaskClock.Game;

    /// <summary>
    /// How far short of its end a wait may be and still end in this frame: the clock adds up
    /// frame times in floats, so three frames of 1/3 s come to a hair under a second; a wait that
    /// ends within a hundredth of a frame of now ends now, not a whole frame later.
    /// </summary>
    float Slack(FrameTask t) => (t.clock == TaskClock.Unscaled ? clock.unscaledDeltaTime : clock.deltaTime) * 0.01f;

    /// <summary>Now on the task's own clock, which its seconds are counted on.</summary>
    float Now(FrameTask t) => t.clock == TaskClock.Unscaled ? clock.unscaledTime : clock.time;

    void Step(FrameTask t)
    {
        // Steps nest (a task started or ended inside another's step), so the outer one is put back.
        var outer = stepping;
        stepping = t;
        try { StepUntilWait(t); }
        finally { stepping = outer; }
    }

    void StepUntilWait(FrameTask t)
    {
        while (true)
        {
            t.lastStepFrame = clock.frameCount;
            t.lastPass = pass;
            bool more;
            try
            {
                t.inStep = true;
                more = t.routine.MoveNext();
            }
            catch (Exception ex)
            {
                log.Error($"frame task of {Describe(t.owner)} failed: {ex.GetType().Name}: {ex.Message}");
                more = false;
            }
            finally
            {
                t.inStep = false;
                if (t.giveBackAfterStep is { } kept)
                {
                    t.giveBackAfterStep = null;
                    GiveBack(kept);
                }
            }
            if (!t.alive) return; // stopped from inside its own step
            if (!more) { Finish(t, stopped: false); return; }

            t.wait = t.routine.Current;
            switch (t.wait.kind)
            {
                case WaitKind.Seconds:
                    t.resumeAt = Now(t) + t.wait.seconds;
                    return;
                case WaitKind.Task:
                    var child = t.wait.task;
                    if (!child.isRunning) continue; // already over: go straight on
                    t.waitingOn = child.Task;
                    t.waitingOnGeneration = child.Generation;
                    AddWaiter(child.Task, t);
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
        UnlinkFromOwner(t);
        t.owner = null;
        // One stopped while it waits leaves the list of the task it waited for (that task still running).
        if (t.waitingOn is { } awaited && awaited.generation == t.waitingOnGeneration) RemoveWaiter(awaited, t);
        t.generation++;
        int endedGeneration = t.generation - 1;
        needsCompact = true;
        if (stopped)
        {
            try { routine?.Dispose(); } catch (Exception ex) { log.Error($"frame task cleanup failed: {ex.Message}"); }
        }
        if (routine is Routine { rented: true } kept)
        {
            // A routine that stopped its own task (switching its owner off) is still in its step.
            if (t.inStep) t.giveBackAfterStep = kept;
            else GiveBack(kept);
        }
        // Parents waiting on this task resume at once, in the order they started. Nothing can
        // begin waiting on an ended task, so the list does not grow while it is walked.
        var waiters = t.waiters;
        for (int i = 0; waiters != null && i < waiters.Count; i++)
        {
            var (p, number) = waiters[i];
            if (p.startNumber == number && p.alive && p.waitingOn == t && p.waitingOnGeneration == endedGeneration)
            {
                p.waitingOn = null;
                // A game task does not move in a paused frame: it goes on in the first frame that runs.
                if (Holds(p)) p.wait = Wait.NextFrame;
                else Step(p);
            }
        }
        waiters?.Clear();
    }

    /// <summary>Puts a task that begins waiting for <paramref name="child"/> among its waiters, in start order.</summary>
    static void AddWaiter(FrameTask child, FrameTask parent)
    {
        var waiters = child.waiters ??= new List<(FrameTask, long)>(2);
        int i = waiters.Count;
        while (i > 0 && waiters[i - 1].startNumber > parent.startNumber) i--;
        waiters.Insert(i, (parent, parent.startNumber));
    }

    static void RemoveWaiter(FrameTask child, FrameTask parent)
    {
        var waiters = child.waiters;
        for (int i = 0; waiters != null && i < waiters.Count; i++)
            if (waiters[i].task == parent && waiters[i].startNumber == parent.startNumber) { waiters.RemoveAt(i); return; }
    }

    static void LinkToOwner(FrameTask t)
    {
        var owner = t.owner;
        t.prevOfOwner = t.nextOfOwner = null;
        if (owner == null) return;
        t.prevOfOwner = owner.lastTask;
        if (owner.lastTask != null) owner.lastTask.nextOfOwner = t; else owner.firstTask = t;
        owner.lastTask = t;
    }

    static void UnlinkFromOwner(FrameTask t)
    {
        var owner = t.owner;
        if (owner == null) return;
        if (t.prevOfOwner != null) t.prevOfOwner.nextOfOwner = t.nextOfOwner; else owner.firstTask = t.nextOfOwner;
        if (t.nextOfOwner != null) t.nextOfOwner.prevOfOwner = t.prevOfOwner; else owner.lastTask = t.prevOfOwner;
        t.prevOfOwner = t.nextOfOwner = null;
    }

    void GiveBack(Routine routine)
    {
        routine.rented = false;
        routine.Forget();
        var type = routine.GetType();
        if (!routines.TryGetValue(type, out var stock)) routines[type] = stock = new Stack<Routine>();
        stock.Push(routine);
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
