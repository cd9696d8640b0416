namespace Fletch.Desktop.Rendering;

/// <summary>
/// A renderer's place in the frame's draw order: opaque draws grouped by shader kind, material and
/// mesh (so equal ones sit together and draw instanced), then transparent ones far to near.
/// </summary>
public struct DrawItem : IComparable<DrawItem>
{
    public long key;
    public int entry;

    public int CompareTo(DrawItem other)
    {
        int c = key.CompareTo(other.key);
        return c != 0 ? c : entry.CompareTo(other.entry);
    }
}
