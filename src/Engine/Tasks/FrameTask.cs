using Fletch.Engine;
namespace Fletch.Engine.Tasks;

/// <summary>One running iterator of a component, with the wait it is parked on. Slots are reused.</summary>
internal sealed class FrameTask
{
    internal FrameTaskScheduler scheduler;
    internal Component owner;
    internal IEnumerator<Wait> routine;
    internal Wait wait;
    internal TaskClock clock;
    internal float resumeAt;
    internal int generation;
    internal bool alive;
    internal int lastStepFrame;
    internal int lastPass;
    internal FrameTask waitingOn;
    internal int waitingOnGeneration;
    internal long startNumber;               // counts the scheduler's starts: orders tasks as they started
    internal FrameTask prevOfOwner, nextOfOwner; // the owner's tasks that have not ended, in start order
    // Tasks that began waiting for this one to end, with their start numbers (a slot reused since
    // no longer matches); made when the first one waits.
    internal List<(FrameTask task, long startNumber)> waiters;
    /// <summary>True while its routine's step runs; a routine that stops its own task is taken back only after the step.</summary>
    internal bool inStep;
    internal Routine giveBackAfterStep;
}
