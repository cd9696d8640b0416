namespace Fletch.Game.Autopilot;

/// <summary>What a thing ahead on the track is to the bot.</summary>
internal enum ObstacleKind
{
    /// <summary>A dart board: darts take hit points off it; running into it knocks the runner back.</summary>
    Board,
    /// <summary>A balloon cluster: each dart bursts one balloon; running into it knocks the runner back.</summary>
    Balloons,
    /// <summary>A multiplier gate: darts pump its rate; walking through it applies the rate.</summary>
    Gate,
    /// <summary>An open year gate: walking through it adds its years.</summary>
    YearGate,
    /// <summary>A coin waiting on the track to be picked up.</summary>
    Coin,
}
