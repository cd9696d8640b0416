using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Game.Autopilot;
using Fletch.Game.Runner;
using Fletch.Game.Session;

namespace Fletch.Game.Tests.Session;

/// <summary>
/// The bot: its choice on a hand-made view of the track ahead (the runner at the start with the
/// shipped level's sizes), and its play of the shipped level.
/// </summary>
public class AutopilotTests
{
    const float RunnerHalf = 0.4f;
    const float DartHalf = 0.21f;

    /// <summary>The runner at x 0, z 0 with its gun off unless a test switches it on.</summary>
    static TrackView View()
    {
        var v = new TrackView
        {
            x = 0, y = 0, z = 0, halfWidth = RunnerHalf, minY = 0, maxY = 1.9f, backZ = -0.3f, frontZ = 0.3f,
            boundaryX = 3.7f, horSpeed = 7f, speed = 8f,
            dartOffset = new Vector3(0.34f, 1.26f, 0.9f), dartSpeed = 32f, range = 16f, power = 10f,
            dartHalfWidth = DartHalf, dartHalfLength = 0.675f,
            nextRelease = float.PositiveInfinity, releaseInterval = float.PositiveInfinity,
            curSpeed = 3f, minSpeed = 1f, maxSpeed = 10f, minRange = 8f, maxRange = 40f, yearDis = 25f,
        };
        return v;
    }

    /// <summary>The gun of the shipped level at its first fire-rate level: 3.6 darts a second.</summary>
    static void GunOn(TrackView v)
    {
        v.nextRelease = 0.1f;
        v.releaseInterval = 0.25f / 0.9f;
    }

    static void Add(TrackView v, Obstacle o) => v.obstacles[v.obstacleCount++] = o;

    static Obstacle Gate(float x, string kind, float rate) => new()
    {
        kind = ObstacleKind.Gate, x = x, halfWidth = 1.6f, minY = 0.1f, maxY = 2.6f, minZ = 12f, maxZ = 12.5f,
        strength = rate, rateKind = kind == "Rate", rangeKind = kind == "Range", maxRate = 2f, source = new object(),
    };

    static Obstacle Board(float x, float hitPoints, bool chest = false, float z = 14f, float halfWidth = 1.15f) => new()
    {
        kind = ObstacleKind.Board, chest = chest, x = x, halfWidth = halfWidth, minY = 0.35f, maxY = 2.65f,
        minZ = z, maxZ = z + 0.5f, strength = hitPoints, source = new object(),
    };

    static bool Touches(float runnerX, in Obstacle o) => MathF.Abs(runnerX - o.x) < o.halfWidth + RunnerHalf;

    [Theory]
    [InlineData("Rate", 1.0f, "Rate", -0.5f, false, "left")]
    [InlineData("Rate", -0.5f, "Range", 0.5f, false, "right")]
    [InlineData("Range", 1.0f, "Rate", 1.0f, false, "right")] // equal rates: fire rate first
    [InlineData("Rate", 1.0f, "Range", 1.0f, false, "left")]
    [InlineData("Range", 1.5f, "Rate", 0.5f, false, "left")]
    [InlineData("Rate", -0.5f, "Rate", -1.0f, false, "between")]
    [InlineData("Rate", 1.5f, "Range", 0.5f, true, "right")] // the fire rate is at its top already
    public void Of_two_gates_it_walks_through_the_better_and_passes_between_two_bad_ones(
        string leftKind, float leftRate, string rightKind, float rightRate, bool fireRateMaxed, string expected)
    {
        var v = View();
        if (fireRateMaxed) v.curSpeed = v.maxSpeed;
        var left = Gate(-2.3f, leftKind, leftRate);
        var right = Gate(2.3f, rightKind, rightRate);
        Add(v, left);
        Add(v, right);

        float goal = new LanePlanner().Choose(v, 1f / 30f);

        string taken = Touches(goal, left) ? Touches(goal, right) ? "both" : "left" : Touches(goal, right) ? "right" : "between";
        Assert.Equal(expected, taken);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(400f, false)]
    public void It_aims_at_a_board_it_can_break_in_time_and_steers_clear_of_one_it_cannot(float hitPoints, bool aims)
    {
        var v = View();
        GunOn(v);
        var board = Board(0f, hitPoints);
        Add(v, board);

        float goal = new LanePlanner().Choose(v, 1f / 30f);

        bool dartsHit = MathF.Abs(goal + v.dartOffset.X - board.x) < board.halfWidth + DartHalf;
        Assert.Equal(aims, dartsHit);
        if (!aims) Assert.False(Touches(goal, board), $"goal {goal} runs into the board");
    }

