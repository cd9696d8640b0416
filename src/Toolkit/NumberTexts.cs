using System.Globalization;

namespace Fletch.Toolkit;

/// <summary>
/// The texts of whole numbers as the invariant culture writes them, made before play for the
/// ranges a scene's labels show (<see cref="Cover"/>) and shared by those labels, so a label that
/// counts down or up costs no allocation. A number outside the ranges is written afresh.
/// </summary>
public sealed class NumberTexts
{
    string[] texts = Array.Empty<string>();
    int lowest;

    /// <summary>Makes the texts of <paramref name="from"/> to <paramref name="to"/>, keeping those made before (and any between).</summary>
    public void Cover(int from, int to)
    {
        if (to < from) return;
        int highest = lowest + texts.Length - 1;
        if (texts.Length > 0)
        {
            if (from >= lowest && to <= highest) return;
            from = Math.Min(from, lowest);
            to = Math.Max(to, highest);
        }
        var next = new string[to - from + 1];
        for (int v = from; v <= to; v++)
            next[v - from] = texts.Length > 0 && v >= lowest && v <= highest ? texts[v - lowest] : v.ToString(CultureInfo.InvariantCulture);
        texts = next;
        lowest = from;
    }

    /// <summary>The text of <paramref name="value"/>.</summary>
    public string Of(int value)
    {
        int i = value - lowest;
        return (uint)i < (uint)texts.Length ? texts[i] : value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The text <paramref name="value"/>'s own ToString gives: from the table for a whole number in it (−0 keeps its sign, as ToString writes it).</summary>
    public string Of(float value)
    {
        if (value >= lowest && value < lowest + texts.Length && value == MathF.Floor(value) && !(value == 0f && float.IsNegative(value)))
            return texts[(int)value - lowest];
        return value.ToString(CultureInfo.InvariantCulture);
    }
}
