namespace Fletch.Bench;

/// <summary>What one run of the pacing bench came to: one line of JSON from a worker, one row of the tables.</summary>
public sealed class PacingFigures
{
    public string skill = "";
    public int seed;
    public bool completed;
    /// <summary>Game clock when the level completed; the whole run's when it did not.</summary>
    public float levelSeconds;
    public double cash;
    /// <summary>The highest dart band the run reached, and the band it ended in (after the last knock-back).</summary>
    public int bandReached;
    public int bandAtEnd;
    public int chestRowsBroken;
    /// <summary>All knock-backs, the one that ends the level at a chest box included.</summary>
    public int knockbacks;
    public int yearGatesTaken;
    public int giftsCollected;
    public int boardsBroken;
    /// <summary>The longest stretch of the playing run with nothing in reach (seconds), when it began and ended, and the runner's z at its start.</summary>
    public float longestGap;
    public float gapFrom;
    public float gapTo;
    public float gapFromZ;
    /// <summary>Seconds the runner ran above the track outside a knock-back's hop.</summary>
    public float airborneSeconds;
    public int errors;
}
