using Fletch.Engine.Core;
using Fletch.Game.Autopilot;
using Fletch.Game.Runner;
using Fletch.Game.Session;
using Fletch.Game.Tests.Support;

namespace Fletch.Game.Tests.Session;

/// <summary>
/// Seeds: a session without a given seed takes a new one from its clock at the start and at each
/// "Next", a given seed holds through "Next", and a recording names its seeds so a replay lays
/// the same tracks.
/// </summary>
public sealed class SeedTests : IDisposable
{
    const float Dt = 1f / 30f;

    readonly string folder = Directory.CreateTempSubdirectory("fletch-seeds-").FullName;
    readonly MemoryLogSink logSink = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A clock that reads the given times in turn.</summary>
    static Func<long> Clock(params long[] times)
    {
        int next = 0;
        return () => times[Math.Min(next++, times.Length - 1)];
    }

    [Fact]
    public void Two_launches_without_a_seed_pick_different_seeds_and_each_Next_another()
    {
        // Launches a moment apart, as the wall clock reads them.
        var a = new GameSession(ShippedLevelTests.LevelPath(), new ClockSeeds(Clock(638_000_000_000_000_000)).Next, new Log(logSink));
        var b = new GameSession(ShippedLevelTests.LevelPath(), new ClockSeeds(Clock(638_000_000_000_000_001)).Next, new Log(logSink));
        Assert.NotEqual(a.seed, b.seed);

        // A clock that has not moved between two "Next" still gives a new seed.
        var c = new GameSession(ShippedLevelTests.LevelPath(), new ClockSeeds(Clock(5, 9, 9)).Next, new Log(logSink));
        RunSummaryTests.CompleteAndPressNext(c);
        RunSummaryTests.CompleteAndPressNext(c);
        Assert.Equal(3, c.seedsPlayed.Distinct().Count());
        Assert.Equal(c.seedsPlayed[^1], c.seed);
        Assert.All(c.seedsPlayed, s => Assert.True(s > 0));
        // Each new seed is told in one information line.
        Assert.Equal([$"seed {c.seedsPlayed[1]}", $"seed {c.seedsPlayed[2]}"],
            logSink.Entries.Where(e => e.level == LogLevel.Information && e.message.StartsWith("seed ")).Select(e => e.message));
    }

    [Fact]
    public void A_given_seed_holds_through_Next()
    {
        var session = new GameSession(ShippedLevelTests.LevelPath(), 7, new Log(logSink));
        RunSummaryTests.CompleteAndPressNext(session);
        Assert.Equal([7, 7], session.seedsPlayed);
        Assert.DoesNotContain(logSink.Entries, e => e.message.StartsWith("seed "));
    }

    /// <summary>
    /// Records a window-like run without a seed: the bot plays the level to its end, waits on the
    /// success screen as a player reading it would, "Next" is tapped and the new scene plays on.
    /// The wait leaves a replay on another seed, whose steering no longer fits its track, the time
    /// to reach its own success screen before the tap.
    /// </summary>
    (GameSession session, string path) RecordTwoScenes()
    {
        var path = Path.Combine(folder, "run.jsonl");
        var session = new GameSession(ShippedLevelTests.LevelPath(), new ClockSeeds(Clock(1234, 98765)).Next, new Log(logSink))
        {
            bot = new BotPlayer(),
        };
        using (var recorder = new InputRecorder(path))
        {
            session.recorder = recorder;
            recorder.Header(session.seed);
            for (int i = 0; i < 20 * 60 * 30 && !session.watch.successShown; i++) session.Frame(Dt, 1080, 1920, null);
            for (int i = 0; i < 20 * 30; i++) session.Frame(Dt, 1080, 1920, null);
            RunSummaryTests.PressNext(session);
            for (int i = 0; i < 60; i++) session.Frame(Dt, 1080, 1920, null);
            session.recorder = null;
        }
        return (session, path);
    }

    [Fact]
    public void A_recording_replays_with_its_own_seeds_across_Next_unless_a_seed_is_given()
    {
        var (recorded, path) = RecordTwoScenes();
        Assert.NotEqual(recorded.seedsPlayed[0], recorded.seedsPlayed[1]);

        GameSession Replay(int? seed)
        {
            var script = InputScript.Load(path);
            var options = new SimulationOptions { levelPath = ShippedLevelTests.LevelPath(), inputPath = path, seed = seed };
            var session = new GameSession(options.levelPath, options.SeedFor(script), new Log(new MemoryLogSink()));
            new HeadlessRun(session, options, script).Play();
            return session;
        }

        var again = Replay(null);
        Assert.Equal(recorded.seedsPlayed, again.seedsPlayed);
        Assert.Equal(recorded.frame, again.frame);
        var runner = recorded.scene.FindComponent<PlayerMovement>().node.Position;
        Assert.Equal(runner, again.scene.FindComponent<PlayerMovement>().node.Position);

        // --seed wins over the file, for every scene.
        Assert.Equal([5, 5], Replay(5).seedsPlayed);
    }

    [Theory]
    [InlineData(new[] { """{"seed": 42}""", """{"frame": 1}""" }, 42)]
    [InlineData(new[] { "", """{"seed": -3}""" }, -3)] // blank lines before it do not count
    [InlineData(new[] { """{"frame": 1}""" }, null)]  // a script of its own, without a seed
    public void The_first_line_may_give_the_seed(string[] lines, int? seed)
    {
        Assert.Equal(seed, InputScript.Parse(lines, "run.jsonl").seed);
    }

    [Theory]
    [InlineData(new[] { """{"seed": 1.5}""" }, "run.jsonl:1: seed: expected a whole number")]
    [InlineData(new[] { """{"seed": "7"}""" }, "run.jsonl:1: seed: expected a whole number")]
    [InlineData(new[] { """{"seed": 1, "axis": 0}""" }, "run.jsonl:1: axis: unknown field")]
    [InlineData(new[] { """{"frame": 1}""", """{"seed": 1}""" }, "run.jsonl:2: frame: expected")] // only the first line may be the seed's
    [InlineData(new[] { """{"frame": 1, "seed": 99999999999}""" }, "run.jsonl:1: seed: expected a whole number")]
    public void A_bad_seed_names_the_file_line_and_field(string[] lines, string message)
    {
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(lines, "run.jsonl"));
        Assert.StartsWith(message, ex.Message);
    }
}
