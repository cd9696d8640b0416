/*
 * Plays the shipped level through Simulation.Play with fixed seeds and checks what a run adds up
 * to: distance, darts, coins, gates, pools and the way to the end. One test plays a copy of the
 * level with an empty track, where the result can be worked out by hand, and another reads the
 * gate rows without playing a frame. The last two cover scripted input, its repeatability and its
 * errors. LevelPath also serves the other session tests.
 */
using Fletch.Engine.Core;
using Fletch.Game.Runner;
using Fletch.Game.Session;
using Fletch.Game.Targets;

namespace Fletch.Game.Tests.Session;

/// <summary>Plays the shipped level headless, as <c>fletch simulate</c> does.</summary>
public class ShippedLevelTests
{
    internal static string LevelPath()
    {
        // Climbs from the folder of the test binaries towards the root, so the level is found
        // whatever the depth of the output folder; the parent of the root is null and ends the
        // search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "levels", "level1.yaml");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("levels/level1.yaml not found above the test folder");
    }

    /// <summary>The shipped level with its obstacle spawner switched off and plain tiles without ramps: an empty track.</summary>
    static string EmptyTrackLevel()
    {
        var text = File.ReadAllText(LevelPath());
        const string obstacles = "            initialCounts: 2\n            spacing: 14\n";
        const string lastObstacles = "maxSpawnDis: 560\n            updateIntervalDis: 90";
        const string tiles = "spawnItem: [\"@TileA\", \"@TileB\", \"@TileRampUp\", \"@TileB\", \"@TileA\", \"@TileRampDown\"]";
        // A Replace that finds nothing does nothing, and the track would quietly keep its
        // obstacles or ramps; so the three texts are checked first.
        foreach (var part in new[] { obstacles, lastObstacles, tiles }) Assert.Contains(part, text);
        // The obstacles need both edits: one takes away the sets laid at the start, the other
        // those laid further along the track.
        text = text.Replace(obstacles, "            initialCounts: 0\n            spacing: 14\n")
            .Replace(lastObstacles, "maxSpawnDis: 0\n            updateIntervalDis: 90")
            .Replace(tiles, "spawnItem: [\"@TileA\", \"@TileB\"]");
        // The process id in the name keeps test processes that run side by side from writing to
        // the same file.
        var path = Path.Combine(Path.GetTempPath(), $"fletch-empty-{Environment.ProcessId}.yaml");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Ten_seconds_on_an_empty_track_run_verSpeed_times_ten_and_fire_and_reuse_darts()
    {
        var sink = new MemoryLogSink();
        var session = new GameSession(EmptyTrackLevel(), seed: 1, new Log(sink));
        var summary = Simulation.Play(session, new SimulationOptions { frames = 300 }, script: null);

        Assert.Equal(0, sink.ErrorCount);
        Assert.Equal("Playing", summary.state);
        Assert.Equal(8f * 10f, summary.runner.Z, 1); // verSpeed × 10 s
        // Nobody steers in this run, so the runner must not drift sideways at all.
        Assert.Equal(0f, summary.runner.X);
        Assert.True(summary.dartsFired > 20, $"only {summary.dartsFired} darts fired");
        Assert.True(summary.dartsCopied < summary.dartsFired, "no dart was reused");
        // Every dart made is either flying or back in the pool; a difference would mean that one
        // was lost or counted twice.
        Assert.Equal(summary.dartsCopied, summary.dartsInFlight + summary.dartPool);
        Assert.Equal("0", summary.cashText);
    }

    [Fact]
    public void The_whole_track_breaks_boards_pays_coins_takes_gates_and_its_pools_stop_growing()
    {
        var sink = new MemoryLogSink();
        var session = new GameSession(LevelPath(), seed: 2, new Log(sink));
        // The track up to the chest rows takes about 70 s; the darts stuck in the chest boxes are not the track's.
        var half = Simulation.Play(session, new SimulationOptions { frames = 1350 }, script: null);
        // Goes on with the same session, so the figures of end include those of half: 1350 frames
        // are 45 s, and 750 more make 70 s.
        var end = Simulation.Play(session, new SimulationOptions { frames = 750 }, script: null);

        Assert.Equal(0, sink.ErrorCount);
        Assert.True(end.boardsBroken > 0 && end.coinsCollected > 0 && end.gatesTaken > 0 && end.rampFrames > 0,
            $"boards {end.boardsBroken}, coins {end.coinsCollected}, gates {end.gatesTaken}, ramp frames {end.rampFrames}");
        // Each coin collected pays 10, and nothing else on the track may add to the cash.
        Assert.Equal(10d * end.coinsCollected, end.cash);
        // After the first 45 s of sets, the rest of the track reuses what they made: a gun made
        // faster late on keeps a dart or two more in flight, boards broken close together a coin
        // or two more on its way.
        Assert.InRange(end.dartsCopied - half.dartsCopied, 0, 2);
        Assert.InRange(end.coinsCopied - half.coinsCopied, 0, 2);
        Assert.True(end.spawnedCopies - half.spawnedCopies <= 6, $"spawned copies grew from {half.spawnedCopies} to {end.spawnedCopies}");
    }

    [Fact]
    public void The_best_year_gate_of_every_row_lifts_the_dart_to_its_last_model_unless_a_knock_back_came_between()
    {
        var scene = new GameSession(LevelPath(), seed: 1, new Log(new MemoryLogSink())).scene;
        var years = scene.FindComponent<YearHandler>();
        int rows = 0, best = 0;
        scene.ForEachObject(o =>
        {
            if (o.GetComponent<GateContainer>() is not { } row) return;
            rows++;
            // Starts at the lowest int so that a row whose gates all take years away still gives
            // its true best.
            int top = int.MinValue;
            // Gate i is worth initialYear + i × yearInc: from -10 in steps of 20, three gates give
            // -10, 10 and 30, and 30 counts. With a negative step the first gate would be the
            // best, hence the maximum over the row.
            for (int i = 0; i < row.gateControllers.Count; i++) top = Math.Max(top, row.initialYear + i * row.yearInc);
            best += top;
        });
        // The models are yearDis years apart, so with a yearDis of 25 a highest index of 4 would
        // need 100 years.
        int lastModel = years.maxDartInd * years.yearDis;

        Assert.Equal(2, rows);
        Assert.True(best >= lastModel, $"the best gates add {best} years; the last model needs {lastModel}");
        // The last model is for a run without a knock-back (20 years) before the last row.
        Assert.True(best - 20 < lastModel, $"the best gates add {best} years: even a knocked-back runner reaches the last model ({lastModel})");
    }

    [Fact]
    public void A_runner_left_alone_still_reaches_the_end_and_completes_the_level()
    {
        var sink = new MemoryLogSink();
        var session = new GameSession(LevelPath(), seed: 1, new Log(sink));
        // 4500 frames, or 150 s, leave time for the whole track and the end of the level.
        var summary = Simulation.Play(session, new SimulationOptions { frames = 30 * 150 }, script: null);

        Assert.Equal(0, sink.ErrorCount);
        Assert.Equal("Completed", summary.state);
        // Shows that the run met an obstacle and went on, so the completion is not owed to a clear
        // path.
        Assert.True(summary.knockbacks >= 1);
        Assert.True(session.scene.Find("UI/Success").ActiveInHierarchy, "the success screen is not showing");
    }

    [Fact]
    public void Scripted_input_steers_and_the_same_seed_and_input_give_the_same_run()
    {
        var script = new[]
        {
            """{"frame": 1, "axis": 1}""",
            """{"frame": 40, "axis": 0, "touchCount": 1, "touchDx": -25}""",
            """{"frame": 70, "touchCount": 0, "touchDx": 0}""",
        };
        // Builds session and script anew for each run, so that no state of the first can reach the
        // second.
        RunSummary Run() => Simulation.Play(new GameSession(LevelPath(), 3, new Log()), new SimulationOptions { frames = 120 }, InputScript.Parse(script, "steer.jsonl"));
        var a = Run();
        var b = Run();
        Assert.Equal((a.runner, a.dartsFired, a.dartsCopied, a.dartPool, a.cash), (b.runner, b.dartsFired, b.dartsCopied, b.dartPool, b.cash));
        // Two runs that both ignored the script would be equal too; a sideways position other than
        // zero shows that the steering took effect.
        Assert.NotEqual(0f, a.runner.X);
    }

    [Theory]
    [InlineData("""{"axis": 1}""", "steer.jsonl:1: frame")]
    [InlineData("""{"frame": 2, "axis": "left"}""", "steer.jsonl:1: axis: expected a number")]
    [InlineData("""{"frame": 2, "keys": ["Q", "Banana"]}""", "steer.jsonl:1: keys: '")]
    [InlineData("""{"frame": 2, "jump": true}""", "steer.jsonl:1: jump: unknown field")]
    [InlineData("not json", "steer.jsonl:1: not valid JSON")]
    public void A_broken_input_script_names_the_file_line_and_field(string line, string message)
    {
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse([line], "steer.jsonl"));
        // Compares the start of the message alone, so the wording after the place and field may
        // change.
        Assert.StartsWith(message, ex.Message);
    }
}
