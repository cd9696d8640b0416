using Fletch.Engine;
namespace Fletch.Engine.Tasks;

/// <summary>What a frame task waits for before its next step. Built only through the factories.</summary>
public readonly struct Wait
{
    public readonly WaitKind kind;
    public readonly float seconds;
    public readonly TaskHandle task;

    Wait(WaitKind kind, float seconds, TaskHandle task) { this.kind = kind; this.seconds = seconds; this.task = task; }

    /// <summary>Resume in the next frame's task pass.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0f, default);

    /// <summary>Resume after this frame has been drawn.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f, default);

    /// <summary>Resume in the first frame whose game clock is at least this many seconds later.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, default);

    /// <summary>Resume as soon as another task has ended (at once if it already has).</summary>
    public static Wait For(TaskHandle other) => new(WaitKind.Task, 0f, other);
}
