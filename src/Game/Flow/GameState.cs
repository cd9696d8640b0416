namespace Fletch.Game.Flow;

/// <summary>Where the level stands. <see cref="FillRack"/> is declared and never used.</summary>
public enum GameState
{
    Playing = 0,
    Completed = 1,
    Failed = 2,
    FillRack = 3,
}
