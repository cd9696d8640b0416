namespace Fletch.Engine;

/// <summary>
/// An ordered list that passes can walk while items join and leave: removal blanks the slot,
/// and the blanks are squeezed out between passes, so the order stays the order of joining.
/// </summary>
public sealed class Registry<T> where T : class
{
    readonly List<T> items = new();
    int blanks;

    public int Count => items.Count;

    /// <summary>The item in a slot, or null where one has left.</summary>
    public T this[int index] => items[index];

    public void Add(T item) => items.Add(item);

    /// <summary>Makes room for <paramref name="more"/> items beyond those listed now, so adding them does not grow the list.</summary>
    public void EnsureRoom(int more) => items.EnsureCapacity(items.Count + more);

    public void Remove(T item)
    {
        int i = Core.ListSearch.IndexOf(items, item);
        if (i < 0) return;
        items[i] = null;
        blanks++;
    }

    public void Compact()
    {
        if (blanks == 0) return;
        int w = 0;
        for (int r = 0; r < items.Count; r++) if (items[r] != null) items[w++] = items[r];
        items.RemoveRange(w, items.Count - w);
        blanks = 0;
    }

    public int LiveCount => items.Count - blanks;
}
