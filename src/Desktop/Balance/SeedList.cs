using System.Globalization;

namespace Fletch.Desktop.Balance;

/// <summary>
/// The seeds `fletch balance --seeds` names: single seeds and ranges separated by commas
/// ("1-200", "7", "1-10,40,90-99"), each a whole number from 0 up, in the order given, a seed
/// named twice played once.
/// </summary>
public static class SeedList
{
    /// <summary>Most seeds one report plays: enough for any study, few enough to finish.</summary>
    public const int MaxSeeds = 100_000;

    /// <summary>The seeds, or null with <paramref name="problem"/> saying in one line what is wrong.</summary>
    public static List<int> Parse(string text, out string problem)
    {
        problem = null;
        var seeds = new List<int>();
        var seen = new HashSet<int>();
        if (string.IsNullOrWhiteSpace(text)) { problem = "needs seeds, such as 1-200"; return null; }
        foreach (var raw in text.Split(','))
        {
            var part = raw.Trim();
            int dash = part.IndexOf('-', 1 < part.Length ? 1 : 0);
            string first = dash > 0 ? part[..dash].Trim() : part, last = dash > 0 ? part[(dash + 1)..].Trim() : part;
            if (!Seed(first, out int from) || !Seed(last, out int to))
            {
                problem = $"'{part}' is not a seed or a range of seeds such as 1-200 (whole numbers from 0)";
                return null;
            }
            if (to < from) { problem = $"the range '{part}' ends before it starts"; return null; }
            if ((long)to - from + 1 + seeds.Count > MaxSeeds) { problem = $"names more than {MaxSeeds:N0} seeds"; return null; }
            for (long s = from; s <= to; s++)
                if (seen.Add((int)s)) seeds.Add((int)s);
        }
        return seeds;
    }

    static bool Seed(string text, out int seed) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out seed);

    /// <summary>The seeds written back as short as ranges make them: "1-200", "1-10, 40".</summary>
    public static string Describe(IReadOnlyList<int> seeds)
    {
        var parts = new List<string>();
        for (int i = 0; i < seeds.Count;)
        {
            int j = i;
            while (j + 1 < seeds.Count && seeds[j + 1] == seeds[j] + 1) j++;
            parts.Add(j > i ? $"{seeds[i]}-{seeds[j]}" : seeds[i].ToString(CultureInfo.InvariantCulture));
            i = j + 1;
        }
        return string.Join(",", parts);
    }
}
