using Fletch.Game.Autopilot;
using static Fletch.Game.Tests.Autopilot.HandTrack;

namespace Fletch.Game.Tests.Autopilot;

/// <summary>
/// A planner scoring 16 plans at once scores every plan as one scoring as many as
/// <see cref="System.Numerics.Vector{T}"/> holds: frame by frame along a run of a track laid by
/// hand, its gun firing and darts already in flight, the same score to the bit for every plan, the
/// same goal, the same best score and the same goal in another lane. The batches are packed and
/// padded differently at the two widths, so a slot that came out differently, or a rule that saw
/// its neighbours, shows here.
/// </summary>
public class PlanWidthTests
{
    /// <summary>What is laid, and where the last chest box stands (infinity: no chest rows).</summary>
    static (Obstacle[] laid, float lastChestZ) Situation(string name)
    {
        var row = new object();
        switch (name)
        {
            case "boards to break and not, gates, coins":
                return ([Board(-2f, 12f, 20f), Board(2f, 12f, 400f), Coin(0f, 16f), Gate(-2.3f, 22f, 1f), Gate(2.3f, 22f, 0.5f, rateKind: false),
                         Board(0f, 28f, 30f), Coin(-2.5f, 31f), Board(1.5f, 36f, 10f)], float.PositiveInfinity);
            case "boards and a gate sliding, some several times over the horizon":
                return ([Sliding(Board(-2f, 14f, 400f), 3f, 2.5f), Sliding(Board(1f, 20f, 20f), 9f, 0.7f), Sliding(Gate(0f, 26f, 1.5f), 2f, 2f),
                         Board(2.5f, 30f, 60f), Sliding(Board(0f, 34f, 400f), 6f, 1.5f)], float.PositiveInfinity);
            case "balloon clusters and year gates in a row":
                return ([Balloons(-1.5f, 12f, 3f), Balloons(1.5f, 15f, 8f), YearGate(-2.25f, 22f, 20f, row), YearGate(2.25f, 22f, 40f, row),
                         Sliding(Balloons(0f, 28f, 2f), 2.5f, 2f), Coin(1f, 30f)], float.PositiveInfinity);
            case "more than a batch of each width":
                var field = new List<Obstacle>();
                for (int i = 0; i < 24; i++)
                {
                    float x = -3f + (i * 7 % 13) * 0.5f, z = 10f + i * 1.5f;
                    field.Add((i % 3) switch { 0 => Board(x, z, 10f + i * 5f), 1 => Coin(x, z), _ => Gate(x, z, (i % 5 - 2) * 0.5f) });
                }
                return (field.ToArray(), float.PositiveInfinity);
            case "chest rows, more lines beyond":
                return (Chests(14f, 3), 60f);
            case "chest rows, the last lines":
                return (Chests(10f, 2), 13.5f);
            default: throw new ArgumentException(name);
        }
    }

    static Obstacle Balloons(float x, float z, float balloons) => new()
    {
        kind = ObstacleKind.Balloons, x = x, halfWidth = 0.9f, minY = 0.5f, maxY = 2.5f, minZ = z, maxZ = z + 0.6f, strength = balloons,
    };

    /// <summary>Lines of three chest boxes, one after another from z, of one to three darts each.</summary>
    static Obstacle[] Chests(float z, int lines)
    {
        var boxes = new Obstacle[lines * 3];
        for (int line = 0; line < lines; line++)
            for (int i = 0; i < 3; i++)
            {
                var box = Board(-3f + 3f * i, z + 3.5f * line, 10f * (1 + (line + i) % 3));
                box.halfWidth = 1.035f;
                box.chest = true;
                box.line = line;
                boxes[line * 3 + i] = box;
            }
        return boxes;
    }

    /// <summary>Each situation with a chest rule, and the frame time the plans are made for (a third of a second: the long frames' paths).</summary>
    public static TheoryData<string, EndStrategy, float> Situations() => new()
    {
        { "boards to break and not, gates, coins", EndStrategy.BreakRows, Dt },
        { "boards to break and not, gates, coins", EndStrategy.BreakRows, 1f / 3f },
        { "boards and a gate sliding, some several times over the horizon", EndStrategy.BreakRows, Dt },
        { "boards and a gate sliding, some several times over the horizon", EndStrategy.BreakRows, 1f / 3f },
        { "balloon clusters and year gates in a row", EndStrategy.BreakRows, Dt },
        { "more than a batch of each width", EndStrategy.BreakRows, Dt },
        { "chest rows, more lines beyond", EndStrategy.BreakRows, Dt },
        { "chest rows, more lines beyond", EndStrategy.FirstBox, Dt },
        { "chest rows, the last lines", EndStrategy.BreakRows, Dt },
        { "chest rows, the last lines", EndStrategy.FirstBox, 1f / 3f },
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public void Sixteen_plans_at_once_score_every_plan_as_the_narrower_vector_does(string situation, EndStrategy strategy, float frameTime)
    {
        var (laid, lastChestZ) = Situation(situation);
        var track = new HandTrack();
        foreach (var o in laid) track.Add(o);
        var wide = new LanePlanner(wide: true) { endStrategy = strategy };
        var narrow = new LanePlanner(wide: false) { endStrategy = strategy };
        int frame = 0;
        track.Run(0.3f, v =>
        {
            Arm(v, frame++);
            v.lastChestZ = lastChestZ;
            float goal = narrow.Choose(v, frameTime);
            float wideGoal = wide.Choose(v, frameTime);
            Assert.Equal(Bits(narrow.planScores), Bits(wide.planScores));
            Assert.Equal(Bits([goal, narrow.bestScore, narrow.otherGoalX]), Bits([wideGoal, wide.bestScore, wide.otherGoalX]));
            return goal;
        });
        Assert.True(frame > 30, $"{situation}: {frame} frames");
    }

    /// <summary>The gun firing 3.6 darts a second, its next release at another time each frame, and two darts already flying ahead.</summary>
    static void Arm(TrackView v, int frame)
    {
        v.nextRelease = 0.02f + frame % 8 * 0.035f;
        v.releaseInterval = 0.25f / 0.9f;
        v.darts[0] = new InFlightDart { x = v.x + v.dartOffset.X, z = v.z + 3f + frame % 5, at = -0.01f, rangeLeft = 12f };
        v.darts[1] = new InFlightDart { x = v.x + v.dartOffset.X - 0.5f, z = v.z + 9f, at = 0f, rangeLeft = 6f };
        v.dartCount = 2;
    }

    static int[] Bits(ReadOnlySpan<float> values)
    {
        var bits = new int[values.Length];
        for (int i = 0; i < values.Length; i++) bits[i] = BitConverter.SingleToInt32Bits(values[i]);
        return bits;
    }
}
