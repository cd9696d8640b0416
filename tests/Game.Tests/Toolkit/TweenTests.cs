/*
 * Drives the tweens of ExtensionMethod one frame at a time and compares what they move with values
 * worked out by hand. A test builds its own TweenScene, starts a tween through s.Start, advances
 * it with s.Tick(frames, dt) and then reads the node, rect, canvas group or material. Since Start
 * already makes the step at progress 0, the progress after n ticks is n × speed × dt, and a task
 * whose progress has just reached 1 still counts as running until the next tick. The later tests
 * check two interruptions: the owner being switched off and the game clock being paused.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.Tasks;
using Fletch.Engine.UI;
using Fletch.Toolkit;

namespace Fletch.Game.Tests.Toolkit;

/// <summary>
/// The tweens as frame tasks: the first step runs when the owner starts one, each frame's end
/// makes one more step, and the step after the progress reaches 1 applies the final state.
/// Frame times are chosen so the progress lands on exact binary fractions.
/// </summary>
public class TweenTests
{
    /// <summary>Speed 4 at 1/32 s a frame: the progress grows by 1/8 a frame and reaches 1 after 8 frames.</summary>
    const float Dt = 1f / 32f;
    /// <summary>
    /// The step counts in the test rows rest on Speed × Dt being 1/8, so 4 steps mean a progress of
    /// 0.5. Changing either constant alone shifts the expected values.
    /// </summary>
    const float Speed = 4f;

    /// <summary>
    /// The curve value equals the progress, so an expected fraction can be read straight from the
    /// step count.
    /// </summary>
    static AnimationCurve Linear() => AnimationCurve.Linear01();

    /// <summary>Starts below 0, overshoots to 1.6 half way and ends at 1.</summary>
    static AnimationCurve Overshoot() => new(new Keyframe(0, -0.5f, 0, 0), new Keyframe(0.5f, 1.6f, 0, 0), new Keyframe(1, 1, 0, 0));

    /// <summary>
    /// The tolerance bounds the length of the whole difference, not each axis by itself.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Anchor positions here run to hundreds of units, where floats are spaced more coarsely than
    /// near 1, hence a wider default than for Vector3.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the two rotations, so the tolerance reads in degrees and not
    /// in quaternion components.
    /// </summary>
    static void AssertTurn(Quaternion expected, Quaternion actual, float degrees = 0.05f) =>
        Assert.True(MathUtil.Angle(expected, actual) <= degrees, $"off by {MathUtil.Angle(expected, actual)} degrees");

    // ---------- MoveObject ----------

    /// <summary>A node under a moved and turned parent, so world and local placement differ.</summary>
    static Node Glider(TweenScene s)
    {
        var parent = s.Create("Parent");
        parent.node.Position = new Vector3(1, 2, 3);
        parent.node.Rotation = MathUtil.Euler(0, 90, 0);
        var obj = s.Create("Glider", parent);
        // Set after parenting and in world terms: the glider starts at the world origin, turned 30
        // degrees, whatever the parent's placement. A tween that wrote local values would land
        // elsewhere.
        obj.node.Position = new Vector3(0, 0, 0);
        obj.node.Rotation = MathUtil.Euler(0, 30, 0);
        return obj.node;
    }

    /// <summary>
    /// Seen from the origin start, a quarter of the way is (1, 0, 2) and half way is (2, 0, 4).
    /// </summary>
    static readonly Vector3 GlideTarget = new(4, 0, 8);
    /// <summary>
    /// This is 90 degrees on from the glider's starting 30, so half the turn stands at 75 degrees.
    /// </summary>
    static readonly Quaternion GlideTurn = MathUtil.Euler(0, 120, 0);

    [Theory]
    // Speed 1 at 1/16 s: 16 steps. The rotation follows the raw progress; the position the clamped curve.
    [InlineData(false, 4, 0.25f, 0.25f)]
    [InlineData(false, 8, 0.5f, 0.5f)]
    [InlineData(true, 0, 0f, 0f)]     // curve at -0.5: held at the start
    [InlineData(true, 8, 1f, 0.5f)]   // curve at 1.6: held at the target, while the turn is half way
    [InlineData(true, 12, 1f, 0.75f)]
    [InlineData(true, 16, 1f, 1f)]
    public void MoveObject_moves_along_the_clamped_curve_and_turns_with_the_raw_progress(bool overshoot, int steps, float along, float turned)
    {
        var s = new TweenScene();
        var obj = Glider(s);
        // Both start values are read before Start, because the first step already runs inside it.
        var start = obj.Position;
        var startRot = obj.Rotation;
        var task = s.Start(ExtensionMethod.MoveObject(obj, GlideTarget, GlideTurn, 1f, true, overshoot ? Overshoot() : Linear(), false));
        s.Tick(steps, 1f / 16f);

        // Holds for the 16-step rows too: the progress is then exactly 1, and the final state
        // waits for one more tick.
        Assert.True(task.isRunning);
        AssertNear(start + (GlideTarget - start) * along, obj.Position);
        AssertTurn(Quaternion.Slerp(startRot, GlideTurn, turned), obj.Rotation);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void MoveObject_ends_exactly_on_its_target_with_the_active_flag_asked_for(bool isActive, bool destroy)
    {
        var s = new TweenScene();
        var obj = Glider(s);
        // 0.3 s frames: the progress goes 0.3, 0.6, 0.9, 1.2 — the last step passes 1 before the final state.
        var task = s.Start(ExtensionMethod.MoveObject(obj, GlideTarget, GlideTurn, 1f, isActive, Linear(), destroy));
        // With 0.3 s frames the progress skips over 1, so this checks that the position and the
        // turn are held at the target and not carried past it.
        s.Tick(4, 0.3f);
        Assert.True(task.isRunning);
        AssertTurn(GlideTurn, obj.Rotation); // no overshoot of the turn at a progress of 1.2
        AssertNear(GlideTarget, obj.Position);

        // The fifth frame applies the final state: the active flag, the destruction if asked for,
        // and the exact placement.
        s.Tick(1, 0.3f);
        Assert.False(task.isRunning);
        Assert.Equal(isActive, obj.sceneObject.ActiveSelf);
        Assert.Equal(destroy, obj.sceneObject.isDestroyed);
        if (destroy) return; // a destroyed object leaves its parent, so its placement means nothing more
        // Tighter tolerances than during the run, since the final state has to be the target
        // itself and not a close approach.
        AssertNear(GlideTarget, obj.Position, 1e-5f);
        AssertTurn(GlideTurn, obj.Rotation, 1e-3f);
    }

    // ---------- MoveAnchorPos ----------

    static UIRect Notice(TweenScene s)
    {
        // Created switched off, so finding it active during a run shows that the tween switched it
        // on.
        var rect = s.Create("Notice", active: false).AddComponent<UIRect>();
        rect.anchoredPosition = new Vector2(100, -200);
        return rect;
    }

    static readonly Vector3 NoticeTarget = new(300, 50, 999); // z is not used

    [Theory]
    [InlineData(false, 0, 0f)]
    [InlineData(false, 4, 0.5f)]
    [InlineData(false, 6, 0.75f)]
    [InlineData(true, 0, 0f)]   // curve below 0 held at the start
    [InlineData(true, 4, 1f)]   // curve above 1 held at the target
    [InlineData(true, 8, 1f)]
    public void MoveAnchorPos_switches_the_rect_on_and_slides_along_the_clamped_curve(bool overshoot, int steps, float along)
    {
        var s = new TweenScene();
        var rect = Notice(s);
        // The final flag asked for is false, so the active state checked below can only come from
        // the running tween, not from its end.
        var task = s.Start(ExtensionMethod.MoveAnchorPos(rect, NoticeTarget, Speed, false, overshoot ? Overshoot() : Linear()));
        s.Tick(steps, Dt);

        Assert.True(task.isRunning);
        Assert.True(rect.sceneObject.ActiveSelf);
        var start = new Vector2(100, -200);
        // Half way from (100, -200) to (300, 50) is (200, -75). The last overshoot row expects the
        // target because that curve comes back to 1 at its end.
        AssertNear(start + (new Vector2(300, 50) - start) * along, rect.anchoredPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MoveAnchorPos_ends_on_the_target_and_takes_the_active_flag_asked_for(bool isActive)
    {
        var s = new TweenScene();
        var rect = Notice(s);
        var task = s.Start(ExtensionMethod.MoveAnchorPos(rect, NoticeTarget, Speed, isActive, Overshoot()));
        // Eight frames bring the progress to 1 and the ninth applies the final state.
        s.Tick(9, Dt);

        Assert.False(task.isRunning);
        // Compared exactly: neither the overshoot on the way nor rounding may leave a trace in the
        // final position.
        Assert.Equal(new Vector2(300, 50), rect.anchoredPosition);
        Assert.Equal(isActive, rect.sceneObject.ActiveSelf);
    }

    // ---------- OpenCanvasGroup ----------

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(2, 0.25f)]
    [InlineData(4, 0.5f)]
    [InlineData(8, 1f)]
    public void OpenCanvasGroup_fades_the_alpha_along_the_curve(int steps, float alpha)
    {
        var s = new TweenScene();
        var group = s.Create("Screen", active: false).AddComponent<CanvasGroup>();
        // A leftover value that differs from all the expected ones. The row with 0 steps therefore
        // shows that starting the tween overwrites it at once.
        group.alpha = 0.7f;
        var task = s.Start(ExtensionMethod.OpenCanvasGroup(group, Speed, true, Linear()));
        s.Tick(steps, Dt);

        Assert.True(task.isRunning);
        Assert.True(group.sceneObject.ActiveSelf);
        Assert.Equal(alpha, group.alpha, 4);
    }

    [Fact]
    public void OpenCanvasGroup_passes_the_curve_value_to_the_alpha_unclamped()
    {
        var s = new TweenScene();
        var group = s.Create("Screen").AddComponent<CanvasGroup>();
        s.Start(ExtensionMethod.OpenCanvasGroup(group, Speed, true, Overshoot()));
        // Read before any tick, so this is the value written by the step inside Start. MoveObject
        // and MoveAnchorPos hold the same curve at 0 here.
        Assert.Equal(-0.5f, group.alpha);
        s.Tick(4, Dt);
        Assert.Equal(1.6f, group.alpha, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OpenCanvasGroup_ends_with_the_curve_value_at_1_and_the_visibility_asked_for(bool visible)
    {
        var s = new TweenScene();
        var group = s.Create("Screen", active: false).AddComponent<CanvasGroup>();
        // The curve ends at 0.9 and not at 1, which tells a final alpha taken from the curve apart
        // from one simply set to 1.
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 0.9f, 0, 0));
        var task = s.Start(ExtensionMethod.OpenCanvasGroup(group, Speed, visible, curve));
        s.Tick(9, Dt);

        Assert.False(task.isRunning);
        Assert.Equal(visible, group.sceneObject.ActiveSelf);
        Assert.Equal(0.9f, group.alpha);
    }

    // ---------- Roll ----------

    [Fact]
    public void Roll_with_the_dart_change_arguments_turns_once_about_up_from_and_back_to_a_half_turn()
    {
        var s = new TweenScene();
        var parent = s.Create("Runner");
        // With the parent turned 40 degrees, a roll applied to the world rotation would be 40
        // degrees off in the local readings below.
        parent.node.Rotation = MathUtil.Euler(0, 40, 0);
        var gun = s.Create("Gun", parent, active: false);
        var half = MathUtil.Euler(0, 180, 0);
        // Speed 2 at 1/16 s: 8 steps.
        var task = s.Start(ExtensionMethod.Roll(gun.node, half, MathUtil.Up, 2f, Linear(), true, true));
        // The gun was created inactive, so Start alone must have switched it on, before any frame
        // has passed.
        Assert.True(gun.ActiveSelf);
        AssertTurn(half, gun.node.LocalRotation);

        s.Tick(4, 1f / 16f);
        AssertTurn(Quaternion.Identity, gun.node.LocalRotation); // 180 + 180 degrees
        // Six of the eight steps are a progress of 0.75, or 270 degrees added to the starting 180.
        s.Tick(2, 1f / 16f);
        AssertTurn(MathUtil.Euler(0, 270 + 180, 0), gun.node.LocalRotation);

        // Steps seven and eight complete the turn, and the ninth tick ends the task on the
        // rotation it started from.
        s.Tick(3, 1f / 16f);
        Assert.False(task.isRunning);
        AssertTurn(half, gun.node.LocalRotation);
        Assert.True(gun.ActiveSelf);
    }

    // ---------- BlewUpScale ----------

    [Theory]
    [InlineData(0, 0f, true)]
    [InlineData(2, 0.70710677f, true)]
    [InlineData(4, 1f, true)]     // half time: orgScale × 1.3
    [InlineData(6, 0.70710677f, true)]
    [InlineData(8, 0f, true)]     // the last step: back at rest (sin π held at 0)
    [InlineData(9, 0f, false)]    // final state
    public void BlewUpScale_swells_by_inc_times_the_rest_scale_at_half_time_and_settles(int steps, float swell, bool running)
    {
        var s = new TweenScene();
        var obj = s.Create("Label").node;
        var rest = new Vector3(2f, 1f, 0.5f);
        obj.LocalScale = new Vector3(9, 9, 9); // the tween works from the rest scale it is given
        var task = s.Start(ExtensionMethod.BlewUpScale(obj, rest, 0.3f, Speed));
        s.Tick(steps, Dt);

        Assert.Equal(running, task.isRunning);
        // The swell is sin(π × progress). After 2 steps the progress is 0.25 and the sine 0.7071,
        // so the rest X of 2 becomes 2 × (1 + 0.3 × 0.7071), about 2.424.
        AssertNear(rest * (1f + 0.3f * swell), obj.LocalScale);
        // At both ends the scale must equal the rest scale exactly, so that a tiny remainder of
        // sin π fails even though the check above would let it through.
        if (swell == 0f) Assert.Equal(rest, obj.LocalScale);
    }

    [Fact]
    public void BlewUpScale_ends_quietly_once_its_object_is_destroyed()
    {
        var s = new TweenScene();
        var obj = s.Create("Label").node;
        var task = s.Start(ExtensionMethod.BlewUpScale(obj, Vector3.One, 0.3f, Speed));
        s.Tick(3, Dt);
        s.scene.Destroy(obj.sceneObject); // gone at the end of the next frame
        s.Tick(1, Dt);
        // Read once the destruction has taken effect. A scale above 1 shows that the tween was
        // caught in mid-swell, so any later step would change it.
        var swollen = obj.LocalScale;
        Assert.True(swollen.X > 1f);

        // Enough frames for the tween to have finished. Had it gone on writing, the scale would be
        // back at 1 and no longer the swollen value.
        s.Tick(8, Dt);
        Assert.False(task.isRunning);
        Assert.Equal(swollen, obj.LocalScale);
        Assert.Equal(0, s.logSink.ErrorCount);
    }

    // ---------- BlinKFlash ----------

    [Theory]
    [InlineData(0, 0f, true)]
    [InlineData(2, 0.28284273f, true)]
    [InlineData(4, 0.4f, true)]
    [InlineData(6, 0.28284273f, true)]
    [InlineData(8, 0f, true)]
    [InlineData(9, 0f, false)]
    public void BlinKFlash_raises_flash_to_max_at_half_time_on_the_renderers_own_material(int steps, float flash, bool running)
    {
        var s = new TweenScene();
        var shared = new Material { name = "gate" };
        // Above the tween's maximum of 0.4 and unlike any expected value, so a write to the shared
        // material would show.
        shared.SetFloat(MaterialProperty.Flash, 0.9f);
        var gate = s.Create("Gate");
        var renderer = gate.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = [shared];
        var neighbour = s.Create("Neighbour").AddComponent<MeshRenderer>();
        neighbour.sharedMaterials = [shared];

        var task = s.Start(ExtensionMethod.BlinKFlash(gate.node, Speed, 0.4f));
        s.Tick(steps, Dt);

        Assert.Equal(running, task.isRunning);
        // The flash is 0.4 × sin(π × progress): 0.4 × 0.7071 = 0.2828 after 2 steps and the full
        // 0.4 after 4.
        Assert.Equal(flash, renderer.material.GetFloat(MaterialProperty.Flash), 5);
        Assert.NotSame(shared, renderer.sharedMaterial);
        // The shared material keeps its 0.9 and the neighbour still refers to it, so flashing one
        // gate leaves others with the same material alone.
        Assert.Equal(0.9f, shared.GetFloat(MaterialProperty.Flash));
        Assert.Same(shared, neighbour.sharedMaterial);
    }

    // ---------- owner switched off ----------

    [Fact]
    public void Switching_the_owner_off_half_way_leaves_every_tweened_object_where_it_was()
    {
        var s = new TweenScene();
        var glider = Glider(s);
        var gliderStart = glider.Position;
        var notice = Notice(s);
        var screen = s.Create("Screen", active: false).AddComponent<CanvasGroup>();
        var label = s.Create("Label").node;
        var gate = s.Create("Gate");
        var mesh = gate.AddComponent<MeshRenderer>();
        mesh.sharedMaterials = [new Material { name = "gate" }];

        // This tween would end by destroying the glider, and the next two by switching their
        // objects off. The checks that all three are still there and active therefore prove that
        // no final state was applied.
        s.Start(ExtensionMethod.MoveObject(glider, GlideTarget, GlideTurn, Speed, false, Linear(), true));
        s.Start(ExtensionMethod.MoveAnchorPos(notice, NoticeTarget, Speed, false, Linear()));
        s.Start(ExtensionMethod.OpenCanvasGroup(screen, Speed, false, Linear()));
        s.Start(ExtensionMethod.BlewUpScale(label, Vector3.One, 0.3f, Speed));
        s.Start(ExtensionMethod.BlinKFlash(gate.node, Speed, 0.4f));
        s.Tick(4, Dt); // progress 0.5 everywhere

        s.owner.sceneObject.SetActive(false);
        // Checked without a tick in between: switching the owner off stops its tasks at once, not
        // at the end of the next frame.
        Assert.Equal(0, s.scene.tasks.RunningCount);
        // The tweens needed only five more frames to finish, so any that survived would have ended
        // by now.
        s.Tick(12, Dt);

        AssertNear(gliderStart + (GlideTarget - gliderStart) * 0.5f, glider.Position);
        Assert.True(glider.sceneObject.ActiveSelf);
        Assert.False(glider.sceneObject.isDestroyed);
        Assert.True(notice.sceneObject.ActiveSelf);
        AssertNear(new Vector2(200, -75), notice.anchoredPosition);
        Assert.True(screen.sceneObject.ActiveSelf);
        Assert.Equal(0.5f, screen.alpha, 4);
        // Half time is the peak of both pulses, so the label stays at 1 + 0.3 and the gate's flash
        // at 0.4.
        AssertNear(new Vector3(1.3f), label.LocalScale);
        Assert.Equal(0.4f, mesh.material.GetFloat(MaterialProperty.Flash), 5);
    }

    // ---------- paused ----------

    public enum Tweened { Fade, Bounce, Press }

    /// <summary>Starts one tween of the kind on its clock and returns a reading of what it moves.</summary>
    static Func<float> StartTweened(TweenScene s, Tweened kind, TaskClock clock)
    {
        // The returned delegate captures the created object, so each call reads its present state
        // and the test can sample before, during and after the pause.
        switch (kind)
        {
            case Tweened.Fade:
                var group = s.Create("Screen", active: false).AddComponent<CanvasGroup>();
                s.Start(ExtensionMethod.OpenCanvasGroup(group, Speed, true, Linear()), clock);
                return () => group.alpha;
            case Tweened.Bounce: // timed on the clock, not by summing frame times
                var ball = s.Create("Ball").node;
                s.Start(ExtensionMethod.Bounce(ball, 3, 1f, 0.2f), clock);
                return () => ball.LocalScale.X;
            // Covers Press, which is read through the local Z of the button.
            default:
                var button = s.Create("Button").node;
                s.Start(ExtensionMethod.ButtonPressed(button, 0.5f, Speed), clock);
                return () => button.LocalPosition.Z;
        }
    }

    [Theory]
    [InlineData(Tweened.Fade, TaskClock.Game)]
    [InlineData(Tweened.Bounce, TaskClock.Game)]
    [InlineData(Tweened.Press, TaskClock.Game)]
    [InlineData(Tweened.Fade, TaskClock.Unscaled)]
    [InlineData(Tweened.Bounce, TaskClock.Unscaled)]
    [InlineData(Tweened.Press, TaskClock.Unscaled)]
    public void A_game_tween_stands_through_a_pause_and_an_unscaled_one_runs_on_as_if_there_were_none(Tweened kind, TaskClock clock)
    {
        // The fade needs 8 frames to reach 1. These add up to 7, so it is still moving at the last
        // reading: at 0.5 on the game clock and 0.875 on the unscaled one.
        const int Before = 2, Paused = 3, After = 2;
        var s = new TweenScene();
        var read = StartTweened(s, kind, clock);
        s.Tick(Before, Dt);
        float stood = read();
        // Frames still tick at a time scale of 0; only the scaled game time stands still.
        s.scene.time.timeScale = 0f;
        s.Tick(Paused, Dt);
        float inPause = read();
        s.scene.time.timeScale = 1f;
        s.Tick(After, Dt);

        // The same tween in a scene that never paused, after the frames the tween's clock ran.
        var steady = new TweenScene();
        // The reference runs on the game clock for both kinds, which serves because its scene is
        // never paused.
        var readSteady = StartTweened(steady, kind, TaskClock.Game);
        steady.Tick(clock == TaskClock.Game ? Before + After : Before + Paused + After, Dt);

        // The unscaled case must differ, or a tween that had stopped altogether could pass for one
        // that runs on.
        if (clock == TaskClock.Game) Assert.Equal(stood, inPause);
        else Assert.NotEqual(stood, inPause);
        // Exact equality is meant: the pause may not cost or add even a part of a step.
        Assert.Equal(readSteady(), read());
    }
}
