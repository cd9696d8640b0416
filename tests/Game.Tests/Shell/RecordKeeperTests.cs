using System.Text.Json.Nodes;
using Fletch.Engine.Core;
using Fletch.Game.Flow;
using Fletch.Game.Shell;
using Fletch.Game.Tests.Support;

namespace Fletch.Game.Tests.Shell;

/// <summary>The player's records: how a run raises them, and what a session's completed levels leave in records.json.</summary>
public sealed class RecordKeeperTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-records-").FullName;
    readonly MemoryLogSink sink = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static Records R(long cash, int rows, int band) => new() { bestCash = cash, bestChestRows = rows, bestDartBand = band };

    static RunResult Run(long cash, int rows, int band) => new() { cash = cash, chestRows = rows, dartBand = band, dartBands = 4 };

    public static TheoryData<Records, RunResult, Records, NewBests> Updates => new()
    {
        // No records yet: every figure above 0 is a new best, a 0 (the first dart) is not.
        { R(0, 0, 0), Run(30, 2, 2), R(30, 2, 2), new NewBests(true, true, true) },
        { R(0, 0, 0), Run(0, 0, 0), R(0, 0, 0), new NewBests(false, false, false) },
        // Each figure on its own: the better one is kept, whichever side it is on.
        { R(100, 1, 3), Run(30, 2, 2), R(100, 2, 3), new NewBests(false, true, false) },
        { R(20, 5, 1), Run(30, 2, 0), R(30, 5, 1), new NewBests(true, false, false) },
        { R(20, 5, 1), Run(10, 4, 2), R(20, 5, 2), new NewBests(false, false, true) },
        // Equal is no new best.
        { R(30, 2, 2), Run(30, 2, 2), R(30, 2, 2), new NewBests(false, false, false) },
        { R(30, 2, 2), Run(31, 2, 2), R(31, 2, 2), new NewBests(true, false, false) },
        // A worse run lowers nothing.
        { R(30, 2, 2), Run(0, 0, 0), R(30, 2, 2), new NewBests(false, false, false) },
        { R(long.MaxValue - 1, 9, 3), Run(long.MaxValue, 9, 3), R(long.MaxValue, 9, 3), new NewBests(true, false, false) },
    };

    [Theory]
    [MemberData(nameof(Updates))]
    public void A_run_raises_each_record_it_beats_and_marks_only_those(Records old, RunResult run, Records expected, NewBests news)
    {
        var (records, newBests) = RecordKeeper.Improve(old, run);

        Assert.Equal(expected, records);
        Assert.Equal(news, newBests);
    }

    /// <summary>
    /// An end scene whose four lines of chest boxes are laid, with <paramref name="cash"/> collected,
    /// the boxes given as (line, place) broken, and the years moved by <paramref name="years"/>
    /// (10 a band from 2000, two dart models).
    /// </summary>
    static EndScene Played(double cash, (int line, int box)[] broken, int years)
    {
        var s = new EndScene(cols: 4);
        s.Tick(4);
        s.game.CollectCash(cash);
        foreach (var (line, box) in broken) s.Box(line, box).SetActive(false);
        s.run.years.UpdateYear(years);
        return s;
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, 1)]
    [InlineData(new[] { 0, 0, 0, 2 }, 1)]          // two boxes of one line: one row
    [InlineData(new[] { 0, 1, 2, 2 }, 2)]          // lines 0 and 2: rows need not be next to each other
    [InlineData(new[] { 0, 0, 0, 1, 0, 2, 3, 1 }, 2)]
    [InlineData(new int[0], 0)]
    public void A_chest_row_counts_once_any_of_its_boxes_broke(int[] pairs, int rows)
    {
        var broken = new (int, int)[pairs.Length / 2];
        for (int i = 0; i < broken.Length; i++) broken[i] = (pairs[2 * i], pairs[2 * i + 1]);
        var s = Played(45.5, broken, 12);

        var result = RunResult.Of(s.scene);

        Assert.Equal(rows, result.chestRows);
        Assert.Equal(46, result.cash); // 45.5: halves to even
        Assert.Equal(1, result.dartBand);
        Assert.Equal(2, result.dartBands); // two dart models, though maxDartInd would allow four bands
        Assert.Equal(2012, result.year);
    }

    [Fact]
    public void Each_completed_scene_of_a_session_counts_once_and_the_records_are_saved_beside_the_settings()
    {
        var keeper = new RecordKeeper(new RecordsStore(folder, new Log(sink)));
        string path = Path.Combine(folder, RecordsStore.FileName);

        var first = Played(40, [(0, 1), (1, 1)], 12);
        first.scene.events.Listen(keeper);
        Assert.Null(keeper.result);
        first.game.GameCompleted(true, 0f);

        Assert.Equal(Run(40, 2, 1) with { year = 2012, dartBands = 2 }, keeper.result);
        Assert.Equal(new NewBests(true, true, true), keeper.newBests);
        Assert.Same(first.scene, keeper.resultScene);
        Assert.Equal(R(40, 2, 1), new RecordsStore(folder, new Log(sink)).Load());

        // The success screen shows later; a second completion of the same scene counts nothing more.
        first.game.CollectCash(500);
        first.game.GameCompleted(true, 0f);
        first.Tick(200);
        Assert.Equal(40, keeper.result.cash);

        // "Next": the new scene has no result until its level completes; then it counts against the raised records.
        var second = Played(25, [(0, 0), (1, 0), (2, 0)], 0);
        second.scene.events.Listen(keeper);
        second.scene.Raise(RunEvent.LevelReloaded);
        Assert.Null(keeper.result);
        second.game.GameCompleted(true, 0f);

        Assert.Equal(new NewBests(false, true, false), keeper.newBests);
        Assert.Equal(R(40, 3, 1), keeper.records);
        Assert.Equal(R(40, 3, 1), new RecordsStore(folder, new Log(sink)).Load());

        // A third run that beats nothing leaves the file as it was.
        var written = File.GetLastWriteTimeUtc(path);
        File.SetLastWriteTimeUtc(path, written.AddMinutes(-5));
        var third = Played(10, [], 0);
        third.scene.events.Listen(keeper);
        third.scene.Raise(RunEvent.LevelReloaded);
        third.game.GameCompleted(true, 0f);
        Assert.Equal(new NewBests(false, false, false), keeper.newBests);
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(path));
        Assert.Empty(sink.Entries.FindAll(e => e.level != LogLevel.Information));
    }

    // The file before the first completed level, the run's cash, and the file after it (null: as it was).
    [Theory]
    [InlineData(null, 0, "{ \"bestCash\": 0, \"bestChestRows\": 0, \"bestDartBand\": 0 }")]
    [InlineData("{ broken", 0, null)]
    [InlineData("{ broken", 5, "{ \"bestCash\": 5, \"bestChestRows\": 0, \"bestDartBand\": 0 }")]
    public void The_first_completed_level_writes_the_file_but_an_unreadable_one_stays_until_a_record_is_raised(string before, double cash, string after)
    {
        string path = Path.Combine(folder, RecordsStore.FileName);
        if (before != null) File.WriteAllText(path, before);
        var keeper = new RecordKeeper(new RecordsStore(folder, new Log(sink)));

        var s = Played(cash, [], 0);
        s.scene.events.Listen(keeper);
        s.game.GameCompleted(true, 0f);

        if (after == null) Assert.Equal(before, File.ReadAllText(path));
        else Assert.Equal(JsonNode.Parse(after).ToJsonString(), JsonNode.Parse(File.ReadAllText(path)).ToJsonString());
    }

    [Fact]
    public void Records_in_the_file_are_what_a_run_must_beat_and_keys_the_game_does_not_know_stay()
    {
        File.WriteAllText(Path.Combine(folder, RecordsStore.FileName), "{ \"bestCash\": 100, \"bestChestRows\": 1, \"bestDartBand\": 1, \"someday\": \"kept\" }");
        var keeper = new RecordKeeper(new RecordsStore(folder, new Log(sink)));

        var s = Played(60, [(0, 0), (1, 2)], 0);
        s.scene.events.Listen(keeper);
        s.game.GameCompleted(true, 0f);

        Assert.Equal(new NewBests(false, true, false), keeper.newBests);
        var text = File.ReadAllText(Path.Combine(folder, RecordsStore.FileName));
        Assert.Contains("\"someday\": \"kept\"", text);
        Assert.Equal(R(100, 2, 1), new RecordsStore(folder, new Log(sink)).Load());
    }
}
