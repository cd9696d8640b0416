/*
 * Tests the balance report at three levels: as a child process playing real runs, in process for
 * options that are refused, and with hand-made records fed straight to the report builder. The two
 * child-process tests read report.json back through ReadReport and pick one skill's section out
 * with Figures. Expected numbers are worked out here from the inputs, by the same rules for
 * spread, completion and failure that the report follows, so a change to one of those rules has to
 * be made in both places.
 */
using System.Text.Json;
using Fletch.Desktop.Balance;
using Fletch.Desktop.Cli;
using Fletch.Game.Balance;

namespace Fletch.Desktop.Tests;

/// <summary>
/// `fletch balance`: its figures are those of `simulate` for the same runs, spread per skill; a
/// worker that crashes fails only the run it was playing and the report is written all the
/// same; a bad option is one line naming it; --compare puts the change against an earlier
/// report into every table.
/// </summary>
[Collection(nameof(InProcessScenes))]
public sealed class BalanceCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with an
    /// empty folder and several can use the name "report" without meeting each other's output.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("fletch-balance-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The parsed document is left undisposed because the returned element reads from its memory
    /// and would throw once it was disposed.
    /// </summary>
    static JsonElement ReadReport(string dir) => JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "report.json"))).RootElement;

    /// <summary>
    /// Searches the report's skills array by name. A skill that is missing throws with its name,
    /// which says more than the failed property lookup that would follow.
    /// </summary>
    static JsonElement Figures(JsonElement report, string skill)
    {
        foreach (var s in report.GetProperty("skills").EnumerateArray())
            if (s.GetProperty("skill").GetString() == skill) return s;
        throw new KeyNotFoundException(skill);
    }

    /// <summary>A report figure and how `simulate`'s summary has it.</summary>
    static readonly (string key, Func<JsonElement, double> fromSummary)[] summaryFigures =
    [
        ("levelTime", s => s.GetProperty("completedAtSeconds").GetDouble()),
        ("cash", s => s.GetProperty("cash").GetDouble()),
        ("coins", s => s.GetProperty("coinsCollected").GetDouble()),
        ("gifts", s => s.GetProperty("giftsCollected").GetDouble()),
        ("rowsBroken", s => s.GetProperty("chestRowsBroken").GetDouble()),
        ("dart", s => s.GetProperty("band").GetDouble() + 1),
        ("year", s => s.GetProperty("year").GetDouble()),
        ("knockbacks", s => s.GetProperty("knockbacks").GetDouble()),
    ];

    /// <summary>
    /// Plays the same six runs twice, through balance and through simulate, and compares them run
    /// by run and then skill by skill. The runs must all complete: completedAtSeconds is read as a
    /// number, and a JSON null there would throw.
    /// </summary>
    [Fact]
    public void The_figures_of_each_skill_are_spread_from_the_simulate_summaries_of_the_same_runs()
    {
        var dir = Path.Combine(folder, "report");
        // These two arrays must name the same runs as the --seeds and --skills texts below; 3
        // seeds times 2 skills gives the 6 runs expected in the report.
        int[] seeds = [2, 3, 4];
        string[] skills = ["expert", "casual"];

        // Two workers for six runs: each plays several runs, one after another, in one process.
        var balance = FletchProcess.Run(true, "balance", "--seeds", "2-4", "--skills", "expert,casual", "--jobs", "2", "--out", dir);
        var summaries = new Dictionary<(int, string), JsonElement>();
        // The simulate runs are processes of their own, so they can go side by side, but the
        // dictionary is not safe for concurrent writes and needs the lock. The loop returns only
        // when all runs have ended, so the later reads need none.
        Parallel.ForEach(seeds.SelectMany(seed => skills.Select(skill => (seed, skill))), run =>
        {
            var simulate = FletchProcess.Run(true, "simulate", "--autoplay", "--until-complete", "--seed", $"{run.seed}", "--skill", run.skill);
            Assert.True(simulate.exitCode == 0, simulate.stderr);
            var summary = JsonDocument.Parse(simulate.stdout).RootElement;
            lock (summaries) summaries[run] = summary;
        });

        Assert.True(balance.exitCode == 0, balance.stderr);
        Assert.Empty(balance.ProblemLines);
        var report = ReadReport(dir);
        Assert.Equal(6, report.GetProperty("runCount").GetInt32());
        Assert.Equal(0, report.GetProperty("failedCount").GetInt32());
        foreach (var run in report.GetProperty("runs").EnumerateArray())
        {
            // The lookup goes by seed and skill, not by position, so the order in which the
            // workers finished does not matter.
            var summary = summaries[(run.GetProperty("seed").GetInt32(), run.GetProperty("skill").GetString())];
            Assert.Equal(summary.GetProperty("completed").GetBoolean(), run.GetProperty("completed").GetBoolean());
            // The summary gives seconds to four decimals.
            foreach (var field in new[] { "completedAtSeconds", "cash", "coinsCollected", "giftsCollected", "chestRowsBroken", "year", "band", "knockbacks" })
                Assert.Equal(summary.GetProperty(field).GetDouble(), run.GetProperty(field).GetDouble(), 4);
        }
        foreach (var skill in skills)
        {
            var figures = Figures(report, skill);
            var mine = seeds.Select(seed => summaries[(seed, skill)]).ToList();
            // The 3.0 is the number of seeds and makes the division a floating-point one. The
            // comparison has no tolerance, so the report must divide the same two counts, for
            // example 2 / 3.0.
            Assert.Equal(mine.Count(s => s.GetProperty("completed").GetBoolean()) / 3.0, figures.GetProperty("completionRate").GetDouble());
            foreach (var (key, fromSummary) in summaryFigures)
            {
                // Three runs: the median is the middle one, the 10th and 90th percentiles a fifth of the way out from it.
                var v = mine.Select(fromSummary).Order().ToArray();
                // Percentiles are interpolated between sorted neighbours: with three values, p10
                // lies at position 0.1 × 2 = 0.2 and p90 at 0.9 × 2 = 1.8. Values 10, 20 and 40
                // would give p10 = 12, median 20 and p90 = 36.
                var spread = figures.GetProperty("figures").GetProperty(key);
                Assert.Equal(v[1], spread.GetProperty("median").GetDouble(), 3);
                Assert.Equal(v[0] + 0.2 * (v[1] - v[0]), spread.GetProperty("p10").GetDouble(), 3);
                Assert.Equal(v[1] + 0.8 * (v[2] - v[1]), spread.GetProperty("p90").GetDouble(), 3);
            }
        }
        foreach (var file in new[] { "report.md", BalancePlots.YearFile, BalancePlots.CashFile, BalancePlots.KnockbackFile, BalancePlots.RowsFile, BalancePlots.MapFile })
            Assert.True(File.Exists(Path.Combine(dir, file)), $"{file} was not written");
        // Reading the picture back also shows that the file holds a PNG that can be decoded, which
        // its mere existence would not.
        var map = PngImage.Read(Path.Combine(dir, BalancePlots.MapFile));
        Assert.True(map.width > map.height, $"the map is {map.width} × {map.height}, not a strip along the track");
    }

    [Fact]
    public void A_worker_that_crashes_fails_the_run_it_was_playing_and_the_rest_of_the_report_is_written()
    {
        var dir = Path.Combine(folder, "report");
        // The value names the run that crashes as seed:skill, here the middle one of seeds 3 to 5,
        // so that one run comes before the crash and one after it.
        var environment = new Dictionary<string, string> { [BalanceWorker.CrashVariable] = "4:idle" };

        // One worker: the runs after the crash need a worker started anew.
        var run = FletchProcess.RunWith(environment, "balance", "--seeds", "3-5", "--skills", "idle", "--jobs", "1", "--out", dir);

        // A failed run does not fail the command: the exit stays 0 and the loss shows in the
        // report and on standard output.
        Assert.True(run.exitCode == 0, run.stderr);
        var report = ReadReport(dir);
        var failure = Assert.Single(report.GetProperty("failures").EnumerateArray());
        Assert.Equal(4, failure.GetProperty("seed").GetInt32());
        Assert.Equal("idle", failure.GetProperty("skill").GetString());
        Assert.StartsWith("the worker crashed (killed by signal 9)", failure.GetProperty("error").GetString());
        var idle = Figures(report, "idle");
        // The crashed run still counts among the 3 runs, but the figures below are spread over the
        // 2 that completed.
        Assert.Equal((3, 2, 1), (idle.GetProperty("runs").GetInt32(), idle.GetProperty("completed").GetInt32(), idle.GetProperty("failed").GetInt32()));
        Assert.Equal(2, idle.GetProperty("figures").GetProperty("cash").GetProperty("runs").GetInt32());
        var md = File.ReadAllText(Path.Combine(dir, "report.md"));
        // The expected text stops before the end of the table cell, so whatever the report adds
        // after the signal is left open.
        Assert.Contains("| 4 | idle | the worker crashed (killed by signal 9)", md);
        Assert.Contains("failed: seed 4 idle: the worker crashed", run.stdout);
        Assert.True(File.Exists(Path.Combine(dir, BalancePlots.YearFile)));
    }

    /// <summary>Options that are refused before anything is played: the arguments ("{dir}" is a fresh folder) and how the one line starts.</summary>
    public static TheoryData<string[], string> RefusedOptions => new()
    {
        { ["--seeds", "10-1"], "fletch balance: --seeds: the range '10-1' ends before it starts" },
        { ["--seeds", "1-x"], "fletch balance: --seeds: '1-x' is not a seed or a range of seeds" },
        { ["--seeds", "3--5"], "fletch balance: --seeds: '3--5' is not a seed or a range of seeds" },
        { ["--seeds", "1,,4"], "fletch balance: --seeds: '' is not a seed or a range of seeds" },
        { ["--seeds", "0-200000"], "fletch balance: --seeds: names more than 100,000 seeds" },
        { ["--skills", "expert,pro"], "fletch balance: --skills: unknown skill 'pro'; give expert, casual or idle" },
        { ["--skills", " , "], "fletch balance: --skills: needs at least one of expert, casual or idle" },
        { ["--jobs", "0"], "fletch balance: --jobs: must be from 1 to 512, got 0" },
        { ["--map-seed", "300"], "fletch balance: --map-seed: 300 is not among the --seeds" },
        { ["--compare", "{dir}/nothing"], "fletch balance: --compare: {dir}/nothing/report.json: not found" },
        { ["--out", ""], "fletch balance: --out: needs the folder to write the report to" },
    };

    [Theory]
    [MemberData(nameof(RefusedOptions))]
    public void A_bad_option_is_one_line_naming_it_and_exit_1(string[] args, string start)
    {
        // Applied to the arguments and to the expected line alike, because the temporary folder's
        // name is known only when the test runs.
        string Fill(string s) => s.Replace("{dir}", folder);
        var output = Path.Combine(folder, "report");
        // A case that tests --out itself keeps its own value; the others get a valid one, so that
        // the option under test is the only thing to refuse.
        string[] withOut = args.Contains("--out") ? args : [.. args, "--out", output];
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int exit = new FletchCommandLine(stdout, stderr).Run(["balance", .. withOut.Select(Fill)]);

        Assert.Equal(1, exit);
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(Fill(start), line);
        Assert.Equal("", stdout.ToString());
        // Refusal has to come before the output folder is created, or a mistyped option would
        // leave an empty report folder behind.
        Assert.False(Directory.Exists(output), "the report's folder was made for runs that never played");
    }

    /// <summary>
    /// Builds a record with only the fields these tests need. Completion and error are set
    /// independently, so a run can be marked completed and still carry an error, and a run that did
    /// not complete has no completion time.
    /// </summary>
    static RunRecord Run(int seed, string skill, double cash, bool completed = true, string error = null) => new()
    {
        seed = seed, skill = skill, cash = cash, completed = completed, completedAtSeconds = completed ? 100 : null, seconds = 100,
        error = error, sampleStep = 5, yearAlongZ = [1900, 1915], cashAlongZ = [0, cash], chestRowsBroken = 3,
    };

    /// <summary>
    /// Builds both reports from records, so no level is played and each number in the tables can be
    /// worked out by hand.
    /// </summary>
    [Fact]
    public void With_compare_each_table_gives_the_earlier_median_and_the_change()
    {
        var earlierDir = Path.Combine(folder, "earlier");
        Directory.CreateDirectory(earlierDir);
        var earlier = BalanceReport.Build([Run(1, "expert", 100), Run(2, "expert", 120), Run(3, "expert", 140), Run(1, "idle", 40)], ["expert", "idle"]);
        File.WriteAllText(Path.Combine(earlierDir, "report.json"), earlier.ToJson());
        // Now a run that failed and one that did not complete: both left out of the figures, both counted against completion.
        var now = BalanceReport.Build([Run(1, "expert", 150), Run(2, "expert", 160, error: "error: GateController failed"), Run(3, "expert", 90, completed: false)], ["expert", "casual"]);

        // Load takes the folder, not the file, and hands back a problem text through the out
        // parameter; null means that the report was read.
        var loaded = BalanceReport.Load(earlierDir, out var problem);
        Assert.Null(problem);
        now.CompareWith(loaded, earlierDir);
        var md = ReportMarkdown.Write(now, []);

        var expert = now.Skill("expert");
        // Only seed 1 counts as completed. Seed 2 has completed set to true, but its error makes
        // it a failure instead.
        Assert.Equal((3, 1, 1), (expert.runs, expert.completed, expert.failed));
        Assert.Equal(1 / 3.0, expert.completionRate, 9);
        Assert.Equal(150, expert.figures["cash"].median);
        Assert.Equal(120, expert.figures["cash"].medianBefore);
        // Completion is 1 of 3 now against 3 of 3 before, so the change is 33.3 − 100.0 = −66.7
        // points. The sign is the typographic minus, not a hyphen.
        Assert.Contains("| expert | 3 | 1 | 1 | 33.3% | 100.0% | −66.7 pts |", md);
        // One counted run makes all three spread figures 150. The earlier median of 100, 120 and
        // 140 is 120, so the change is +30, and 30 / 120 is 25%.
        Assert.Contains("| expert | 1 | 150 | 150 | 150 | 120 | +30 (+25%) |", md);
        // A skill the earlier report did not play has nothing to compare with.
        Assert.Contains("| casual | 0 | – | – | – | – | – |", md);
        Assert.Contains("| 2 | expert | error: GateController failed |", md);
    }
}
