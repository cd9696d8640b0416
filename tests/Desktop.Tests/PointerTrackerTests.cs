using System.Numerics;
using Fletch.Desktop.Input;
using Fletch.Engine.Input;
using Raylib_cs;

namespace Fletch.Desktop.Tests;

/// <summary>The mouse or first touch becomes the engine's finger: bottom-left origin, movement from positions, clicks on short presses.</summary>
public sealed class PointerTrackerTests
{
    const int Height = 960;

    static InputFrame Step(PointerTracker t, bool down, float x, float windowY, bool tapped = false)
    {
        var frame = new InputFrame();
        t.Update(down, new Vector2(x, windowY), Height, tapped, ref frame);
        return frame;
    }

    [Fact]
    public void A_drag_reports_positions_from_the_bottom_and_movement_with_y_up_starting_at_zero()
    {
        var t = new PointerTracker();

        var press = Step(t, true, 100, 900);
        Assert.Equal((1, 100f, 60f, 0f, 0f), (press.touchCount, press.touchX, press.touchY, press.touchDx, press.touchDy));

        var move = Step(t, true, 130, 880); // right and up on the screen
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

        var press = Step(t, true, 400, 500);

        Assert.Equal((0f, 0f), (press.touchDx, press.touchDy));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(PointerTracker.ClickSlop - 1f, true)]
    [InlineData(PointerTracker.ClickSlop + 5f, false)]
    public void A_press_released_near_its_start_is_a_click_at_the_release_point(float wander, bool click)
    {
        var t = new PointerTracker();
        Step(t, true, 200, 300);
        Step(t, true, 200 + wander, 300);

        var release = Step(t, false, 200, 300);

        Assert.Equal(click, release.click.HasValue);
        if (click) Assert.Equal(new Vector2(200, Height - 300), release.click.Value);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_still_a_click()
    {
        var frame = Step(new PointerTracker(), false, 50, 60, tapped: true);

        Assert.Equal(new Vector2(50, Height - 60), frame.click);
        Assert.Equal(0, frame.touchCount);
    }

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
