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

    public void Remove(T item)
    {
        int i = items.IndexOf(item);
        if (i < 0) return;
        items[i] = null;
        blanks++;
    }

    public void Compact()
    {
        if (blanks == 0) return;
        items.RemoveAll(static x => x == null);
        blanks = 0;
    }

    public int LiveCount => items.Count - blanks;
}
