using Fletch.Engine.Core;
using Fletch.Engine.Tasks;

namespace Fletch.Toolkit;

/// <summary>
/// What the game's tweens share, as a reusable routine: a progress that runs from 0 to 1 at
/// <c>speed</c> a second on the clock of the task it runs in, one step a frame at the end of the
/// frame. The first step sets the progress to 0 and lets the tween take its starting values
/// (<see cref="OnFirstStep"/>); each step shows the progress (<see cref="Apply"/>); the step after
/// the one that reached 1 ends the tween (<see cref="OnEnd"/>).
/// </summary>
public abstract class Tween : Routine
{
    float speed, lerp;
    bool first, resumed;
    FrameTaskScheduler clock;

    /// <summary>Starts a run at <paramref name="speed"/> a second on <paramref name="tasks"/>' clock.</summary>
    protected void Begin(FrameTaskScheduler tasks, float speed)
    {
        clock = tasks;
        this.speed = speed;
        lerp = 0f;
        first = true;
        resumed = false;
    }

    /// <summary>True when the progress handed to <see cref="Apply"/> is not held to 1 (the tween clamps what it derives from it).</summary>
    protected virtual bool UnclampedProgress => false;

    /// <summary>True when what the tween moves is gone: it ends at once, without its end.</summary>
    protected virtual bool Gone => false;

    protected virtual void OnFirstStep() { }

    protected abstract void Apply(float progress);

    protected virtual void OnEnd() { }

    protected sealed override bool Step(out Wait wait)
    {
        wait = default;
        if (resumed)
        {
            if (Gone) return false;
            if (lerp >= 1f)
            {
                OnEnd();
                return false;
            }
        }
        resumed = true;
        lerp += speed * clock.deltaTime;
        if (first)
        {
            lerp = 0f;
            first = false;
            OnFirstStep();
        }
        if (!UnclampedProgress) lerp = MathUtil.Clamp01(lerp);
        if (Gone) return false;
        Apply(lerp);
        wait = Wait.EndOfFrame;
        return true;
    }

    protected override void Clear() => clock = null;
}
