namespace Fletch.Game.Targets;

/// <summary>What a target on the track is, as the end area and the bot tell them apart.</summary>
internal enum TargetKind
{
    /// <summary>A dart board: darts take hit points off it; running into it knocks the runner back.</summary>
    Board,
    /// <summary>A balloon cluster: each dart bursts one balloon; running into it knocks the runner back.</summary>
    Balloons,
    /// <summary>A multiplier gate that raises the gun's fire rate when the runner walks through it.</summary>
    RateGate,
    /// <summary>A multiplier gate that raises the darts' range.</summary>
    RangeGate,
    /// <summary>A multiplier gate of a kind that raises nothing (only the level data gives it).</summary>
    GrowGate,
    /// <summary>A year gate: walking through it once it is open adds its years.</summary>
    YearGate,
}
