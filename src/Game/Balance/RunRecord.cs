namespace Fletch.Game.Balance;

/// <summary>
/// What one bot run of `fletch balance` came to: the figures of its summary (named as
/// `simulate` names them), the year and cash sampled along the track's z, where the runner was
/// knocked back and, when asked for, the track as it was laid. A run that failed (an error
/// logged, not completed in time, a worker that crashed) has its <see cref="error"/>.
/// </summary>
public sealed class RunRecord
{
    public int seed;
    public string skill;
    /// <summary>Why the run failed, in one line; null when it played cleanly to the level's end.</summary>
    public string error;

    public bool completed;
    /// <summary>Game seconds to the level's end; null when it did not complete.</summary>
    public float? completedAtSeconds;
    public float seconds;
    public int frames;
    public double cash;
    public int coinsCollected;
    public int giftsCollected;
    public int chestRowsBroken;
    public int year;
    /// <summary>The dart's band at the end: 0 for the first model.</summary>
    public int band;
    public int knockbacks;
    public int boardsBroken;
    public int gatesTaken;
    public int yearGatesTaken;

    /// <summary>Units of z between two samples: sample k was taken where the runner first reached z = k × step.</summary>
    public float sampleStep;
    public List<int> yearAlongZ = new();
    public List<double> cashAlongZ = new();

    /// <summary>Where the runner stood at each knock-back, in order.</summary>
    public List<TrackPoint> knockbackAt = new();

    /// <summary>Everything laid on the track over the run, in the order it was laid; null unless asked for.</summary>
    public List<LaidItem> track;

    /// <summary>A run that has no result: it failed before or while it played.</summary>
    public static RunRecord Failed(int seed, string skill, string error) => new() { seed = seed, skill = skill, error = error };
}
