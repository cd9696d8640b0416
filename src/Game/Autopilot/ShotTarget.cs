namespace Fletch.Game.Autopilot;

/// <summary>A target in a shot's line within its range: which obstacle, when the dart gets there (never before now), where the obstacle is then, and how far off its centre the dart may pass and still hit.</summary>
internal struct ShotTarget
{
    public int obstacle;
    public float time, x, reach;
}
