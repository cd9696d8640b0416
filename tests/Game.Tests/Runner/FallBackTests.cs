using System.Numerics;
using Fletch.Game.Flow;
using Fletch.Game.Tests.Support;

namespace Fletch.Game.Tests.Runner;

/// <summary>
/// The knock-back, started as the game starts it: the runner walks into a board. At 30 frames a
/// second the hop takes two steps in the contact frame (in the contact and at its end), then one
/// at the end of every frame; the landing comes one frame after the last step, 15 frames in all.
/// </summary>
public class FallBackTests
{
    const float Dt = RunnerScene.Dt;
    const int LandingFrame = 15;

    /// <summary>A running scene with the runner on its way at x = 1 and the gun on.</summary>
    static BoardScene Running(float speed = 8f)
    {
        var s = new BoardScene(runnerSpeed: speed);
        s.run.years.maxDartInd = 10; // room for years above the start
        s.Begin();
        s.runner.pos = new Vector3(1, 0, s.runner.pos.Z);
        s.runner.node.Position = s.runner.pos;
        s.run.Tick(5);
        s.run.gun.Shoot(true);
        return s;
    }

    static Vector3 Hop(Vector3 start, float t) =>
        start + new Vector3(0, 2f * t * MathF.Sin(MathF.PI * t), -3f * t);

    [Fact]
    public void The_runner_hops_three_units_back_in_half_a_second_and_runs_on_from_where_it_landed()
    {
        var s = Running();
        var start = s.KnockBack();
        float peak = 0f;
        for (int frame = 1; frame <= LandingFrame; frame++)
        {
            if (frame > 1) s.run.Tick();
            float t = MathF.Min(1f, (frame + 1) * 2f * Dt);
            var p = s.runner.node.Position;
            var expected = Hop(start, t);
            Assert.Equal(start.X, p.X);
            Assert.Equal(expected.Y, p.Y, 4);
            Assert.Equal(expected.Z, p.Z, 4);
            Assert.Equal(frame < LandingFrame, s.runner.isDamaged);
            peak = MathF.Max(peak, p.Y);
        }
        Assert.InRange(peak, 1.1f, 1.17f);

        var landed = s.runner.node.Position;
        Assert.Equal(start.Z - 3f, landed.Z, 4);
        Assert.Equal(start.Y, landed.Y, 4);
        Assert.Equal(landed, s.runner.pos);

        s.run.Tick(10);
        var p2 = s.runner.node.Position;
        Assert.Equal(landed.Z + 10 * 8f * Dt, p2.Z, 3);
        Assert.Equal((start.X, landed.Y), (p2.X, p2.Y));
    }

    [Fact]
    public void The_gun_is_off_from_the_contact_until_the_landing_and_on_again_after_it()
    {
        var s = Running();
        Assert.True(s.gunShooting);
        s.KnockBack();
        for (int frame = 1; frame < LandingFrame; frame++)
        {
            Assert.False(s.gunShooting, $"gun on in frame {frame}");
            s.run.Tick();
        }
        Assert.True(s.gunShooting);
        Assert.Equal(GameState.Playing, s.game.gameState);
    }

