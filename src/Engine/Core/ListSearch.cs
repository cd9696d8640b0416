namespace Fletch.Engine.Core;

/// <summary>
/// Finding and removing an item of a list by reference. The lists' own IndexOf, Contains and
/// Remove ask the type's default equality comparer, which is made — and allocates — the first
/// time each type needs it, so the first removal of a kind in the middle of play would allocate.
/// </summary>
public static class ListSearch
{
    public static int IndexOf<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    public static bool Contains<T>(List<T> list, T item) where T : class => IndexOf(list, item) >= 0;

    /// <summary>Removes the first place of <paramref name="item"/>; false when the list does not hold it.</summary>
    public static bool Remove<T>(List<T> list, T item) where T : class
    {
        int i = IndexOf(list, item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }

    public static int IndexOf<T>(T[] array, T item, int count) where T : class
    {
        for (int i = 0; i < count; i++) if (ReferenceEquals(array[i], item)) return i;
        return -1;
    }
}
