namespace Fletch.Engine;

/// <summary>
/// An ordered list that passes can walk while items join and leave. Each item keeps the number
/// of its slot in a field of its own (<see cref="RegistrySlot{T}"/>), so leaving blanks that slot
/// in one step, however long the list. The blanks are squeezed out between passes once they are a
/// good share of the list, the slot numbers of the items that move down written anew; the order
/// stays the order of joining.
/// </summary>
public sealed class Registry<T> : IReadOnlyList<T> where T : class
{
    // Blanks cost a pass a skipped slot each; squeezing them out costs one walk of the list. Below
    // a quarter of the list they are left, so a removal never pays for a walk of its own.
    const int BlankShare = 4;

    readonly RegistrySlot<T> slotOf;
    T[] items = new T[8];
    int count;
    int blanks;

    public Registry(RegistrySlot<T> slotOf)
    {
        ArgumentNullException.ThrowIfNull(slotOf);
        this.slotOf = slotOf;
    }

    /// <summary>Slots in use, blanks included: a pass walks 0 to Count − 1 and skips the nulls.</summary>
    public int Count => count;

    /// <summary>The item in a slot, or null where one has left.</summary>
    public T this[int index] => (uint)index < (uint)count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public int LiveCount => count - blanks;

    /// <summary>Makes room for <paramref name="more"/> items beyond the slots used now, so adding them does not grow the list.</summary>
    public void EnsureRoom(int more)
    {
        if (items.Length < count + more) Array.Resize(ref items, count + more);
    }

    /// <summary>Adds an item at the end; one already in keeps its place.</summary>
    public void Add(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        ref int slot = ref slotOf(item);
        if (Holds(item, slot)) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count] = item;
        slot = count++;
    }

    /// <summary>Blanks the item's slot; false when it is not in.</summary>
    public bool Remove(T item)
    {
        if (item == null) return false;
        ref int slot = ref slotOf(item);
        if (!Holds(item, slot)) return false;
        items[slot] = null;
        slot = -1;
        blanks++;
        return true;
    }

    public bool Contains(T item) => item != null && Holds(item, slotOf(item));

    bool Holds(T item, int slot) => (uint)slot < (uint)count && ReferenceEquals(items[slot], item);

    /// <summary>
    /// Squeezes the blanks out when they are a quarter of the slots or more (every blank with
    /// <paramref name="always"/>). Never call it inside a pass over the registry.
    /// </summary>
    public void Compact(bool always = false)
    {
        if (blanks == 0 || (!always && blanks * BlankShare < count)) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var item = items[r];
            if (item == null) continue;
            if (w != r)
            {
                items[w] = item;
                slotOf(item) = w;
            }
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        blanks = 0;
    }

    /// <summary>The items in order, blanks left out.</summary>
    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < count; i++)
            if (items[i] is { } item) yield return item;
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
