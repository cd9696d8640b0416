namespace Fletch.Desktop.Balance;

/// <summary>
/// What one bot skill's runs came to: how many were played, completed cleanly and failed, each
/// figure's spread (<see cref="BalanceMetric"/>), the year and the cash along the track's z, the
/// knock-backs per run along z and how many runs broke each number of chest rows. The figures
/// are read from the runs that played cleanly; the completion rate counts every run asked for.
/// </summary>
public sealed class SkillFigures
{
    public string skill;
    public int runs;
    /// <summary>Runs that completed the level with no error: the ones the figures are read from.</summary>
    public int completed;
    public int failed;
    /// <summary>Share of the runs, 0 to 1, that completed the level cleanly.</summary>
    public double completionRate;
    public double? completionRateBefore;
    public Dictionary<string, Spread> figures = new();
    public AlongZ year = new();
    public AlongZ cash = new();
    /// <summary>Units of z each knock-back bin spans, from z = 0.</summary>
    public double knockbackBin;
    /// <summary>Knock-backs per run in each bin of z, the one that ends each run (at a chest box) left out.</summary>
    public List<double> knockbacksPerRun = new();
    /// <summary>How many runs broke 0, 1, 2 … chest rows.</summary>
    public List<int> rowsBrokenRuns = new();
}
