using System.Numerics;
using Fletch.Engine.Input;

namespace Fletch.Desktop.Input;

/// <summary>
/// Turns one pointer (the left mouse button or the first touch) into the engine's finger: its
/// position with the origin at the bottom left and +y up, its movement since the last frame
/// worked out from positions (0 on the frame the press starts), and a click when a press is
/// released close to where it began.
/// </summary>
public sealed class PointerTracker
{
    /// <summary>How far (in pixels) a press may travel and still count as a click.</summary>
    public const float ClickSlop = 12f;

    bool down;
    Vector2 last;
    Vector2 start;
    float travel;

    /// <summary>
    /// Takes this frame's pointer state. <paramref name="window"/> is in window pixels (origin top
    /// left); <paramref name="tappedBetweenFrames"/> tells of a press and release that both fell
    /// between two frames, so the button was never seen held.
    /// </summary>
    public void Update(bool isDown, Vector2 window, int screenHeight, bool tappedBetweenFrames, ref InputFrame frame)
    {
        var position = new Vector2(window.X, screenHeight - window.Y);
        if (isDown)
        {
            if (!down)
            {
                down = true;
                start = position;
                last = position;
                travel = 0f;
            }
            var delta = position - last;
            last = position;
            travel = MathF.Max(travel, Vector2.Distance(position, start));
            frame.touchCount = 1;
            frame.touchX = position.X;
            frame.touchY = position.Y;
            frame.touchDx = delta.X;
            frame.touchDy = delta.Y;
            return;
        }
        if (down)
        {
            down = false;
            if (MathF.Max(travel, Vector2.Distance(position, start)) <= ClickSlop) frame.click = position;
        }
        else if (tappedBetweenFrames)
        {
            frame.click = position;
        }
    }
}
