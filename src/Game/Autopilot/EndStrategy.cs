namespace Fletch.Game.Autopilot;

/// <summary>How the bot plays the chest rows at the end of the level, where the first box the runner runs into ends it.</summary>
public enum EndStrategy
{
    /// <summary>Shoots its way through the rows as far as its darts allow, then runs into a box before the rows run out.</summary>
    BreakRows,
    /// <summary>Runs into the first chest box it can reach and ends the level there.</summary>
    FirstBox,
}
