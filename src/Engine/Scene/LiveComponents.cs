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

    /// <summary>How many it has room for: the live ones and every copy held ready that may join.</summary>
    public int Room => items.Capacity;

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
        if (c is T t && Core.ListSearch.Remove(items, t)) version++;
    }

    void ILiveComponents.MakeRoomFor(SceneObject template, int copies)
    {
        int per = 0;
        Count(template);
        if (per > 0) items.EnsureCapacity(items.Count + per * copies);

        void Count(SceneObject o)
        {
            for (int i = 0; i < o.components.Count; i++) if (o.components[i] is T) per++;
            var children = o.node.Children;
            for (int i = 0; i < children.Count; i++) Count(children[i].sceneObject);
        }
    }
}
