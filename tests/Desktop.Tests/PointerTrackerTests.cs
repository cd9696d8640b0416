/*
 * Feeds hand-written pointer readings to a PointerTracker and checks the touch and click values
 * that Update puts into an InputFrame. Step gives one reading per frame, while the sequence theory
 * calls Sample several times before Frame, so whole presses can fall between two frames. Readings
 * are in window pixels with y down; expected values have y up from the bottom of the window. The
 * tracker carries the press and the last position from frame to frame, so each test builds its
 * own. The last theory stands apart and checks how DesktopInput.Map turns raylib keys into engine
 * keys.
 */
using System.Globalization;
using System.Numerics;
using Fletch.Desktop.Input;
using Fletch.Engine.Input;
using Raylib_cs;

namespace Fletch.Desktop.Tests;

/// <summary>
/// The mouse or first touch becomes the engine's finger: bottom-left origin, movement from positions,
/// clicks on short presses, also when the press and its release both fall between two frames.
/// </summary>
public sealed class PointerTrackerTests
{
    /// <summary>
    /// The window height given to Update, from which y is flipped: window y 900 becomes 960 - 900 =
    /// 60.
    /// </summary>
    const int Height = 960;

    /// <summary>One reading of the pointer, then the frame it ends (as when the window polls once a frame).</summary>
    static InputFrame Step(PointerTracker t, bool down, float x, float windowY)
    {
        t.Sample(down, new Vector2(x, windowY));
        return Frame(t);
    }

    /// <summary>
    /// Ends a frame on a new InputFrame, so whatever carries over from earlier frames can only come
    /// from the tracker.
    /// </summary>
    static InputFrame Frame(PointerTracker t)
    {
        var frame = new InputFrame();
        t.Update(Height, ref frame);
        return frame;
    }

    [Fact]
    public void A_drag_reports_positions_from_the_bottom_and_movement_with_y_up_starting_at_zero()
    {
        var t = new PointerTracker();

        var press = Step(t, true, 100, 900);
        Assert.Equal((1, 100f, 60f, 0f, 0f), (press.touchCount, press.touchX, press.touchY, press.touchDx, press.touchDy));

        var move = Step(t, true, 130, 880); // right and up on the screen
        // x goes from 100 to 130, giving 30; window y falls from 900 to 880, which is 20 upwards.
        Assert.Equal((30f, 20f), (move.touchDx, move.touchDy));

        var release = Step(t, false, 130, 880);
        Assert.Equal(0, release.touchCount);
        Assert.Null(release.click); // travelled too far to be a click
    }

    [Fact]
    public void A_new_press_starts_from_zero_movement_wherever_the_last_one_ended()
    {
        var t = new PointerTracker();
        Step(t, true, 10, 10);
        Step(t, false, 10, 10);

        // A last position kept from the first press would show here as a movement of 390 and -490.
        var press = Step(t, true, 400, 500);

        Assert.Equal((0f, 0f), (press.touchDx, press.touchDy));
    }

    /// <summary>
    /// The distances follow ClickSlop, so the cases stay on their side of the limit if it changes.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(PointerTracker.ClickSlop - 1f, true)]
    [InlineData(PointerTracker.ClickSlop + 5f, false)]
    public void A_press_released_near_its_start_is_a_click_at_the_release_point(float wander, bool click)
    {
        var t = new PointerTracker();
        Step(t, true, 200, 300);
        Step(t, true, 200 + wander, 300);

        // The release is back at the starting point in each case, so the farthest distance during
        // the press decides, not the distance between press and release.
        var release = Step(t, false, 200, 300);

        Assert.Equal(click, release.click.HasValue);
        if (click) Assert.Equal(new Vector2(200, Height - 300), release.click.Value);
    }

    /// <summary>
    /// Readings of the pointer between frames: "down X Y" or "up X Y" in window pixels, "|" ends a
    /// frame. Expected: per frame, "click X Y" (bottom-left origin) or "-" for none, then the
    /// finger: "held X Y DX DY" or "free".
    /// </summary>
    public static TheoryData<string, string, string> Sequences => new()
    {
        {
            "pressed and released between two frames",
            "down 50 900, up 50 900 |",
            "click 50 60 free"
        },
        {
            "pressed, moved a little and released between two frames",
            "down 50 900, down 55 905, up 56 904 |",
            "click 56 56 free"
        },
        {
            "pressed, dragged away and released between two frames",
            "down 50 900, down 90 900, up 50 900 |",
            "- free"
        },
        {
            "the click of one frame is not repeated in the next",
            "down 50 900, up 50 900 | up 50 900 |",
            "click 50 60 free; - free"
        },
        {
            "released and pressed again between two frames: a click and a new press from zero movement",
            "down 100 500 | up 100 500, down 300 200 | down 310 200 |",
            "- held 100 460 0 0; click 100 460 held 300 760 0 0; - held 310 760 10 0"
        },
        {
            "pressed between two frames and held: no click until the release, movement from the last frame",
            "down 100 500, down 104 500 | down 106 495 | up 106 495 |",
            "- held 104 460 0 0; - held 106 465 2 5; click 106 465 free"
        },
        {
            "two taps between two frames: one click, at the last",
            "down 10 10, up 10 10, down 40 40, up 40 40 |",
            "click 40 920 free"
        },
    };

    /// <summary>
    /// Movement counts from the position at the end of the previous frame: with "down 100 500, down
    /// 104 500 | down 106 495" the second frame moves 2 and 5, not 6 and 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Readings_between_frames_give_each_frame_its_finger_and_click(string what, string readings, string expected)
    {
        var t = new PointerTracker();
        var frames = new List<string>();
        // Dropping empty entries removes the piece after the closing "|", which would otherwise be
        // read as a reading without coordinates and fail at w[1].
        foreach (var part in readings.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            foreach (var reading in part.Split(',', StringSplitOptions.TrimEntries))
            {
                var w = reading.Split(' ');
                t.Sample(w[0] == "down", new Vector2(float.Parse(w[1], CultureInfo.InvariantCulture), float.Parse(w[2], CultureInfo.InvariantCulture)));
            }
            frames.Add(Describe(Frame(t)));
        }

        // Compared through Assert.True so that a failure names the case and shows the frames it
        // gave.
        Assert.True(string.Join("; ", frames) == expected, $"{what}: {string.Join("; ", frames)}");
    }

    static string Describe(InputFrame f)
    {
        var click = f.click is { } c ? $"click {c.X} {c.Y}" : "-";
        var finger = f.touchCount == 1 ? $"held {f.touchX} {f.touchY} {f.touchDx} {f.touchDy}" : "free";
        return $"{click} {finger}";
    }

    /// <summary>
    /// Keypad Enter shares the engine's Enter, and keys without an engine counterpart, such as F1,
    /// must give Key.None.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.M, Key.M)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Down, Key.Down)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.F1, Key.None)]
    [InlineData(KeyboardKey.Zero, Key.None)]
    public void Raylib_keys_map_to_the_engine_s_keys(KeyboardKey raylib, Key engine)
    {
        Assert.Equal(engine, DesktopInput.Map(raylib));
    }
}
