using Fletch.Game.Autopilot;
using static Fletch.Game.Tests.Autopilot.HandTrack;

namespace Fletch.Game.Tests.Autopilot;

/// <summary>
/// What the planner keeps or works out the quick way gives the numbers of a fresh planner working
/// everything out: lane paths kept from the last look while the runner holds its x, whatever came
/// onto or left the track in between; and the slide rule folded without the remainder call.
/// </summary>
public class PlanReuseTests
{
    static HandTrack Track(string name)
    {
        var track = new HandTrack();
        Obstacle[] laid = name switch
        {
            "nothing" => [],
            "boards, gates and a coin" =>
            [
                Board(-2f, 15f, 400f), Board(2f, 15f, 400f), Coin(0f, 20f), Gate(-2.3f, 25f, 1f), Gate(2.3f, 25f, -0.5f), Board(0f, 30f, 30f),
            ],
            "sliding boards and a sliding gate" =>
            [
                Sliding(Board(-2f, 15f, 400f), 3f, 2.5f), Sliding(Board(1f, 25f, 400f), 2f, 2.5f), Sliding(Gate(0f, 35f, 1.5f), 2f, 2f),
            ],
            "a long row, some sliding" =>
            [
                Board(-2f, 12f, 20f), Coin(1f, 14f), Sliding(Board(0f, 18f, 400f), 2.5f, 2.5f), Gate(-2.3f, 22f, 0.8f), Gate(2.3f, 22f, 0.4f),
                Board(2f, 26f, 60f), Coin(-1f, 28f), Sliding(Gate(0f, 31f, 1.2f), 3f, 2f), Board(-1.5f, 34f, 400f), Coin(2f, 36f),
            ],
            _ => throw new ArgumentException(name),
        };
        foreach (var o in laid) track.Add(o);
        return track;
    }

