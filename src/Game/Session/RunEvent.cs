namespace Fletch.Game.Session;

/// <summary>What can happen in a frame of a run, as traces list it.</summary>
public enum RunEvent
{
    Knockback,
    BoardBroken,
    BalloonBurst,
    CoinPaid,
    GateTaken,
    GiftCollected,
    YearGateTaken,
    LevelCompleted,
    SuccessShown,
    LevelReloaded,
}
