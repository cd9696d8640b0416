using System.Collections;

namespace Fletch.Engine;

/// <summary>The children of a node, in order; walking it with foreach allocates nothing.</summary>
public readonly struct ChildList : IReadOnlyList<Node>
{
    readonly List<Node> list;

    internal ChildList(List<Node> list) => this.list = list;

    public int Count => list.Count;

    public Node this[int index] => list[index];

    public List<Node>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<Node> IEnumerable<Node>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
