using System.Numerics;
using Fletch.Engine.Input;

namespace Fletch.Desktop.Input;

/// <summary>
/// Turns one pointer (the left mouse button or the first touch) into the engine's finger. It is
/// read (<see cref="Sample"/>) once a frame and at every press and release the window system
/// reports; each frame then gets its position with the origin at the bottom left and +y up, its
/// movement since the last frame (0 on the frame a press starts), and a click when a press was
/// released close to where it began — also when the press and the release both fell between two
/// frames, so the frame never saw the button held.
/// </summary>
public sealed class PointerTracker
{
    /// <summary>How far (in pixels) a press may travel and still count as a click.</summary>
    public const float ClickSlop = 12f;

    // The pointer as the samples saw it, in window pixels (origin top left).
    bool down;
    Vector2 position;
    Vector2 start;
    float travel;

    // Since the last frame: a press that began, and the point of a click.
    bool pressBegan;
    Vector2? click;

    // What the last frame reported (origin bottom left), for the movement.
    bool reportedDown;
    Vector2 reported;

    /// <summary>One reading of the pointer: held or not, and where, in window pixels (origin top left).</summary>
    public void Sample(bool isDown, Vector2 window)
    {
        position = window;
        if (isDown)
        {
            if (!down)
            {
                down = true;
                start = window;
                travel = 0f;
                pressBegan = true;
            }
            travel = MathF.Max(travel, Vector2.Distance(window, start));
            return;
        }
        if (!down) return;
        down = false;
        if (MathF.Max(travel, Vector2.Distance(window, start)) <= ClickSlop) click = window;
    }

    /// <summary>The frame's finger and click from the samples taken since the last frame.</summary>
    public void Update(int screenHeight, ref InputFrame frame)
    {
        if (click is { } c) frame.click = new Vector2(c.X, screenHeight - c.Y);
        click = null;

        if (down)
        {
            var finger = new Vector2(position.X, screenHeight - position.Y);
            // A press that began since the last frame starts from zero movement, even right after another one.
            var delta = reportedDown && !pressBegan ? finger - reported : Vector2.Zero;
            frame.touchCount = 1;
            frame.touchX = finger.X;
            frame.touchY = finger.Y;
            frame.touchDx = delta.X;
            frame.touchDy = delta.Y;
            reported = finger;
        }
        reportedDown = down;
        pressBegan = false;
    }
}