    /// <summary>Two looks from the same x: what lies ahead at the first, then at the second.</summary>
    public static TheoryData<string, string> Looks() => new()
    {
        { "boards, gates and a coin", "nothing" },
        { "nothing", "boards, gates and a coin" },
        { "sliding boards and a sliding gate", "boards, gates and a coin" },
        { "boards, gates and a coin", "sliding boards and a sliding gate" },
        { "a long row, some sliding", "sliding boards and a sliding gate" },
        { "sliding boards and a sliding gate", "a long row, some sliding" },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_planner_that_looked_before_scores_every_plan_as_a_fresh_one(string first, string second)
    {
        const float X = 0.5f;
        var planner = new LanePlanner();
        planner.Choose(Track(first).View(X, 0f, 0f), Dt);
        // The plan kept from the first look earns a bonus of its own: forgotten, so only the kept paths remain.
        planner.Reset();
        float goal = planner.Choose(Track(second).View(X, 0f, 0.5f), Dt);

        var fresh = new LanePlanner();
        float freshGoal = fresh.Choose(Track(second).View(X, 0f, 0.5f), Dt);

        Assert.Equal(Bits(fresh.planScores), Bits(planner.planScores));
        Assert.Equal(BitConverter.SingleToInt32Bits(freshGoal), BitConverter.SingleToInt32Bits(goal));
    }

    /// <summary>Slides: bound, speed, direction now, the node's x and the box's offset from it.</summary>
    public static TheoryData<float, float, int, float, float> Slides() => new()
    {
        { 2f, 2f, 1, 0f, 0f },
        { 2.5f, 3f, -1, -2.4f, 0.1f },
        // Within the first period, then from it to below its start.
        { 3f, 0.5f, 1, 0f, 0f },
        { 3f, 1f, -1, 0f, 0.2f },
        // Several periods within the horizon, both ways.
        { 1.5f, 6f, 1, 1.5f, -0.2f },
        { 0.7f, 9f, -1, 0.3f, 0f },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void The_slide_rule_puts_a_sliding_obstacle_where_the_plain_remainder_does(float bound, float speed, int dir, float nodeX, float offset)
    {
        var o = new Obstacle { moving = true, slideBound = bound, slideSpeed = speed, dir = dir, x = nodeX + offset, boxOffset = offset };
        // Both widths the planner scores at, 16 slots and Vector<float>'s.
        SlidesAsTheRemainder<Slots512>(o);
        SlidesAsTheRemainder<SlotsOfVector>(o);
    }

    static void SlidesAsTheRemainder<T>(in Obstacle o) where T : struct, IPlanSlots<T>
    {
        var view = new TrackView();
        int w = T.Count;
        Span<float> times = stackalloc float[w], plains = stackalloc float[w], xs = stackalloc float[w];
        // Before now (a dart's last move) and every step of the path, past its end.
        for (int k = -40; k < LanePlanner.Samples + 40; k += w)
        {
            for (int i = 0; i < w; i++)
            {
                float t = (k + i) * LanePlanner.Step;
                times[i] = t;
                Assert.Equal(BitConverter.SingleToInt32Bits(Plain(o, t)), BitConverter.SingleToInt32Bits(view.XAt(o, t)));
            }
            // All the steps at once, as the plans that follow it work them out.
            var b = T.Of(o.slideBound);
            var period = 4f * b;
            var u = T.Of(o.x - o.boxOffset) + T.Of(o.dir * o.slideSpeed) * T.Load(times);
            var plain = TrackView.SlideX(u, b, period, 2f * period, T.Of(o.boxOffset), out var x);
            T.Store(plain, plains);
            T.Store(x, xs);
            for (int i = 0; i < w; i++)
                if (BitConverter.SingleToInt32Bits(plains[i]) != 0 && times[i] != 0f)
                    Assert.Equal(BitConverter.SingleToInt32Bits(Plain(o, times[i])), BitConverter.SingleToInt32Bits(xs[i]));
        }
    }

    [Theory]
    [MemberData(nameof(Slides))]
    public void A_plan_following_a_sliding_obstacle_steps_toward_where_the_slide_rule_puts_it(float bound, float speed, int dir, float nodeX, float offset)
    {
        var o = new Obstacle { moving = true, slideBound = bound, slideSpeed = speed, dir = dir, x = nodeX + offset, boxOffset = offset };
        StepsTowardTheSlide<Slots512>(o);
        StepsTowardTheSlide<SlotsOfVector>(o);
    }

    /// <summary>
    /// A batch whose even slots follow the obstacle (each with an aim offset of its own) and whose
    /// odd slots hold a goal: each slot's path, step by step, against one plan's path worked out
    /// on its own by <see cref="TrackView.XAt"/>.
    /// </summary>
    static void StepsTowardTheSlide<T>(in Obstacle o) where T : struct, IPlanSlots<T>
    {
        var v = new TrackView { x = 0.4f, horSpeed = 7f, boundaryX = 3.7f };
        v.obstacles[0] = o;
        v.obstacleCount = 1;
        var batch = new PlanBatch<T>(new PlanFrame(), 1);
        batch.Look(v, EndStrategy.BreakRows);
        batch.Use(1);
        int w = T.Count;
        var goals = new float[w];
        var follows = new int[w];
        var offsets = new float[w];
        for (int slot = 0; slot < w; slot++)
        {
            follows[slot] = slot % 2 == 0 ? 0 : -1;
            offsets[slot] = slot % 2 == 0 ? -0.34f + 0.1f * slot : 0f;
            goals[slot] = slot % 2 == 0 ? v.XAt(o, LanePlanner.Step) + offsets[slot] : -3f + 0.4f * slot;
        }
        batch.StepPaths(goals, follows, offsets, moving: true);
        var paths = batch.paths;
        float stepMax = v.horSpeed * LanePlanner.Step;
        for (int slot = 0; slot < w; slot++)
        {
            float x = v.x;
            Assert.Equal(BitConverter.SingleToInt32Bits(x), BitConverter.SingleToInt32Bits(paths[slot]));
            for (int k = 1; k < LanePlanner.Samples; k++)
            {
                float goal = follows[slot] < 0 ? goals[slot] : Math.Clamp(v.XAt(o, k * LanePlanner.Step) + offsets[slot], -v.boundaryX, v.boundaryX);
                x += Math.Clamp(goal - x, -stepMax, stepMax);
                Assert.Equal(BitConverter.SingleToInt32Bits(x), BitConverter.SingleToInt32Bits(paths[k * w + slot]));
            }
        }
    }

    public static TheoryData<float, float> Remainders() => new()
    {
        { 0f, 4f }, { -0f, 4f }, { 3.9999998f, 4f }, { 4f, 4f }, { 7.9999995f, 4f }, { 8f, 4f }, { 13f, 4f },
        { -3.9999998f, 4f }, { -4f, 4f }, { -9f, 4f }, { 1e-40f, 1e-39f }, { 3f, 0f }, { -3f, -2f },
        { float.NaN, 4f }, { float.PositiveInfinity, 4f }, { 2f, float.PositiveInfinity }, { 3e38f, 2e38f },
    };

    [Theory]
    [MemberData(nameof(Remainders))]
    public void The_quick_remainder_is_the_remainder(float x, float period)
    {
        Assert.Equal(BitConverter.SingleToInt32Bits(x % period), BitConverter.SingleToInt32Bits(TrackView.Remainder(x, period)));
    }

    /// <summary>The slide rule with the remainder proper.</summary>
    static float Plain(in Obstacle o, float t)
    {
        if (!o.moving || t == 0f) return o.x;
        float b = o.slideBound;
        float u = o.x - o.boxOffset + o.dir * o.slideSpeed * t;
        float period = 4f * b;
        float m = (u + b) % period;
        if (m < 0f) m += period;
        float folded = m <= 2f * b ? -b + m : 3f * b - m;
        return folded + o.boxOffset;
    }

    static int[] Bits(ReadOnlySpan<float> values)
    {
        var bits = new int[values.Length];
        for (int i = 0; i < values.Length; i++) bits[i] = BitConverter.SingleToInt32Bits(values[i]);
        return bits;
    }
}
