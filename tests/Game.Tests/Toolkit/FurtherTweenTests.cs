using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Toolkit;

namespace Fletch.Game.Tests.Toolkit;

/// <summary>
/// The rest of the tween family: arcs, pops, squeezes, pulses, button presses, moves along a path
/// segment, material blinks, an image fade and a fill meter. Unless a case says otherwise, speed 4
/// at 1/32 s a frame makes the progress grow by 1/8 a frame, so it reaches 1 after 8 frames and the
/// ninth frame applies the final state.
/// </summary>
public class FurtherTweenTests
{
    const float Dt = 1f / 32f;
    const float Speed = 4f;
    const float Root2 = 0.70710677f;

    static AnimationCurve Linear() => AnimationCurve.Linear01();

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    static void AssertNear(Color expected, Color actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance
            && MathF.Abs(expected.b - actual.b) <= tolerance && MathF.Abs(expected.a - actual.a) <= tolerance,
            $"expected {expected}, got {actual}");

    static MeshRenderer Meshed(TweenScene s, Material shared)
    {
        var r = s.Create("Mesh").AddComponent<MeshRenderer>();
        r.sharedMaterials = [shared];
        return r;
    }

    // ---------- MoveObjectXYZ ----------

    static readonly Vector3 ArcStart = new(0, 0, 0);
    static readonly Vector3 ArcTarget = new(4, 0, 8);

    [Theory]
    // Linear curves, height (0, 2, 0): y = (sin(π c) × 2) × c on the way, on the line at both ends.
    [InlineData(0, 0f, 0f, 0f, true)]
    [InlineData(2, 1f, 0.35355338f, 2f, true)]
    [InlineData(4, 2f, 1f, 4f, true)]    // half time: a full unit above the line
    [InlineData(6, 3f, 1.0606601f, 6f, true)]
    [InlineData(8, 4f, 0f, 8f, true)]
    [InlineData(9, 4f, 0f, 8f, false)]
    public void MoveObjectXYZ_arcs_above_the_straight_line_and_ends_on_the_target(int steps, float x, float y, float z, bool running)
    {
        var s = new TweenScene();
        var obj = s.Create("Dart", active: true).node;
        obj.Position = ArcStart;
        var turn = MathUtil.Euler(0, 90, 0);
        var task = s.Start(ExtensionMethod.MoveObjectXYZ(obj, ArcTarget, turn, Speed, false, Linear(), Linear(), Linear(), new Vector3(0, 2, 0), null));
        s.Tick(steps, Dt);

        Assert.Equal(running, task.isRunning);
        AssertNear(new Vector3(x, y, z), obj.Position);
        Assert.True(MathUtil.Angle(Quaternion.Slerp(Quaternion.Identity, turn, MathF.Min(steps / 8f, 1f)), obj.Rotation) < 0.05f);
        Assert.Equal(running, obj.sceneObject.ActiveSelf);
    }

