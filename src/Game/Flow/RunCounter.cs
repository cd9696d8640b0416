/*
 * Holds counter names as compile-time string constants, so code that writes a tally and code that
 * reads it share one spelling.
 */
namespace Fletch.Game.Flow;

/// <summary>Names of the scene counters the game keeps for run summaries.</summary>
internal static class RunCounter
{
    /// <summary>
    /// Values here must stay distinct, since two equal strings would name the same counter.
    /// </summary>
    public const string BoardsBroken = "boardsBroken";
    public const string CoinsCollected = "coinsCollected";
    public const string GatesTaken = "gatesTaken";
    public const string RampFrames = "rampFrames";
    public const string Knockbacks = "knockbacks";
    public const string DartHits = "dartHits";
    public const string GiftsCollected = "giftsCollected";
    public const string YearGatesTaken = "yearGatesTaken";
    public const string BalloonsBurst = "balloonsBurst";
    public const string GiftsReleased = "giftsReleased";
}
