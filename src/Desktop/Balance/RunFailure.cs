namespace Fletch.Desktop.Balance;

/// <summary>A run left out of the figures: its seed, skill and why it failed.</summary>
public sealed class RunFailure
{
    public int seed;
    public string skill;
    public string error;
}