    [Theory]
    [InlineData(25, 2005)]
    [InlineData(10, 2000)] // never below the first year
    [InlineData(0, 2000)]
    public void A_knock_back_costs_20_years_and_says_so(int gained, int after)
    {
        var s = Running();
        s.run.years.UpdateYear(gained);
        s.KnockBack();
        Assert.Equal(after, s.run.years.year);
        Assert.Equal("-20\nYears", s.notice.text);
        Assert.True(s.notice.sceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Landing_after_the_end_area_began_completes_the_level_and_the_success_screen_fades_in_two_seconds_later(bool midHop)
    {
        var s = Running();
        if (!midHop) s.runner.endStarted = true;
        s.KnockBack();
        s.run.Tick(5);
        // Read at the landing: set while the runner is in the air, it still counts.
        if (midHop) s.runner.endStarted = true;
        s.run.Tick(LandingFrame - 7);
        Assert.Equal(GameState.Playing, s.game.gameState);
        s.run.Tick();
        Assert.Equal(GameState.Completed, s.game.gameState);
        Assert.False(s.runner.isDamaged);
        float landedAt = s.scene.time.time;
        var landed = s.runner.node.Position;

        while (!s.success.sceneObject.ActiveSelf)
        {
            Assert.True(s.scene.time.time - landedAt < 2f + Dt, "the success screen did not come");
            s.run.Tick();
        }
        Assert.InRange(s.scene.time.time - landedAt, 2f - Dt / 2, 2f + Dt * 1.01f);
        s.run.Tick(14);
        Assert.Equal(s.game.popCurve.Evaluate(1f), s.success.alpha);
        s.run.Tick(30);
        Assert.True(s.success.sceneObject.ActiveSelf);
        Assert.False(s.failure.sceneObject.ActiveSelf);

        // The runner stands where it landed and the gun stays off.
        Assert.False(s.gunShooting);
        Assert.Equal(landed, s.runner.node.Position);
    }

    [Theory]
    [InlineData(true, 0.5f)]   // the contact frame itself
    [InlineData(false, 0.5f)]  // the frame after it
    [InlineData(false, 0.8f)]
    public void A_long_frame_ends_the_hop_at_once(bool contactFrame, float dt)
    {
        var s = Running();
        s.scene.time.maxDeltaTime = 1f;
        var start = s.KnockBack(dt: contactFrame ? dt : Dt);
        if (!contactFrame) s.run.Tick(1, dt);
        var p = s.runner.node.Position;
        Assert.Equal(start.X, p.X);
        Assert.Equal(start.Y, p.Y, 4);
        Assert.Equal(start.Z - 3f, p.Z, 4);

        // The landing follows at the end of the frame after the last step.
        if (!contactFrame) s.run.Tick();
        Assert.False(s.runner.isDamaged);
        Assert.True(s.gunShooting);
    }

    [Fact]
    public void Two_knock_backs_at_once_each_cost_20_years_and_the_runner_runs_on_after_both()
    {
        var s = Running();
        s.run.years.UpdateYear(50);
        var start = s.KnockBack(boards: 2);
        Assert.Equal(2010, s.run.years.year);
        Assert.Equal(2, s.scene.Count(RunEvent.Knockback));

        s.run.Tick(LandingFrame - 1);
        Assert.False(s.runner.isDamaged);
        Assert.True(s.gunShooting);
        // The second hop begins where the first one's opening step left the runner: a little
        // farther back and higher, still about one hop behind the boards.
        var landed = s.runner.node.Position;
        Assert.InRange(start.Z - landed.Z, 3f, 3.3f);
        Assert.InRange(landed.Y - start.Y, 0f, 0.05f);
        s.run.Tick(5);
        Assert.True(s.runner.node.Position.Z > landed.Z);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]  // near the top of the first hop
    [InlineData(12)] // the first nearly down
    public void A_knock_back_that_begins_during_another_s_hop_still_lands_the_runner_on_the_track(int framesInto)
    {
        var s = Running();
        var start = s.KnockBack();
        s.run.Tick(framesInto - 1);
        Assert.True(s.runner.node.Position.Y > 0.3f, "the runner is not in the air");
        s.KnockBack();
        Assert.Equal(2, s.scene.Count(RunEvent.Knockback));

        s.run.Tick(2 * LandingFrame);
        Assert.False(s.runner.isDamaged);
        Assert.True(s.gunShooting);
        // It runs on at the height it ran at before, where its darts meet the boards, not above it.
        float z = s.runner.node.Position.Z;
        s.run.Tick(10);
        Assert.Equal(start.Y, s.runner.node.Position.Y);
        Assert.Equal(start.Y, s.runner.pos.Y);
        Assert.Equal(z + 10 * 8f * Dt, s.runner.node.Position.Z, 3);
    }

    /// <summary>The second knock-back runs on the routine the first one left, and hops the same way from where it starts.</summary>
    [Fact]
    public void A_second_knock_back_on_the_first_ones_routine_hops_the_same_way()
    {
        var s = Running();
        var tasks = s.scene.tasks;
        List<Vector3> Hop()
        {
            var start = s.KnockBack();
            var path = new List<Vector3> { s.runner.node.Position - start };
            for (int frame = 2; frame <= LandingFrame; frame++)
            {
                s.run.Tick();
                path.Add(s.runner.node.Position - start);
            }
            Assert.False(s.runner.isDamaged);
            s.run.Tick(20);
            return path;
        }

        var first = Hop();
        Assert.Equal(1, tasks.FreeCount<Fletch.Game.Runner.PlayerMovement.KnockBack>());
        int made = tasks.RoutinesMade;
        var second = Hop();

        // The first hop made its routines (the hop's, the notice's); the second took them back from the scene.
        Assert.Equal(made, tasks.RoutinesMade);
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i].Y, second[i].Y, 4);
            Assert.Equal(first[i].Z, second[i].Z, 4);
        }
    }
}
