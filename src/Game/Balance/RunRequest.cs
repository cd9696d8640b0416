namespace Fletch.Game.Balance;

/// <summary>One run a balance worker is asked to play: the seed, the bot's skill, and whether to record the track as laid.</summary>
public sealed class RunRequest
{
    public int seed;
    public string skill;
    public bool recordTrack;
}
