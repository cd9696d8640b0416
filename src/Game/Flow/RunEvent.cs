namespace Fletch.Game.Flow;

/// <summary>
/// What can happen in a run, raised once each on the scene's event channel (<see cref="RunEvents"/>).
/// The payload says where (position), how much (value) and to what (source); each value's comment
/// says what it carries. A new tally is one value here and one raise where it happens.
/// </summary>
public enum RunEvent
{
    /// <summary>
    /// The runner ran into a board or a cluster and is knocked back. Position: the runner. Value: 1 when the
    /// end had started, so the landing completes the level (the winning collision), else 0.
    /// </summary>
    Knockback,
    /// <summary>A dart board (or a chest box) lost its last hit points. Position and source: the board.</summary>
    BoardBroken,
    /// <summary>A balloon burst. Position and source: the balloon.</summary>
    BalloonBurst,
    /// <summary>A coin reached the cash counter and paid. Value: the cash it paid.</summary>
    CoinPaid,
    /// <summary>The runner walked through a multiplier gate. Value: the rate it applies, negative for a minus gate. Source: the gate.</summary>
    GateTaken,
    /// <summary>A gift box reached a year gate row and counted toward its gates. Value: the gift's value.</summary>
    GiftCollected,
    /// <summary>The runner walked through an open year gate. Value: the years it added. Source: the gate.</summary>
    YearGateTaken,
    /// <summary>The level ended with success.</summary>
    LevelCompleted,
    /// <summary>The success screen has faded in and come to rest.</summary>
    SuccessShown,
    /// <summary>The level was loaded again ("Next"); raised on the new scene, before its first frame.</summary>
    LevelReloaded,
    /// <summary>The gun released a dart. Position: where it starts.</summary>
    DartFired,
    /// <summary>A dart hit a board, a cluster or a multiplier gate. Position and source: the target.</summary>
    DartHit,
    /// <summary>The dart became another model (its year band changed). Value: the new band.</summary>
    DartChanged,
    /// <summary>A gift box landed on the side track. Position and source: the gift box.</summary>
    GiftReleased,
    /// <summary>A frame the runner ran on a ramp. Value: the ramp's speed factor.</summary>
    RampFrame,
    /// <summary>A broken board's coin popped out. Position and source: the coin.</summary>
    CoinPopped,
    /// <summary>The first frame the runner ran on a ramp (or on one of another speed). Value: the ramp's speed factor.</summary>
    RampEntered,
    /// <summary>A year gate became open: the gifts reached it. Value: its years. Position and source: the gate.</summary>
    YearGateOpened,
    /// <summary>A button of the screen was pressed and its operation called. Source: the component whose operation it called.</summary>
    ButtonPressed,
    /// <summary>
    /// A multiplier gate the runner walked through has applied its change, right after <see cref="GateTaken"/>.
    /// Value: how much the fire-rate level or the range (by the gate's kind) really changed, within its bounds. Source: the gate.
    /// </summary>
    GateApplied,
}
