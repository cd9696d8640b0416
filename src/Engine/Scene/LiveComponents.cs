namespace Fletch.Engine;

/// <summary>
/// The live components of one type in a scene (a class or an interface they share), kept by the
/// scene as components become live and leave — a copy switched on, a pooled one switched off, an
/// object destroyed — so tooling that looks at them every frame need not walk the tree. The ones
/// live when it was asked for come first, in scene order, then the others in the order they
/// became live. <see cref="version"/> changes with every join and leave.
/// </summary>
public sealed class LiveComponents<T> : ILiveComponents where T : class
{
    readonly List<T> items = new();

    public int Count => items.Count;

    public T this[int index] => items[index];

    /// <summary>Joins and leaves so far: the same number means the same members in the same order.</summary>
    public int version { get; private set; }

    void ILiveComponents.Joined(Component c)
    {
        if (c is not T t) return;
        items.Add(t);
        version++;
    }

    void ILiveComponents.Left(Component c)
    {
        if (c is T t && items.Remove(t)) version++;
    }
}
