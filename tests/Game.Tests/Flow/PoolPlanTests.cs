using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Game.Flow;
using Fletch.Game.Runner;
using Fletch.Game.Session;
using Fletch.Game.Tests.Session;
using Fletch.Game.Tests.Support;
using Fletch.Game.Track;

namespace Fletch.Game.Tests.Flow;

/// <summary>
/// The pool plan reads what a level can need from its data: darts from the gun's top fire rate,
/// the longest range and the dart speed; chest boxes exactly as the end lays them; a spawner's
/// copies from its spacing and how far it looks, or from every slot of the run for copies that may
/// never come back. The shipped level, played to its end, makes nothing more in play.
/// </summary>
public class PoolPlanTests
{
    /// <summary>
    /// The test runner's gun fires once a cycle of its 1-second clip at SpeedMul = 0.3 × the top
    /// fire-rate level: 1.5 darts a second at level 5, 3 at level 10. In flight at once: the rate
    /// × (the range's flight time + two frames of a third of a second), and one more.
    /// </summary>
    [Theory]
    [InlineData(5f, 50f, 20f, 6)]    // 1.5 × (2.5 + 0.67) = 4.75
    [InlineData(5f, 50f, 40f, 4)]    // 1.5 × (1.25 + 0.67) = 2.875: faster darts are out for less
    [InlineData(5f, 100f, 20f, 10)]  // 1.5 × (5 + 0.67) = 8.5: a longer range keeps more out
    [InlineData(10f, 50f, 20f, 11)]  // 3 × (2.5 + 0.67) = 9.5: a higher fire rate sends more
    public void Darts_are_those_in_flight_at_the_top_fire_rate_over_the_longest_range(float topLevel, float maxRange, float speed, int darts)
    {
        var data = new BulletData { moveSpeed = speed, curSpeed = 2, minSpeed = 1, maxSpeed = topLevel, range = 12, minRange = 5, maxRange = maxRange, bulletPower = 1 };
        var s = new RunnerScene(data);

        Assert.Equal(darts, PoolPlan.Of(s.scene).CopiesOf(s.dartTemplate));
    }

    /// <summary>Line i takes template round(i / lines × 2) of three, three boxes a line.</summary>
    [Theory]
    [InlineData(1, 3, 0, 0)]
    [InlineData(3, 3, 6, 0)]
    [InlineData(4, 6, 3, 3)]
    [InlineData(10, 9, 15, 6)]
    public void Chest_boxes_are_exactly_the_lines_the_end_lays_of_each_template(int lines, int first, int second, int third)
    {
        var s = new EndScene(cols: lines);
        var plan = PoolPlan.Of(s.scene);
        plan.MakeIn(s.scene);

        Assert.Equal((first, second, third), (plan.CopiesOf(s.chestTemplates[0]), plan.CopiesOf(s.chestTemplates[1]), plan.CopiesOf(s.chestTemplates[2])));
        Assert.True(s.TickUntil(() => s.end.linesLaid == lines), "the end did not lay its lines");
        Assert.Equal(0, s.scene.CopiesMade);
        Assert.All(s.chestTemplates, t => Assert.Equal(0, s.scene.HeldCount(t)));
    }

    /// <summary>
    /// Sets 15 apart (spacing 10, layout slots at z 0 and 5), looked for 30 ahead, up to z 1000: 69
    /// sets over the run, no group twice in a row, so at most 35 of each group's. A copy that goes
    /// back 5 behind the runner is alive in at most ⌈(30 + 15 + 5) / 15⌉ + 1 + 1 = 6 sets; one with
    /// no despawn counts for every slot its group can take.
    /// </summary>
    [Theory]
    [InlineData(true, 12)]
    [InlineData(false, 70)]
    public void A_spawners_copies_are_those_alive_at_once_or_every_slot_for_copies_that_never_come_back(bool comesBack, int copies)
    {
        var s = new TrackScene();
        var template = s.world.scene.CreateTemplateObject("Post");
        template.AddComponent<Engine.Rendering.MeshRenderer>();
        if (comesBack) template.AddComponent<AutoDestruct>().destructionDis = 5f;
        s.world.scene.RegisterTemplate(template);
        s.AddObstacleSpawner([0f, 5f], groups: 2, sp => sp.obsList[0].obsList = [template]);
        s.Begin();

        Assert.Equal(copies, PoolPlan.Of(s.world.scene).CopiesOf(template));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_shipped_level_played_to_its_end_makes_no_copy_and_no_routine_in_play(int seed, bool autoplay)
    {
        var session = new GameSession(ShippedLevelTests.LevelPath(), seed, new Log(new MemoryLogSink()));
        var summary = new HeadlessRun(session, new SimulationOptions { seed = seed, autoplay = autoplay, untilComplete = true }, null).Play();

        Assert.True(summary.completed);
        Assert.Equal((0, 0), (session.scene.CopiesMade, session.scene.tasks.RoutinesMade));
    }
}
