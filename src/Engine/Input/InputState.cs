using System.Numerics;

namespace Fletch.Engine.Input;

/// <summary>
/// What the components read of the player's input in a frame: the touch count and the first
/// touch's movement, the smoothed "Horizontal" axis and the keys pressed in this frame.
/// </summary>
public sealed class InputState
{
    /// <summary>How fast the key-driven axis moves toward the keys' value, per second.</summary>
    public const float AxisSensitivity = 3f;

    /// <summary>How fast the axis falls back to 0 once the keys are released, per second.</summary>
    public const float AxisGravity = 3f;

    /// <summary>Stick values smaller than this count as centred.</summary>
    public const float StickDeadZone = 0.19f;

    /// <summary>Name of the one axis the game has: keys and stick across the track.</summary>
    public const string HorizontalAxis = "Horizontal";

    InputFrame pending;
    float keyAxis;
    float horizontal;
    readonly HashSet<Key> pressed = new();

    public int touchCount { get; private set; }

    /// <summary>The first touch's position in screen pixels, origin bottom left.</summary>
    public Vector2 touchPosition { get; private set; }

    /// <summary>
    /// The first touch's movement since the last frame in the level's reference canvas pixels
    /// (1080 wide; +x right, +y up), times <see cref="dragSensitivity"/>: the same part of the
    /// level's width dragged moves as far in any window.
    /// </summary>
    public Vector2 touchDelta { get; private set; }

    /// <summary>How much a drag counts: 1 as the level is tuned; the player's steering sensitivity setting multiplies it.</summary>
    public float dragSensitivity = 1f;

    /// <summary>A click on the screen in this frame, for the UI.</summary>
    public Vector2? click { get; private set; }

    /// <summary>The raw frame the model is working from, as a host or script gave it (for recording).</summary>
    public InputFrame current => pending;

    /// <summary>Hands over the raw input of the coming frame. The last call before the tick counts.</summary>
    public void Feed(in InputFrame frame) => pending = frame;

    /// <param name="canvasScale">Screen pixels per reference canvas pixel (<see cref="Core.ScreenInfo.canvasScale"/>).</param>
    internal void BeginFrame(float dt, float canvasScale = 1f)
    {
        touchCount = pending.touchCount;
        touchPosition = new Vector2(pending.touchX, pending.touchY);
        // The raw frame keeps screen pixels (recorded so); the game reads canvas pixels.
        float perPixel = dragSensitivity / canvasScale;
        touchDelta = touchCount > 0 ? new Vector2(pending.touchDx * perPixel, pending.touchDy * perPixel) : Vector2.Zero;
        click = pending.click;
        pressed.Clear();
        if (pending.keys != null) foreach (var k in pending.keys) pressed.Add(k);

        // Keys: move toward the target at a fixed rate, snapping through 0 on a reversal.
        float target = Math.Clamp(pending.axis, -1f, 1f);
        if (target != 0f && keyAxis != 0f && MathF.Sign(target) != MathF.Sign(keyAxis)) keyAxis = 0f;
        float rate = target == 0f ? AxisGravity : AxisSensitivity;
        keyAxis = Core.MathUtil.MoveTowards(keyAxis, target, rate * dt);

        float stick = Math.Clamp(pending.stick, -1f, 1f);
        horizontal = MathF.Abs(stick) >= StickDeadZone ? stick : keyAxis;
    }

    internal void EndFrame()
    {
        // Presses and clicks belong to one frame; held keys and touches are fed again by the host.
        pending.keys = null;
        pending.click = null;
        pending.touchDx = 0f;
        pending.touchDy = 0f;
    }

    /// <summary>A named axis; "Horizontal" is the only one the game has, others read 0.</summary>
    public float GetAxis(string name) => name == HorizontalAxis ? horizontal : 0f;

    public bool GetKeyDown(Key key) => pressed.Contains(key);
}
