namespace Fletch.Game.Shell;

/// <summary>Which figures of a run beat the records kept before it (an equal figure is no new best).</summary>
public readonly record struct NewBests(bool cash, bool chestRows, bool dartBand)
{
    public bool any => cash || chestRows || dartBand;
}
