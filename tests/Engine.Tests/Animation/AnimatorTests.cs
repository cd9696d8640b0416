using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Tests.Fixtures;

namespace Fletch.Engine.Tests.Animation;

public class AnimatorTests : SceneTest
{
    readonly SceneObject gun, barrel;
    readonly Animator animator;

    public AnimatorTests()
    {
        // Idle loops once a second with two events; Shoot, while "Firing" holds, pulls the
        // barrel back one unit over its second and turns it 90° about z.
        var idle = new AnimationClip { name = "Idle", length = 1f, loop = true };
        idle.events.Add(new ClipEvent(0.25f, "Ping"));
        idle.events.Add(new ClipEvent(0.75f, "Ping"));
        var shoot = new AnimationClip { name = "Shoot", length = 1f, loop = false };
        shoot.tracks.Add(new ClipTrack("Barrel", ClipProperty.PositionZ, new AnimationCurve(new Keyframe(0f, 0f, -1f, -1f), new Keyframe(1f, -1f, -1f, -1f))));
        shoot.tracks.Add(new ClipTrack("Barrel", ClipProperty.RotationZ, new AnimationCurve(new Keyframe(0f, 0f, 90f, 90f), new Keyframe(1f, 90f, 90f, 90f))));
        shoot.events.Add(new ClipEvent(0f, "Pong"));
        var controller = new AnimatorController { name = "Gun" };
        controller.floats["SpeedMul"] = 1f;
        controller.bools["Firing"] = false;
        controller.states.Add(new AnimatorState { name = "Shoot", clip = shoot, whenParameter = "Firing" });
        controller.states.Add(new AnimatorState { name = "Idle", clip = idle, speedParameter = "SpeedMul" });

        gun = Recorded("Gun").sceneObject;
        animator = gun.AddComponent<Animator>();
        animator.controller = controller;
        barrel = Create("Barrel", gun);
        barrel.node.LocalPosition = new Vector3(0f, 1f, 2f);
    }

    int Count(string line) => journal.FindAll(l => l == line).Count;

    [Theory]
    [InlineData(1f, 0.125f, 24, 6)]   // 3 s at normal speed: 3 cycles, 2 events each
    [InlineData(2f, 0.125f, 24, 12)]  // twice the speed, twice the events
    [InlineData(0.5f, 0.125f, 24, 3)]
    [InlineData(8f, 0.25f, 3, 12)]    // two cycles in each frame: none is skipped
    public void A_looping_clip_raises_each_event_once_per_cycle_at_the_speed_parameter(float speed, float dt, int frames, int expected)
    {
        scene.Begin();
        animator.SetFloat("SpeedMul", speed);
        Tick(frames, dt);

        Assert.Equal(expected, Count("Ping Gun"));
        Assert.Equal(expected, animator.eventsRaised);
        Assert.Equal("Idle", animator.currentState.name);
    }

    public static TheoryData<float, float, int, float[]> LongFrames => new()
    {
        // A frame of 0.25 s at 4× plays the whole clip: it passed 0.25 and 0.75 of clip time
        // 0.1875 s and 0.0625 s of game time before its end.
        { 4f, 0.25f, 1, [0.1875f, 0.0625f] },
        // At 8× the same frame plays the clip twice: four events, in the order they were passed.
        { 8f, 0.25f, 1, [0.21875f, 0.15625f, 0.09375f, 0.03125f] },
        { 2f, 0.25f, 2, [0.125f, 0.125f] },
        // Short frames that end right on the events: none is late.
        { 1f, 0.125f, 8, [0f, 0f] },
    };

