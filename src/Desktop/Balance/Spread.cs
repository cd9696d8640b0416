namespace Fletch.Desktop.Balance;

/// <summary>How one figure spread over a skill's runs: the median and the 10th and 90th percentiles; with --compare, the earlier report's median.</summary>
public sealed class Spread
{
    /// <summary>Runs the figure was read from.</summary>
    public int runs;
    public double median;
    public double p10;
    public double p90;
    /// <summary>The earlier report's median; null without --compare, or when it had no such figure.</summary>
    public double? medianBefore;

    public static Spread Of(List<double> values)
    {
        values.Sort();
        return new Spread
        {
            runs = values.Count,
            median = Percentiles.Of(values, 50),
            p10 = Percentiles.Of(values, 10),
            p90 = Percentiles.Of(values, 90),
        };
    }
}
