/*
 * Checks how the runner moves, steers, turns and fires, using a small scene advanced frame by
 * frame. A test builds a RunnerScene, gives it input with Feed (axis, touches, drag in pixels),
 * advances it with Tick, then reads the runner's position, rotation or touchAxis. Feed comes
 * before the Tick that should see it, and loops feed again each frame. Expected numbers follow
 * from speed times time, with RunnerScene.Dt as the default frame.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Game.Flow;
using Fletch.Game.Tests.Support;

namespace Fletch.Game.Tests.Runner;

public class PlayerMovementTests
{
    /// <summary>
    /// Angles above 180 are wrapped to negatives, so a left turn of 10 degrees reads as -10 and not
    /// 350, and differences between frames stay small.
    /// </summary>
    static float Yaw(RunnerScene s) => MathUtil.ToEuler(s.runner.node.Rotation).Y is var y && y > 180 ? y - 360 : y;

    [Fact]
    public void Runs_forward_at_its_speed_and_keeps_its_height()
    {
        var s = new RunnerScene(verSpeed: 8f);
        // At 8 units a second, z = 8 after 30 default frames means that those frames make up one
        // second.
        s.Tick(30);
        var p = s.runner.node.Position;
        Assert.Equal(8f, p.Z, 3);
        Assert.Equal(0f, p.Y);
        Assert.Equal(0f, p.X);
    }

    [Theory]
    [InlineData(1f, 0, 0f)]     // keys held right
    [InlineData(-1f, 0, 0f)]    // keys held left
    [InlineData(0f, 1, 500f)]   // a long fast drag right
    [InlineData(1f, 1, 500f)]   // both together
    public void Never_leaves_the_track(float axis, int touches, float dx)
    {
        var s = new RunnerScene(horSpeed: 20f, boundaryX: 3f);
        for (int i = 0; i < 120; i++)
        {
            s.Feed(axis, touches, dx);
            s.Tick();
            Assert.InRange(s.runner.node.Position.X, -3f, 3f);
        }
        // Exact equality shows the runner is held on the edge itself. Only the sign of axis + dx
        // matters: 1 + 500 gives +3, and -1 + 0 gives -3.
        Assert.Equal(3f * MathF.Sign(axis + dx), s.runner.node.Position.X);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)] // landscape: the level is shown 607.5 pixels wide
    public void The_same_part_of_the_level_dragged_moves_the_runner_as_far_in_any_window(int width, int height)
    {
        var s = new RunnerScene(horSpeed: 6f, boundaryX: 3f, touchDeltaX: 20f);
        s.scene.screen.width = width;
        s.scene.screen.height = height;
        // A slow drag right across a tenth of the level's shown width, over 20 frames.
        float shownWidth = 1080f * MathF.Min(width / 1080f, height / 1920f);
        // In the landscape window this feeds 607.5 / 200, about 3.04 pixels a frame, against 5.4
        // at the reference size.
        for (int i = 0; i < 20; i++) { s.Feed(0, 1, shownWidth / 10f / 20f); s.Tick(); }
        // Touch steering runs down gradually after release, so the ten extra frames include that
        // last glide in the compared position.
        s.Feed();
        s.Tick(10);

        Assert.Equal(ReferenceDrag(), s.runner.node.Position.X, 4);
    }

    /// <summary>Where the same drag leaves the runner at the reference size.</summary>
    static float ReferenceDrag()
    {
        var s = new RunnerScene(horSpeed: 6f, boundaryX: 3f, touchDeltaX: 20f);
        s.scene.screen.width = 1080;
        s.scene.screen.height = 1920;
        // 5.4 pixels a frame stays well below the 20 of full steer. A saturated drag would move
        // the runner equally far in every window and hide a scaling error.
        for (int i = 0; i < 20; i++) { s.Feed(0, 1, 108f / 20f); s.Tick(); }
        s.Feed();
        s.Tick(10);
        Assert.InRange(s.runner.node.Position.X, 0.3f, 3f); // it did steer, and not to the edge
        return s.runner.node.Position.X;
    }

    [Fact]
    public void Touch_steering_is_slew_limited_both_ways()
    {
        var s = new RunnerScene(touchDeltaX: 20f);
        // A finger moving three times the full-steer distance per frame still steers at most 1.
        s.Feed(0, 1, 60f);
        s.Tick(1, 0.05f);
        // The limit is 4 per second: 0.05 s times 4 allows a change of 0.2.
        Assert.Equal(0.2f, s.runner.touchAxis, 5);
        for (int i = 0; i < 10; i++) { s.Feed(0, 1, 60f); s.Tick(1, 0.05f); }
        Assert.Equal(1f, s.runner.touchAxis);

        // Lifting the finger: one frame of 0.05 s lowers it by 0.2 ...
        s.Feed(0, 0, 0);
        s.Tick(1, 0.05f);
        Assert.Equal(0.8f, s.runner.touchAxis, 5);

        // ... and from full deflection it is back at exactly 0 within 0.25 s (frames of 1/16 s).
        for (int i = 0; i < 10; i++) { s.Feed(0, 1, 60f); s.Tick(1, 0.05f); }
        s.Feed(0, 0, 0);
        // Three frames take off 3 / 16 * 4 = 0.75. Sixteenths are exact in binary, so the checks
        // here need no tolerance.
        s.Tick(3, 1f / 16f);
        Assert.Equal(0.25f, s.runner.touchAxis);
        s.Tick(1, 1f / 16f);
        Assert.Equal(0f, s.runner.touchAxis);
    }

    [Fact]
    public void Axis_and_touch_add_up()
    {
        var s = new RunnerScene(horSpeed: 3f, boundaryX: 100f);
        // Fifteen frames are half a second, twice what touch steering needs to reach 1; the wide
        // boundary keeps clamping out of the measured step.
        for (int i = 0; i < 15; i++) { s.Feed(1f, 1, 20f); s.Tick(); } // both reach full deflection
        float x0 = s.runner.node.Position.X;
        s.Feed(1f, 1, 20f);
        s.Tick();
        // Two full deflections at speed 3 move 2 * 3 / 30 = 0.2 units in one frame.
        Assert.Equal(2f * 3f * RunnerScene.Dt, s.runner.node.Position.X - x0, 4);
    }

    [Fact]
    public void Turns_toward_the_axis_at_most_100_degrees_per_second()
    {
        var s = new RunnerScene();
        for (int i = 0; i < 12; i++) { s.Feed(1f); s.Tick(); }
        float before = Yaw(s);
        s.Feed(1f); s.Tick();
        // One default frame allows 100 / 30, about 3.33 degrees; the small addition absorbs float
        // rounding.
        Assert.InRange(Yaw(s) - before, 0f, 100f * RunnerScene.Dt + 1e-3f);
        for (int i = 0; i < 30; i++) { s.Feed(1f); s.Tick(); }
        Assert.Equal(30f, Yaw(s), 2);
    }

    [Fact]
    public void Touch_alone_does_not_turn_the_runner()
    {
        var s = new RunnerScene(boundaryX: 100f);
        for (int i = 0; i < 30; i++) { s.Feed(0f, 1, 20f); s.Tick(); }
        // Proves that the touch did steer, so the zero yaw below is not just a runner left without
        // input.
        Assert.True(s.runner.node.Position.X > 1f);
        Assert.Equal(0f, Yaw(s), 3);
    }

    [Theory]
    [InlineData(GameState.Completed, false)]
    [InlineData(GameState.Failed, false)]
    [InlineData(GameState.Playing, true)]
    public void Stands_still_unless_playing_and_unhurt(GameState state, bool damaged)
    {
        var s = new RunnerScene();
        // Gets the runner moving, turned and partly touch-steered first, so that a frozen value
        // differs from a starting one.
        for (int i = 0; i < 5; i++) { s.Feed(1f, 1, 10f); s.Tick(); }
        s.game.gameState = state;
        s.runner.isDamaged = damaged;
        var pos = s.runner.node.Position;
        var rot = s.runner.node.Rotation;
        float touch = s.runner.touchAxis;
        for (int i = 0; i < 10; i++) { s.Feed(1f, 1, 10f); s.Tick(); }
        Assert.Equal(pos, s.runner.node.Position);
        Assert.Equal(rot, s.runner.node.Rotation);
        // The touch steering is frozen as well: it neither builds up nor runs down while the
        // runner stands still.
        Assert.Equal(touch, s.runner.touchAxis);
    }

    [Fact]
    public void A_ramp_factor_counts_for_one_frame_only()
    {
        var s = new RunnerScene(verSpeed: 6f);
        s.Tick();
        float z0 = s.runner.node.Position.Z;
        // Set once and not reset by the test, so the second step falling from 0.4 to 0.2 units
        // shows that the frame used the factor up.
        s.runner.speedMul = 2f;
        s.Tick();
        float z1 = s.runner.node.Position.Z;
        s.Tick();
        Assert.Equal(2f * 6f * RunnerScene.Dt, z1 - z0, 4);
        Assert.Equal(6f * RunnerScene.Dt, s.runner.node.Position.Z - z1, 4);
    }

    [Theory]
    [InlineData(0f, 3f)]    // on start: one step above the level's 2
    [InlineData(100f, 10f)] // beyond the top stays at the top
    [InlineData(-100f, 1f)] // a large cut stays at the bottom
    public void Fire_rate_level_is_clamped_and_drives_the_gun(float inc, float expected)
    {
        var s = new RunnerScene();
        // The first tick applies the starting level; SetSpeed then works from 3, so 3 + 100 is cut
        // to 10 and 3 - 100 is raised to 1.
        s.Tick();
        if (inc != 0f) s.runner.SetSpeed(inc);
        Assert.Equal(expected, s.runner.bulletData.curSpeed);
        Assert.Equal(expected * 0.3f, s.gun.gunAnim.GetFloat(AnimatorParameter.SpeedMul), 5);
    }

    [Theory]
    [InlineData(0f, 13f)]
    [InlineData(100f, 40f)]
    [InlineData(-100f, 5f)]
    public void Range_is_clamped(float inc, float expected)
    {
        var s = new RunnerScene();
        s.Tick();
        // Changes start from 13, and both large ones overshoot the limits of 5 and 40.
        if (inc != 0f) s.runner.SetRange(inc);
        Assert.Equal(expected, s.runner.bulletData.range);
    }
}
