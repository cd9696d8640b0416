namespace Fletch.Game.Balance;

/// <summary>The names of what the track map tells apart, as the run records write them.</summary>
public static class LaidKinds
{
    public const string Board = "board";
    public const string Balloons = "balloons";
    public const string RateGate = "rateGate";
    public const string RangeGate = "rangeGate";
    /// <summary>A multiplier gate of a kind that raises nothing.</summary>
    public const string Gate = "gate";
    public const string YearGate = "yearGate";
    public const string RampUp = "rampUp";
    public const string RampDown = "rampDown";
    /// <summary>A box of the chest rows at the end.</summary>
    public const string Chest = "chest";

    /// <summary>Every kind, in the order a legend lists them.</summary>
    public static readonly IReadOnlyList<string> all = [Board, Balloons, RateGate, RangeGate, Gate, RampUp, RampDown, YearGate, Chest];
}