    /// <summary>
    /// A line of chest boxes one dart breaks each: at the first box the runner ends the level
    /// there, beside its darts' line; breaking the rows it shoots the line open while more lines
    /// stand beyond, and runs into a box its darts leave alone when this line, just ahead, is the
    /// last and its darts would break the box in front of it.
    /// </summary>
    [Theory]
    [InlineData(EndStrategy.FirstBox, 10f, 0.5f, false, true)]
    [InlineData(EndStrategy.BreakRows, 10f, 0.5f, false, false)]
    [InlineData(EndStrategy.BreakRows, 4f, 0.1f, true, true)]
    public void At_the_end_it_runs_into_a_chest_box_beside_its_darts_line_or_shoots_the_line_open(
        EndStrategy strategy, float z, float firstDart, bool lastLine, bool endsHere)
    {
        var v = View();
        GunOn(v);
        // A first dart late enough that where it lands is the plan's choice, or one that would break the box the runner must end at.
        v.nextRelease = firstDart;
        var chests = new[] { Board(-3f, 10f, chest: true, z: z, halfWidth: 1.035f), Board(0f, 10f, chest: true, z: z, halfWidth: 1.035f), Board(3f, 10f, chest: true, z: z, halfWidth: 1.035f) };
        foreach (var c in chests) Add(v, c);
        v.lastChestZ = lastLine ? z + 0.25f : z + 40f;

        float goal = new LanePlanner { endStrategy = strategy }.Choose(v, 1f / 30f);

        bool DartsHit(in Obstacle c) => MathF.Abs(goal + v.dartOffset.X - c.x) < c.halfWidth + DartHalf;
        if (endsHere)
        {
            var hit = Array.FindAll(chests, c => Touches(goal, c));
            Assert.NotEmpty(hit);
            foreach (var c in hit) Assert.False(DartsHit(c), $"goal {goal}: the darts would break the chest at {c.x} first");
        }
        else
        {
            Assert.True(Array.Exists(chests, c => DartsHit(c)), $"goal {goal}: the darts miss the line");
            // Clear by a margin, as the steering may be a small step off.
            foreach (var c in chests)
                Assert.False(MathF.Abs(goal - c.x) < c.halfWidth + RunnerHalf + 0.1f && !DartsHit(c), $"goal {goal}: may run into the chest at {c.x}, which its darts leave standing");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void In_its_first_minute_on_the_shipped_level_it_takes_gates_breaks_boards_collects_coins_and_stays_on_the_track(int seed)
    {
        var sink = new MemoryLogSink();
        var session = new GameSession(ShippedLevelTests.LevelPath(), seed, new Log(sink));
        session.SetScreen(1080, 1920);
        var bot = new BotPlayer();
        float bound = PlayerMovement.instance.boundaryX;

        for (int f = 1; f <= 1800; f++)
        {
            session.scene.input.Feed(bot.Decide(session.scene));
            session.Tick(1f / 30f);
            float x = PlayerMovement.instance.node.Position.X;
            Assert.True(MathF.Abs(x) <= bound, $"frame {f}: the runner at x {x}");
            Assert.True(float.IsNaN(bot.goalX) || MathF.Abs(bot.goalX) <= bound, $"frame {f}: the bot steers to x {bot.goalX}");
        }

        var s = RunSummary.From(session.scene, seed, 1f / 30f, 0);
        Assert.Equal(0, sink.ErrorCount);
        Assert.True(s.gatesTaken > 0 && s.boardsBroken > 0 && s.coinsCollected > 0,
            $"gates {s.gatesTaken}, boards {s.boardsBroken}, coins {s.coinsCollected}");
        Assert.Equal(0, s.knockbacks);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(11)]
    [InlineData(17)]
    public void It_plays_the_shipped_level_to_its_end_and_the_run_stops_once_the_success_screen_is_in(int seed)
    {
        var session = new GameSession(ShippedLevelTests.LevelPath(), seed, new Log(new MemoryLogSink()));
        var options = new SimulationOptions { seed = seed, autoplay = true, untilComplete = true };
        var run = new HeadlessRun(session, options, null);

        var s = run.Play();

        Assert.True(s.completed, $"state {s.state} after {s.seconds} s at z {s.runner.Z}");
        Assert.Equal("Completed", s.state);
        Assert.True(s.frames < run.FrameCap(), "ran to the frame cap");
        // The success screen waits 2 s after the landing and fades in for half a second.
        Assert.NotNull(s.completedAtSeconds);
        Assert.InRange(s.seconds - s.completedAtSeconds.Value, 2.4f, 2.7f);
        Assert.True(s.knockbacks >= 1);
    }
}
