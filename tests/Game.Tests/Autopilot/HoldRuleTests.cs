using Fletch.Game.Autopilot;
using static Fletch.Game.Tests.Autopilot.HandTrack;

namespace Fletch.Game.Tests.Autopilot;

/// <summary>
/// The expert holding its plan between fresh ones (<see cref="HoldRule"/>) takes and leaves the
/// same things on the track as a planner scoring every plan every frame: the same gate of a pair,
/// the same year gate, the coin, the way around a board it cannot break — while it does hold,
/// most frames.
/// </summary>
public class HoldRuleTests
{
    const int HoldFrames = 8;

    /// <summary>
    /// Each situation: where the runner starts across the track, what is laid ahead (and changes
    /// on the way), and what a fresh plan every frame walks through or picks up, by the order laid.
    /// </summary>
    static (float startX, Obstacle[] laid, int[] taken) Situation(string name, HandTrack track)
    {
        var row = new object();
        switch (name)
        {
            case "two gates, the left better": return (0f, [Gate(-2.3f, 30f, 1.0f), Gate(2.3f, 30f, -0.5f)], [0]);
            case "two gates, the far one better": return (-2f, [Gate(-2.3f, 40f, -0.5f), Gate(2.3f, 40f, 1.0f, rateKind: false)], [1]);
            case "two bad gates": return (0f, [Gate(-2.3f, 30f, -0.5f), Gate(2.3f, 30f, -1.0f)], []);
            case "the far gate pumped past the near one as the runner comes":
                track.Change(1, 23f, 1.8f);
                return (-2f, [Gate(-2.3f, 30f, 0.5f), Gate(2.3f, 30f, -0.5f)], [1]);
            case "year gates of 20 and 40 years": return (0f, [YearGate(-2.25f, 25f, 20f, row), YearGate(2.25f, 25f, 40f, row)], [1]);
            case "a sliding gate worth walking through": return (0f, [Sliding(Gate(0f, 35f, 1.5f), 2f, 2f)], [0]);
            case "a coin to one side": return (0f, [Coin(2.5f, 20f)], [0]);
            case "a board it cannot break in its lane": return (0f, [Board(0f, 25f, 400f)], []);
            case "a board sliding across the lanes": return (0f, [Sliding(Board(-2f, 20f, 400f), 2.5f, 2.5f)], []);
            case "boards sliding across the lanes one after another":
                return (1f, [Sliding(Board(-2f, 15f, 400f), 3f, 2.5f), Sliding(Board(1f, 25f, 400f), 2f, 2.5f), Sliding(Board(2.5f, 35f, 400f), 3f, 2.5f)], []);
            case "two boards across the lanes, a coin between": return (0f, [Board(-2f, 20f, 400f), Board(2f, 20f, 400f), Coin(0f, 20f)], [2]);
            case "a board, then a gate pair": return (1f, [Board(0f, 15f, 400f), Gate(-2.3f, 40f, 1.0f), Gate(2.3f, 40f, 0.5f)], [1]);
            default: throw new ArgumentException(name);
        }
    }

    public static TheoryData<string> Situations() =>
    [
        "two gates, the left better",
        "two gates, the far one better",
        "two bad gates",
        "the far gate pumped past the near one as the runner comes",
        "year gates of 20 and 40 years",
        "a sliding gate worth walking through",
        "a coin to one side",
        "a board it cannot break in its lane",
        "a board sliding across the lanes",
        "boards sliding across the lanes one after another",
        "two boards across the lanes, a coin between",
        "a board, then a gate pair",
    ];

    [Theory]
    [MemberData(nameof(Situations))]
    public void Holding_the_plan_takes_and_leaves_what_a_fresh_plan_each_frame_does(string situation)
    {
        var track = new HandTrack();
        var (startX, laid, taken) = Situation(situation, track);
        foreach (var o in laid) track.Add(o);

        var everyFrame = new LanePlanner();
        Assert.Equal(taken, track.Run(startX, v => everyFrame.Choose(v, Dt)));

        var planner = new LanePlanner();
        var rule = new HoldRule(HoldFrames);
        int frames = 0, held = 0;
        var holding = track.Run(startX, v =>
        {
            frames++;
            if (!rule.Due(v, Dt) && planner.Hold(v, Dt))
            {
                rule.Held();
                held++;
                return planner.goalX;
            }
            float goal = planner.Choose(v, Dt);
            rule.Planned(v, Dt);
            return goal;
        });

        Assert.Equal(taken, holding);
        Assert.True(held > frames / 2, $"{situation}: held {held} of {frames} frames");
    }

    [Fact]
    public void Something_laid_or_taken_a_new_frame_time_or_something_near_makes_it_plan_afresh()
    {
        // A board 10 ahead: near (half a second ahead) once the runner is 5.7 on, at frame 22.
        var track = new HandTrack().Add(Board(0f, 10f, 400f));
        var rule = new HoldRule(HoldFrames);
        var lines = new List<string>();
        track.Run(0f, v =>
        {
            lines.Add(rule.Due(v, Dt) ? "plan" : "hold");
            if (lines[^1] == "plan") rule.Planned(v, Dt); else rule.Held();
            return v.x;
        });
        // Far off, a fresh plan every eighth frame; near, every other frame.
        Assert.Equal(["plan", "hold", "hold", "hold", "hold", "hold", "hold", "hold", "plan"], lines.GetRange(0, 9));
        Assert.Equal(["plan", "hold", "hold", "hold", "hold", "hold", "plan", "hold", "plan", "hold"], lines.GetRange(16, 10));

        var v = new TrackView { z = 0f };
        rule.Planned(v, Dt);
        Assert.False(rule.Due(v, Dt));
        Assert.True(rule.Due(v, 1f / 20f));
        v.changes++;
        Assert.True(rule.Due(v, Dt));
        rule.Reset();
        v.changes--;
        Assert.True(rule.Due(v, Dt));
    }
}
