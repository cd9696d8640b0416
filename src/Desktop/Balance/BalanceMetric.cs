using Fletch.Game.Balance;

namespace Fletch.Desktop.Balance;

/// <summary>One figure of a run the report tables spread over each skill's runs: its key in report.json, its title, how to read it off a run, and its decimals.</summary>
public sealed record BalanceMetric(string key, string title, Func<RunRecord, double> read, int decimals = 0, string unit = "")
{
    /// <summary>Every figure, in the order the report lists them.</summary>
    public static readonly IReadOnlyList<BalanceMetric> all =
    [
        new("levelTime", "Level time", r => r.completedAtSeconds ?? r.seconds, 1, " s"),
        new("cash", "Cash", r => r.cash),
        new("coins", "Coins collected", r => r.coinsCollected),
        new("gifts", "Gifts collected", r => r.giftsCollected),
        new("rowsBroken", "Chest rows broken", r => r.chestRowsBroken),
        // The success screen counts darts from 1 ("3 of 4").
        new("dart", "Dart reached", r => r.band + 1),
        new("year", "Year reached", r => r.year),
        new("knockbacks", "Knock-backs", r => r.knockbacks),
        // A knock-back once the chest rows have begun ends the level: the last of every completed run.
        new("trackKnockbacks", "Knock-backs before the chest rows", r => r.knockbacks - (r.completed ? 1 : 0)),
    ];
}
