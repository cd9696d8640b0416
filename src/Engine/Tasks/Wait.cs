using Fletch.Engine;
namespace Fletch.Engine.Tasks;

/// <summary>
/// What a frame task waits for before its next step. Built only through the factories. The waits
/// follow the task's <see cref="TaskClock"/>: a game task's waits stand while the time scale is 0
/// and its seconds are game seconds; an unscaled task's waits resume in every frame and its
/// seconds are real ones.
/// </summary>
public readonly struct Wait
{
    public readonly WaitKind kind;
    public readonly float seconds;
    public readonly TaskHandle task;

    Wait(WaitKind kind, float seconds, TaskHandle task) { this.kind = kind; this.seconds = seconds; this.task = task; }

    /// <summary>Resume in the next frame's task pass (for a game task, of the next frame that is not paused).</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0f, default);

    /// <summary>Resume after this frame has been drawn (for a game task, after the first one drawn unpaused).</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f, default);

    /// <summary>Resume in the first frame whose clock is at least this many seconds later: the game clock for a game task, real time for an unscaled one.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, default);

    /// <summary>Resume as soon as another task has ended (at once if it already has); a game task whose awaited task ends in a pause resumes in the first frame that runs.</summary>
    public static Wait For(TaskHandle other) => new(WaitKind.Task, 0f, other);
}