    [Theory]
    [MemberData(nameof(LongFrames))]
    public void An_event_knows_how_long_before_the_end_of_the_frame_the_clip_passed_it(float speed, float dt, int frames, float[] late)
    {
        var seen = new List<float>();
        gun.GetComponent<Fixtures.Recorder>().onPing = _ => seen.Add(animator.eventLateBy);
        scene.Begin();
        animator.SetFloat("SpeedMul", speed);
        Tick(frames, dt);

        Assert.Equal(late.Length, seen.Count);
        for (int i = 0; i < late.Length; i++) Assert.Equal(late[i], seen[i], 5);
        Assert.Equal(0f, animator.eventLateBy); // only while an event's operation runs
    }

    [Fact]
    public void An_event_calls_the_operation_on_every_component_of_the_object()
    {
        Record(gun, "Second");
        Tick(3, 0.125f); // clip time 0.375: one event

        Assert.Equal(1, Count("Ping Gun"));
        Assert.Equal(1, Count("Ping Second"));
    }

    [Fact]
    public void An_event_nobody_handles_is_reported_once()
    {
        animator.controller.states[1].clip.events.Add(new ClipEvent(0.5f, "Missing"));
        Tick(20, 0.125f);

        Assert.Equal(1, logSink.ErrorCount);
        Assert.True(logSink.Contains(LogLevel.Error, "Missing"));
    }

    [Fact]
    public void A_bool_switches_states_and_tracks_return_the_node_to_its_rest_pose()
    {
        Tick(2, 0.25f);
        Assert.Equal("Idle", animator.currentState.name);

        animator.SetBool("Firing", true);
        Tick(2, 0.25f);
        Assert.Equal("Shoot", animator.currentState.name);
        Assert.Equal(1, Count("Pong Gun")); // its event at 0, raised on entry
        Assert.Equal(new Vector3(0f, 1f, 1.5f), barrel.node.LocalPosition);
        Assert.Equal(45f, barrel.node.LocalEulerAngles.Z, 3);

        // A one-shot clip holds its last pose.
        Tick(4, 0.25f);
        Assert.Equal(new Vector3(0f, 1f, 1f), barrel.node.LocalPosition);

        animator.SetBool("Firing", false);
        Tick(1, 0.25f);
        Assert.Equal("Idle", animator.currentState.name);
        Assert.Equal(new Vector3(0f, 1f, 2f), barrel.node.LocalPosition);
        Assert.True(MathUtil.Angle(Quaternion.Identity, barrel.node.LocalRotation) < 0.01f);
    }

    public static TheoryData<string, string> ControllerEdits => new()
    {
        // The shoot state now waits for another bool, set in play: the animator reads the new one.
        { "rename the condition", "Shoot" },
        // A state put in front of the others whose condition holds comes first.
        { "add a state in front", "Jam" },
        // A condition taken away: the state plays as the first without one.
        { "drop the condition", "Shoot" },
    };

    [Theory]
    [MemberData(nameof(ControllerEdits))]
    public void A_controller_edited_in_play_picks_its_states_by_what_they_now_read(string edit, string expected)
    {
        Tick(2, 0.25f);
        Assert.Equal("Idle", animator.currentState.name);
        var states = animator.controller.states;
        switch (edit)
        {
            case "rename the condition":
                states[0].whenParameter = "Loaded";
                animator.SetBool("Loaded", true);
                break;
            case "add a state in front":
                states.Insert(0, new AnimatorState { name = "Jam", clip = states[1].clip, whenParameter = "Jammed" });
                animator.SetBool("Jammed", true);
                break;
            case "drop the condition":
                states[0].whenParameter = null;
                break;
        }
        Tick(1, 0.25f);
        Assert.Equal(expected, animator.currentState.name);
    }

    [Fact]
    public void The_speed_follows_the_parameter_a_state_is_given_in_play()
    {
        Tick(1, 0.125f);
        animator.controller.states[1].speedParameter = "Pace";
        animator.SetFloat("Pace", 2f);
        animator.SetFloat("SpeedMul", 0f);
        Tick(8, 0.125f);

        // A second at twice the speed after the first eighth: from 0.125 to 2.125 of clip time, two cycles, two events each.
        Assert.Equal(4, Count("Ping Gun"));
    }
}
