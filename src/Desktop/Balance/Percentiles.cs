namespace Fletch.Desktop.Balance;

/// <summary>Percentiles of a set of numbers, interpolated between the two nearest ranks (the usual definition of spreadsheets and numpy).</summary>
public static class Percentiles
{
    /// <summary>The <paramref name="p"/>-th percentile (0 to 100) of numbers sorted in rising order; NaN for none.</summary>
    public static double Of(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) return double.NaN;
        double rank = p / 100.0 * (sorted.Count - 1);
        int below = (int)Math.Floor(rank);
        int above = Math.Min(below + 1, sorted.Count - 1);
        return sorted[below] + (rank - below) * (sorted[above] - sorted[below]);
    }
}