    [Fact]
    public void MoveObjectXYZ_takes_each_axis_along_its_own_curve()
    {
        var s = new TweenScene();
        var obj = s.Create("Dart").node;
        var still = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 0, 0, 0));
        s.Start(ExtensionMethod.MoveObjectXYZ(obj, ArcTarget, Quaternion.Identity, Speed, true, still, Linear(), Linear(), Vector3.Zero, null));
        s.Tick(4, Dt);
        AssertNear(new Vector3(0, 0, 4), obj.Position);
    }

    [Fact]
    public void MoveObjectXYZ_follows_a_moving_target_and_lands_where_it_last_read_it()
    {
        var s = new TweenScene();
        var obj = s.Create("Dart").node;
        var goal = s.Create("Goal").node;
        goal.Position = ArcTarget;
        var task = s.Start(ExtensionMethod.MoveObjectXYZ(obj, Vector3.Zero, Quaternion.Identity, Speed, true, Linear(), Linear(), Linear(), Vector3.Zero, goal));
        for (int i = 1; i <= 8; i++)
        {
            goal.Position += new Vector3(1, 0, 0);
            s.Tick(1, Dt);
        }
        var lastRead = goal.Position;
        AssertNear(lastRead, obj.Position);

        goal.Position += new Vector3(1, 0, 0); // moves on before the final state: not read again
        s.Tick(1, Dt);
        Assert.False(task.isRunning);
        AssertNear(lastRead, obj.Position, 1e-5f);

        // A destroyed target leaves the arc heading for where it was last seen.
        var other = s.Create("Other").node;
        obj.Position = Vector3.Zero;
        goal.Position = new Vector3(0, 0, 2);
        task = s.Start(ExtensionMethod.MoveObjectXYZ(obj, Vector3.Zero, Quaternion.Identity, Speed, true, Linear(), Linear(), Linear(), Vector3.Zero, goal));
        s.scene.Destroy(goal.sceneObject);
        s.Tick(9, Dt);
        Assert.False(task.isRunning);
        AssertNear(new Vector3(0, 0, 2), obj.Position);
        Assert.Equal(0, s.logSink.ErrorCount);
    }

    // ---------- PopObj ----------

    /// <summary>Grows as 1.5 × progress: ends at 1.5 times the starting scale.</summary>
    static AnimationCurve Pop() => new(new Keyframe(0, 0, 1.5f, 1.5f), new Keyframe(1, 1.5f, 1.5f, 1.5f));

    [Fact]
    public void PopObj_waits_then_scales_along_the_curve_then_waits_again()
    {
        var s = new TweenScene();
        var obj = s.Create("Gift", active: false).node;
        obj.LocalScale = new Vector3(2f);
        // Speed 4 at 1/16 s: a quarter of progress a frame. Waits of a quarter second each.
        var task = s.Start(ExtensionMethod.PopObj(obj, Pop(), 4f, 0.25f, 0.25f, false, false));
        s.Tick(3, 1f / 16f);
        Assert.False(obj.sceneObject.ActiveSelf);
        Assert.Equal(new Vector3(2f), obj.LocalScale);

        s.Tick(1, 1f / 16f); // the first wait is over: on, and two steps in this frame (0.25, then 0.5)
        Assert.True(obj.sceneObject.ActiveSelf);
        AssertNear(new Vector3(2f * 0.75f), obj.LocalScale);
        s.Tick(2, 1f / 16f);
        AssertNear(new Vector3(3f), obj.LocalScale);

        s.Tick(4, 1f / 16f); // the end wait runs: still shown at the curve's last scale
        Assert.True(task.isRunning);
        Assert.True(obj.sceneObject.ActiveSelf);
        AssertNear(new Vector3(3f), obj.LocalScale);
        s.Tick(1, 1f / 16f);
        Assert.False(task.isRunning);
    }

    [Theory]
    [InlineData(false, false, 2f)]   // hidden and reset
    [InlineData(false, true, 3f)]    // hidden at the curve's last scale
    [InlineData(true, false, 3f)]    // shown: never reset
    public void PopObj_ends_with_the_active_flag_asked_for_and_resets_only_a_hidden_object(bool isActive, bool dontReset, float scale)
    {
        var s = new TweenScene();
        var obj = s.Create("Gift", active: false).node;
        obj.LocalScale = new Vector3(2f);
        var task = s.Start(ExtensionMethod.PopObj(obj, Pop(), 4f, 0f, 0f, isActive, dontReset));
        s.Tick(20, 1f / 16f);

        Assert.False(task.isRunning);
        Assert.Equal(isActive, obj.sceneObject.ActiveSelf);
        AssertNear(new Vector3(scale), obj.LocalScale);
    }

    // ---------- Squeeze ----------

    [Theory]
    // Two half waves of 8 frames each: stretched along y, back, squashed, back.
    [InlineData(0, 0f, true)]
    [InlineData(4, 0.5f, true)]
    [InlineData(8, 0f, true)]
    [InlineData(12, -0.5f, true)]
    [InlineData(16, 0f, true)]
    [InlineData(17, 0f, false)]
    public void Squeeze_stretches_then_squashes_along_its_direction_and_ends_at_the_rest_scale(int steps, float along, bool running)
    {
        var s = new TweenScene();
        var obj = s.Create("Box", active: false).node;
        var rest = new Vector3(2f, 1f, 0.5f); // not uniform: it comes back to its own shape
        var task = s.Start(ExtensionMethod.Squeeze(obj, rest, new Vector3(0, 1, 0), 0.5f, Speed, 2));
        s.Tick(steps, Dt);

        Assert.True(obj.sceneObject.ActiveSelf);
        Assert.Equal(running, task.isRunning);
        AssertNear(rest + new Vector3(0, along, 0), obj.LocalScale);
    }

    // ---------- Bounce and Shake ----------

    [Theory]
    // Bounce(obj, 3, 1, 0.2): three one-second waves of 20 %, 10 % and a third of 20 %.
    [InlineData(1, 0.2f)]
    [InlineData(2, 0.1f)]
    [InlineData(3, 0.06666667f)]
    public void Bounce_pulses_the_scale_in_waves_that_die_away(int wave, float peak)
    {
        var s = new TweenScene();
        var obj = s.Create("Coin", active: false).node;
        obj.LocalScale = new Vector3(2f);
        var task = s.Start(ExtensionMethod.Bounce(obj, 3, 1f, 0.2f));
        Assert.True(obj.sceneObject.ActiveSelf);

        float largest = 0f;
        while (task.isRunning)
        {
            s.Tick(1, 1f / 64f);
            // The first reading is 0.02 s into the run.
            float elapsed = s.scene.time.time + 0.02f;
            if (task.isRunning && MathF.Ceiling(elapsed) == wave)
                largest = MathF.Max(largest, MathF.Abs(obj.LocalScale.Y / 2f - 1f));
            Assert.True(s.scene.time.time < 3.1f, "the bounce should end after three seconds");
        }
        Assert.InRange(largest, peak * 0.995f, peak * 1.0001f);
        Assert.True(s.scene.time.time > 2.97f);
    }

    [Fact]
    public void Shake_turns_about_its_axis_in_the_objects_own_frame_up_to_the_largest_angle()
    {
        var s = new TweenScene();
        var obj = s.Create("Board").node;
        var orgRot = MathUtil.Euler(0, 90, 0);
        obj.Rotation = orgRot;
        var task = s.Start(ExtensionMethod.Shake(obj, 2, 4f, 30f, new Vector3(0, 0, 1)));

        float largest = 0f;
        while (task.isRunning)
        {
            s.Tick(1, 1f / 256f);
            var relative = Quaternion.Inverse(orgRot) * obj.Rotation;
            AssertNear(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, relative)); // turned about its own z
            largest = MathF.Max(largest, MathUtil.Angle(orgRot, obj.Rotation));
        }
        Assert.InRange(largest, 29.9f, 30.01f);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(3, 0f)]
    [InlineData(-2, 1f)]
    [InlineData(3, -1f)]
    public void Bounce_and_Shake_without_waves_to_run_end_at_once_leaving_the_object_as_it_was(int maxCycles, float speed)
    {
        var s = new TweenScene();
        var obj = s.Create("Coin").node;
        obj.LocalScale = new Vector3(2f);
        var turn = MathUtil.Euler(10, 20, 30);
        obj.Rotation = turn;
        var bounce = s.Start(ExtensionMethod.Bounce(obj, maxCycles, speed, 0.2f));
        var shake = s.Start(ExtensionMethod.Shake(obj, maxCycles, speed, 30f, Vector3.UnitZ));
        s.Tick(2, Dt);

        Assert.False(bounce.isRunning);
        Assert.False(shake.isRunning);
        Assert.Equal(new Vector3(2f), obj.LocalScale);
        Assert.True(MathUtil.Angle(turn, obj.Rotation) < 0.01f);
    }

    // ---------- button presses ----------

    [Theory]
    // A shallow press follows its target: in by 0.1 at half time.
    [InlineData(0.1f, 2, -0.07071068f, true)]
    [InlineData(0.1f, 4, -0.1f, true)]
    [InlineData(0.1f, 6, -0.07071068f, true)]
    // A deep press lags: at most 5 × 1/32 a frame.
    [InlineData(2f, 1, -0.15625f, true)]
    [InlineData(2f, 3, -0.46875f, true)]
    [InlineData(2f, 9, 0f, false)]  // back where it started
    public void ButtonPressed_presses_in_along_local_z_at_a_limited_pace(float amplitude, int steps, float dz, bool running)
    {
        var s = new TweenScene();
        var panel = s.Create("Panel");
        panel.node.Rotation = MathUtil.Euler(0, 90, 0);
        var button = s.Create("Button", panel).node;
        var init = new Vector3(1, 2, 3);
        button.LocalPosition = init;
        s.Tick(1, Dt); // the frame time is 1/32 from the first step on
        var task = s.Start(ExtensionMethod.ButtonPressed(button, amplitude, Speed));
        s.Tick(steps, Dt);

        Assert.Equal(running, task.isRunning);
        AssertNear(init + new Vector3(0, 0, dz), button.LocalPosition);
    }

    [Theory]
    // Every step starts from orgLocalPos: the button never gets more than 5 × 1/32 from it.
    [InlineData(0.1f, 4, -0.1f, true)]
    [InlineData(2f, 1, -0.15625f, true)]
    [InlineData(2f, 4, -0.15625f, true)]
    [InlineData(2f, 9, 0f, false)]
    public void ButtonPressedWithDirection_steps_from_its_rest_position_towards_the_press(float amplitude, int steps, float along, bool running)
    {
        var s = new TweenScene();
        var button = s.Create("Button").node;
        var init = new Vector3(1, 2, 3);
        button.LocalPosition = init;
        var dir = new Vector3(1, 0, 0);
        s.Tick(1, Dt);
        var task = s.Start(ExtensionMethod.ButtonPressedWithDirection(button, init, dir, amplitude, Speed));
        s.Tick(steps, Dt);

        Assert.Equal(running, task.isRunning);
        AssertNear(init + dir * along, button.LocalPosition);
    }

    // ---------- along a path segment ----------

    static readonly Vector3 PathOffset = new(1, 2, 3);

    /// <summary>
    /// A segment under a moved parent: P0 = (0, 0, 0), P1 = (2, 0, 0), P2 = (4, 0, 2), P3 = (4, 0, 4),
    /// plus the parent's offset; the handles are children of their path nodes.
    /// </summary>
    static (Node, Node) Segment(TweenScene s)
    {
        var path = s.Create("Path");
        path.node.Position = PathOffset;
        var a = PathNode(s, path, Vector3.Zero, new Vector3(-2, 0, 0), new Vector3(2, 0, 0));
        var b = PathNode(s, path, new Vector3(4, 0, 4), new Vector3(0, 0, -2), new Vector3(0, 0, 2));
        return (a, b);
    }

    static Node PathNode(TweenScene s, SceneObject path, Vector3 at, Vector3 inHandle, Vector3 outHandle)
    {
        var n = s.Create("Point", path);
        n.node.LocalPosition = at;
        s.Create("In", n).node.LocalPosition = inHandle;
        s.Create("Out", n).node.LocalPosition = outHandle;
        return n.node;
    }

    static Vector3 SegmentAt(float t)
    {
        float u = 1f - t;
        var p1 = new Vector3(2, 0, 0); var p2 = new Vector3(4, 0, 2); var p3 = new Vector3(4, 0, 4);
        return PathOffset + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 4)]
    [InlineData(false, 6)]
    [InlineData(true, 2)]
    [InlineData(true, 4)]
    public void The_curve_moves_follow_the_segment(bool withRotation, int steps)
    {
        var s = new TweenScene();
        var (a, b) = Segment(s);
        var obj = s.Create("Rider").node;
        var turn = MathUtil.Euler(0, 30, 0);
        obj.Rotation = turn;
        var task = s.Start(withRotation
            ? ExtensionMethod.MoveObjectOnCurveWithRotation(obj, a, b, Vector3.UnitY, Speed)
            : ExtensionMethod.MoveObjectOnCurveWithoutRotation(obj, a, b, Speed));
        s.Tick(steps, Dt);

        Assert.True(task.isRunning);
        float t = steps / 8f;
        AssertNear(SegmentAt(t), obj.Position);
        if (!withRotation)
        {
            Assert.True(MathUtil.Angle(turn, obj.Rotation) < 0.01f);
            return;
        }
        // Faces along the curve: a third of its derivative is P1 − P0, 2 (P2 − P1), P3 − P2 weighted by (1 − t)², 2t(1 − t), t².
        float u = 1f - t;
        var along = Vector3.Normalize(u * u * new Vector3(2, 0, 0) + 2 * t * u * new Vector3(2, 0, 2) + t * t * new Vector3(0, 0, 2));
        AssertNear(along, obj.Forward);
        Assert.Empty(s.logSink.Entries); // every path node has its two handles
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_curve_moves_never_run_off_the_end_and_finish_on_the_second_node(bool withRotation)
    {
        var s = new TweenScene();
        var (a, b) = Segment(s);
        var obj = s.Create("Rider").node;
        // 0.3 s frames at speed 1: 0.3, 0.6, 0.9, then 1.2, past the end of the segment.
        var task = s.Start(withRotation
            ? ExtensionMethod.MoveObjectOnCurveWithRotation(obj, a, b, Vector3.UnitY, 1f)
            : ExtensionMethod.MoveObjectOnCurveWithoutRotation(obj, a, b, 1f));
        s.Tick(4, 0.3f);
        Assert.True(task.isRunning);
        AssertNear(b.Position, obj.Position);
        var lastTurn = obj.Rotation;

        s.Tick(1, 0.3f);
        Assert.False(task.isRunning);
        AssertNear(b.Position, obj.Position, 1e-5f);
        Assert.Equal(lastTurn, obj.Rotation);
    }

    // ---------- material blinks ----------

    [Theory]
    [InlineData(0, 0f, true)]
    [InlineData(4, 0.4f, true)]
    [InlineData(8, 0.8f, true)]   // the top of the ramp
    [InlineData(9, 0f, false)]    // dropped at once
    public void BlinkFlashModu_ramps_flash_straight_up_then_drops_it(int steps, float flash, bool running)
    {
        var s = new TweenScene();
        var shared = new Material { name = "board" };
        shared.SetFloat(MaterialProperty.Flash, 0.3f);
        var mesh = Meshed(s, shared);
        var task = s.Start(ExtensionMethod.BlinkFlashModu(mesh.node, Speed, 0.8f));
        s.Tick(steps, Dt);

        Assert.Equal(running, task.isRunning);
        Assert.Equal(flash, mesh.material.GetFloat(MaterialProperty.Flash), 5);
        Assert.Equal(0.3f, shared.GetFloat(MaterialProperty.Flash));
    }

    [Theory]
    [InlineData(Dt, Speed, 0, 0.5f, true)]
    [InlineData(Dt, Speed, 2, 1.2071068f, true)]
    [InlineData(Dt, Speed, 4, 1.5f, true)]
    [InlineData(Dt, Speed, 8, 0.5f, true)]
    [InlineData(Dt, Speed, 9, 0.5f, false)]
    // 0.3 s frames at speed 1: the last step's progress of 1.2 has a negative sine, held at the start value.
    [InlineData(0.3f, 1f, 4, 0.5f, true)]
    [InlineData(0.3f, 1f, 5, 0.5f, false)]
    public void BlinkEmission_raises_emission_from_its_value_and_settles_back(float dt, float speed, int steps, float emission, bool running)
    {
        var s = new TweenScene();
        var shared = new Material { name = "glow" };
        shared.SetFloat(MaterialProperty.Emission, 0.5f);
        var mesh = Meshed(s, shared);
        var task = s.Start(ExtensionMethod.BlinkEmission(mesh.node, 1f, speed));
        s.Tick(steps, dt);

        Assert.Equal(running, task.isRunning);
        Assert.Equal(emission, mesh.material.GetFloat(MaterialProperty.Emission), 5);
        Assert.Equal(0.5f, shared.GetFloat(MaterialProperty.Emission));
    }

    [Theory]
    [InlineData(1f, 0, 0f, true)]
    [InlineData(1f, 2, Root2, true)]
    [InlineData(1f, 4, 1f, true)]     // white
    [InlineData(1f, 8, 0f, true)]     // back at the start colour
    [InlineData(1f, 9, 0f, false)]
    [InlineData(0f, 4, 1f, true)]     // a see-through start is opaque at half time
    [InlineData(0f, 8, 0f, true)]
    public void BlinkTint_tints_towards_white_and_back(float startAlpha, int steps, float k, bool running)
    {
        var s = new TweenScene();
        var mesh = Meshed(s, new Material { name = "gate" });
        var start = new Color(0.2f, 0.4f, 0.6f, startAlpha);
        var task = s.Start(ExtensionMethod.BlinkTint(mesh.node, start, Speed));
        s.Tick(steps, Dt);

        Assert.Equal(running, task.isRunning);
        AssertNear(new Color(0.2f + 0.8f * k, 0.4f + 0.6f * k, 0.6f + 0.4f * k, startAlpha + (1f - startAlpha) * k), mesh.material.color);
    }

    // ---------- FadeOutScreen ----------

    [Theory]
    [InlineData(Dt, Speed, 0, 1f, true)]
    [InlineData(Dt, Speed, 4, 0.5f, true)]
    [InlineData(Dt, Speed, 8, 0f, true)]    // transparent after a quarter of a second
    [InlineData(Dt, Speed, 9, 0f, false)]
    [InlineData(0.3f, 1f, 4, 0f, true)]     // progress 1.2: held at the final alpha, never beyond
    public void FadeOutScreen_fades_the_alpha_keeping_the_colour_then_switches_the_image(float dt, float speed, int steps, float alpha, bool running)
    {
        var s = new TweenScene();
        var img = s.Create("Fade").AddComponent<UIImage>();
        img.color = new Color(0.1f, 0.2f, 0.3f, 0.7f);
        var task = s.Start(ExtensionMethod.FadeOutScreen(img, 1f, 0f, speed, false));
        s.Tick(steps, dt);

        Assert.Equal(running, task.isRunning);
        AssertNear(new Color(0.1f, 0.2f, 0.3f, alpha), img.color);
        Assert.Equal(running, img.sceneObject.ActiveSelf);
    }

    // ---------- FillImageMeter ----------

    [Theory]
    // Quarter-second frames over 2 s: an eighth of the way a frame; the end is checked in the step that fills.
    [InlineData(1f, 0, 0f, "", true, true)]
    [InlineData(1f, 1, 0.125f, "12%", true, true)]     // 12.5 rounds to the even 12
    [InlineData(1f, 4, 0.5f, "50%", true, true)]
    [InlineData(1f, 8, 1f, "100%", false, false)]      // full: the label is hidden
    [InlineData(0.8f, 8, 0.8f, "80%", true, false)]    // not full: the label stays
    [InlineData(0.27f, 4, 0.135f, "14%", true, true)]  // 13.5 rounds to the even 14
    public void FillImageMeter_fills_over_its_time_and_shows_the_percentage(float final, int frames, float fill, string text, bool labelShown, bool running)
    {
        var s = new TweenScene();
        var img = s.Create("Meter").AddComponent<UIImage>();
        img.fillAmount = 0.9f;
        var txt = s.Create("Percent", active: false).AddComponent<UIText>();
        var task = s.Start(ExtensionMethod.FillImageMeter(img, 0f, final, 2f, txt));
        s.Tick(frames, 0.25f);

        Assert.Equal(running, task.isRunning);
        Assert.Equal(fill, img.fillAmount, 5);
        Assert.Equal(text, txt.text);
        Assert.Equal(labelShown, txt.sceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void FillImageMeter_with_no_time_to_take_fills_at_once(float allowedTime)
    {
        var s = new TweenScene();
        var img = s.Create("Meter").AddComponent<UIImage>();
        var task = s.Start(ExtensionMethod.FillImageMeter(img, 0.2f, 0.6f, allowedTime, null));
        Assert.Equal(0.2f, img.fillAmount);
        s.Tick(1, Dt);

        Assert.False(task.isRunning);
        Assert.Equal(0.6f, img.fillAmount);
    }
}
