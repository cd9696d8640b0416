namespace Fletch.Game.Shell;

/// <summary>
/// The player's best runs as the success screen shows them: the most cash earned, the most chest
/// rows broken and the furthest dart band reached. Stored as <c>records.json</c> by <see cref="RecordsStore"/>.
/// </summary>
public sealed record Records
{
    public long bestCash { get; init; }
    public int bestChestRows { get; init; }
    public int bestDartBand { get; init; }
}
