using System.Globalization;

namespace Fletch.Toolkit;

/// <summary>
/// The texts of whole numbers as the invariant culture writes them, made before play for the
/// ranges a scene's labels show (<see cref="Cover"/>) and shared by those labels, so a label that
/// counts down or up costs no allocation. A number outside the ranges is written afresh; a range
/// is at most <see cref="MostInARange"/> numbers, and all of them together <see cref="MostInAll"/>.
/// </summary>
public sealed class NumberTexts
{
    public const int MostInARange = 10_000, MostInAll = 50_000;

    readonly List<(int lowest, string[] texts)> ranges = new();
    int count;

    /// <summary>Makes the texts of <paramref name="from"/> to <paramref name="to"/> (its first <see cref="MostInARange"/>), keeping those made before.</summary>
    public void Cover(int from, int to)
    {
        if (to < from) return;
        to = (int)Math.Min(to, (long)from + MostInARange - 1);
        for (int i = 0; i < ranges.Count; i++)
        {
            var (lowest, texts) = ranges[i];
            long highest = (long)lowest + texts.Length - 1;
            if (from >= lowest && to <= highest) return;
            // An overlapping or touching range grows into one, while it stays within the limit.
            long low = Math.Min(from, lowest), high = Math.Max(to, highest);
            if (from <= highest + 1 && to >= lowest - 1 && high - low < MostInARange)
            {
                if (count - texts.Length + (high - low + 1) > MostInAll) return;
                ranges[i] = ((int)low, Make((int)low, (int)high, lowest, texts));
                count += (int)(high - low + 1) - texts.Length;
                return;
            }
        }
        if (count + (to - from + 1) > MostInAll) return;
        ranges.Add((from, Make(from, to, 0, Array.Empty<string>())));
        count += to - from + 1;
    }

    static string[] Make(int from, int to, int keptFrom, string[] kept)
    {
        var next = new string[to - from + 1];
        for (int v = from; v <= to; v++)
        {
            int k = v - keptFrom;
            next[v - from] = (uint)k < (uint)kept.Length ? kept[k] : v.ToString(CultureInfo.InvariantCulture);
        }
        return next;
    }

    /// <summary>The text of <paramref name="value"/>.</summary>
    public string Of(int value)
    {
        for (int i = 0; i < ranges.Count; i++)
        {
            var (lowest, texts) = ranges[i];
            long k = (long)value - lowest;
            if (k >= 0 && k < texts.Length) return texts[k];
        }
        return value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The text <paramref name="value"/>'s own ToString gives: from the tables for a whole number in them (−0 keeps its sign, as ToString writes it).</summary>
    public string Of(float value)
    {
        if (value == MathF.Floor(value) && value >= int.MinValue && value <= int.MaxValue && !(value == 0f && float.IsNegative(value)))
        {
            int whole = (int)value;
            for (int i = 0; i < ranges.Count; i++)
            {
                var (lowest, texts) = ranges[i];
                long k = (long)whole - lowest;
                if (k >= 0 && k < texts.Length) return texts[k];
            }
        }
        return value.ToString(CultureInfo.InvariantCulture);
    }
}
