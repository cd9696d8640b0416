using System.Collections;

namespace Fletch.Engine.Tasks;

/// <summary>
/// A frame task written as a small class instead of an iterator, so that its objects are kept and
/// used again: <see cref="FrameTaskScheduler.Rent{T}"/> hands out a free one (from a stock made
/// before play), its owner fills it in and starts it, and the scheduler takes it back when the
/// task ends or is stopped. <see cref="Step"/> runs the code from one wait to the next, as an
/// iterator's code between two yields.
/// </summary>
public abstract class Routine : IEnumerator<Wait>
{
    Wait current;

    /// <summary>Handed out by a scheduler and not yet given back.</summary>
    internal bool rented;

    public Wait Current => current;

    object IEnumerator.Current => current;

    /// <summary>Runs on to the next wait and gives it back in <paramref name="wait"/>; false once the routine has run its last code.</summary>
    protected abstract bool Step(out Wait wait);

    /// <summary>Drops what the run held (nodes, curves, components) before the object waits for its next run.</summary>
    protected virtual void Clear() { }

    public bool MoveNext()
    {
        if (Step(out current)) return true;
        current = default;
        return false;
    }

    void IEnumerator.Reset() => throw new NotSupportedException();

    public void Dispose() { }

    internal void Forget()
    {
        current = default;
        Clear();
    }
}
