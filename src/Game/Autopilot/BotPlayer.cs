using Fletch.Engine;
using Fletch.Engine.Input;

namespace Fletch.Game.Autopilot;

/// <summary>
/// The bot player. Before each frame the host asks it for the frame's input: it reads the track
/// ahead (<see cref="TrackView"/>), lets <see cref="LanePlanner"/> pick where the runner should be,
/// and steers there with the analog stick, which the engine uses as it is (the keys' axis would
/// ease in and out). It keeps no randomness and no clock of its own: the same scene gives the
/// same input. A new scene (the level loaded again) starts it afresh.
/// </summary>
public sealed class BotPlayer
{
    /// <summary>Stick values below this are read as centred by the engine.</summary>
    const float StickDeadZone = Engine.Input.InputState.StickDeadZone;
    /// <summary>Closer than this to the goal the runner holds its line.</summary>
    const float Tolerance = 0.02f;
    /// <summary>Frame time assumed before the first frame has run.</summary>
    const float FirstFrame = 1f / 30f;

    readonly TrackView view = new();
    readonly LanePlanner planner = new();
    Scene scene;

    /// <summary>Where the bot wanted the runner last frame; NaN when it did not steer.</summary>
    public float goalX { get; private set; } = float.NaN;

    /// <summary>The input for the coming frame of <paramref name="s"/>: the stick toward the chosen line, nothing else.</summary>
    public InputFrame Decide(Scene s)
    {
        if (s != scene) { scene = s; planner.Reset(); }
        var frame = new InputFrame();
        goalX = float.NaN;
        if (!view.Read(s, LanePlanner.Horizon)) return frame;

        float dt = s.time.deltaTime > 0f ? s.time.deltaTime : FirstFrame;
        float goal = planner.Choose(view, dt);
        goalX = goal;
        frame.stick = Steer(goal - view.x, dt);
        return frame;
    }

    /// <summary>A stick value that covers the error in one frame at most, never one the engine would read as centred.</summary>
    float Steer(float error, float dt)
    {
        if (MathF.Abs(error) < Tolerance || view.horSpeed <= 0f) return 0f;
        float stick = Math.Clamp(error / (view.horSpeed * dt), -1f, 1f);
        if (MathF.Abs(stick) >= StickDeadZone) return stick;
        // The smallest step the stick can make overshoots less than half of it: take it, else hold.
        float smallest = StickDeadZone * view.horSpeed * dt;
        return MathF.Abs(error) >= smallest * 0.5f ? MathF.CopySign(StickDeadZone, error) : 0f;
    }
}
