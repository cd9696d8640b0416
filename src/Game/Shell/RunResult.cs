using Fletch.Engine;
using Fletch.Game.End;
using Fletch.Game.Flow;
using Fletch.Game.Runner;

namespace Fletch.Game.Shell;

/// <summary>
/// What one completed level brought, in the figures the records keep: the cash earned, the chest
/// rows broken (a row counts once a box of it broke: the darts got through it somewhere) and the
/// dart band the run ended with (0 for the first dart), with how many bands the level's darts
/// have and the year the dart had come to, so the screen can say "Dart 3 of 4".
/// </summary>
public sealed record RunResult
{
    public long cash { get; init; }
    public int chestRows { get; init; }
    public int dartBand { get; init; }
    public int dartBands { get; init; }
    public int year { get; init; }

    /// <summary>The figures a scene has come to; a part the scene lacks reads 0 (one dart band).</summary>
    public static RunResult Of(Scene scene)
    {
        var game = scene.FindComponent<GameManager>();
        var years = scene.FindComponent<YearHandler>();
        var end = scene.FindComponent<EndArea>();
        return new RunResult
        {
            // Whole coins: halves to even, as everywhere the game rounds.
            cash = game == null ? 0 : WholeCash(game.cashVal),
            chestRows = end == null ? 0 : RowsBroken(end.chestBoxes),
            dartBand = years?.band ?? 0,
            dartBands = years == null ? 1 : Math.Max(1, Math.Min(years.darts.Length, years.maxDartInd + 1)),
            year = years?.year ?? 0,
        };
    }

    static long WholeCash(double cash)
    {
        if (!(cash > 0)) return 0;
        return cash >= long.MaxValue ? long.MaxValue : (long)Math.Round(cash);
    }

    /// <summary>Rows (of <see cref="EndArea.BoxesPerLine"/> boxes, in laying order) with at least one box gone: a broken box switches itself off.</summary>
    internal static int RowsBroken(IReadOnlyList<SceneObject> boxes)
    {
        int rows = 0;
        for (int row = 0; row * EndArea.BoxesPerLine < boxes.Count; row++)
        {
            for (int i = row * EndArea.BoxesPerLine; i < Math.Min(boxes.Count, (row + 1) * EndArea.BoxesPerLine); i++)
            {
                var box = boxes[i];
                if (box == null || !box.ActiveSelf || box.isDestroyed) { rows++; break; }
            }
        }
        return rows;
    }
}
