using Fletch.Engine;
namespace Fletch.Engine.Tasks;

/// <summary>
/// A handle to a started frame task. It carries the generation of the task slot it was given,
/// so a handle to a finished task stops nothing even after the slot is reused.
/// </summary>
public readonly struct TaskHandle
{
    readonly FrameTask task;
    readonly int generation;

    internal TaskHandle(FrameTask task) { this.task = task; generation = task.generation; }

    public bool isValid => task != null;

    /// <summary>True while the task has steps left and has not been stopped.</summary>
    public bool isRunning => task != null && task.generation == generation && task.alive;

    public void Stop()
    {
        if (isRunning) task.scheduler.Stop(task);
    }

    internal FrameTask Task => task;
    internal int Generation => generation;
}
