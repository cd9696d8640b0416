using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Toolkit;

/// <summary>
/// Random helpers over the scene's seeded generator (a component reaches it as <c>Random</c>),
/// so the same seed gives the same lists, orders and points.
/// </summary>
public static partial class ExtensionMethod
{
    /// <summary>
    /// Every integer from <paramref name="min"/> to <paramref name="max"/> − 1 once, in random
    /// order: integers are drawn from [min, max) and those already taken are discarded. An empty
    /// range gives an empty list.
    /// </summary>
    public static List<int> GetRandomIntegerList(this SceneRandom random, int min, int max)
    {
        var list = new List<int>();
        if (min >= max) return list;
        long count = (long)max - min;
        if (count > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(max), max, "The range holds more integers than a list can.");
        list.Capacity = (int)count;
        // Membership by table: the same draws as a search of the list, without its quadratic cost.
        var taken = new bool[count];
        while (list.Count < count)
        {
            int n = random.Range(min, max);
            long slot = (long)n - min;
            if (taken[slot]) continue;
            taken[slot] = true;
            list.Add(n);
        }
        return list;
    }

    /// <summary>
    /// Permutes <paramref name="list"/> in place, walking down from the end and swapping each
    /// entry with one drawn strictly below it. No entry stays where it was: the result is a
    /// random cyclic permutation (two entries always come back swapped).
    /// </summary>
    public static void Shuffle<T>(this SceneRandom random, IList<T> list)
    {
        int index = list.Count;
        while (index > 0)
        {
            index--;
            int k = random.Range(0, index);
            (list[k], list[index]) = (list[index], list[k]);
        }
    }

    /// <summary>A point in the box around <paramref name="pos"/>, drawn x, then y, then z.</summary>
    public static Vector3 RandomInsideCube(this SceneRandom random, Vector3 pos, Vector3 halfExtents)
    {
        float x = random.Range(-halfExtents.X, halfExtents.X);
        float y = random.Range(-halfExtents.Y, halfExtents.Y);
        float z = random.Range(-halfExtents.Z, halfExtents.Z);
        return pos + new Vector3(x, y, z);
    }
}
