namespace Fletch.Desktop.Balance;

/// <summary>A figure along the track's z over a skill's runs: at each sampled z the median and the 10th and 90th percentiles.</summary>
public sealed class AlongZ
{
    public List<double> z = new();
    public List<double> p10 = new();
    public List<double> median = new();
    public List<double> p90 = new();
}
