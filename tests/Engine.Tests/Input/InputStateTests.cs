using Fletch.Engine.Input;
using Fletch.Engine.Tests.Fixtures;

namespace Fletch.Engine.Tests.Input;

public class InputStateTests : SceneTest
{
    /// <summary>Feeds one frame of input and runs it (0.1 s).</summary>
    void Frame(InputFrame input)
    {
        scene.input.Feed(input);
        Tick();
    }

    float Horizontal => scene.input.GetAxis("Horizontal");

    [Theory]
    // keys held per frame (0.1 s each) → the axis after each frame
    [InlineData(new[] { 1f, 1f, 1f, 1f, 1f }, new[] { 0.3f, 0.6f, 0.9f, 1f, 1f })]
    [InlineData(new[] { 1f, 1f, 0f, 0f, 0f }, new[] { 0.3f, 0.6f, 0.3f, 0f, 0f })]
    // reversing drops to 0 at once and moves on from there
    [InlineData(new[] { 1f, 1f, -1f, -1f }, new[] { 0.3f, 0.6f, -0.3f, -0.6f })]
    [InlineData(new[] { -1f, -1f, -1f, -1f, 1f }, new[] { -0.3f, -0.6f, -0.9f, -1f, 0.3f })]
    public void The_key_axis_moves_toward_the_keys_at_3_per_second(float[] keys, float[] expected)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            Frame(new InputFrame { axis = keys[i] });
            Assert.Equal(expected[i], Horizontal, 4);
        }
    }

    [Theory]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(-0.19f, 0f, -0.19f)]
    [InlineData(-1f, 1f, -1f)]     // a stick outside its dead zone wins over the keys
    [InlineData(0.1f, 0f, 0f)]     // inside the dead zone it counts as centred
    [InlineData(0.1f, 1f, 0.3f)]   // … and the keys drive the axis
    public void A_stick_outside_its_dead_zone_is_used_as_it_is(float stick, float keys, float expected)
    {
        Frame(new InputFrame { stick = stick, axis = keys });
        Assert.Equal(expected, Horizontal, 4);
    }

    [Fact]
    public void A_key_press_lasts_one_frame()
    {
        Frame(new InputFrame { keys = new[] { Key.Space } });
        Assert.True(scene.input.GetKeyDown(Key.Space));
        Assert.False(scene.input.GetKeyDown(Key.Enter));

        Tick(); // nothing new fed
        Assert.False(scene.input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void Touch_movement_counts_only_while_touching()
    {
        // At the reference size a canvas pixel is a screen pixel.
        scene.screen.width = 1080;
        scene.screen.height = 1920;
        Frame(new InputFrame { touchCount = 1, touchX = 100f, touchY = 200f, touchDx = 12f, touchDy = -3f });
        Assert.Equal(1, scene.input.touchCount);
        Assert.Equal(new System.Numerics.Vector2(100f, 200f), scene.input.touchPosition);
        Assert.Equal(new System.Numerics.Vector2(12f, -3f), scene.input.touchDelta);

        // A frame with nothing new fed: the touch is still held but has not moved.
        Tick();
        Assert.Equal(1, scene.input.touchCount);
        Assert.Equal(System.Numerics.Vector2.Zero, scene.input.touchDelta);

        Frame(new InputFrame { touchCount = 0, touchDx = 30f, touchDy = 30f });
        Assert.Equal(0, scene.input.touchCount);
        Assert.Equal(System.Numerics.Vector2.Zero, scene.input.touchDelta);
    }

    [Theory]
    // window, drag in screen pixels, sensitivity → the drag in canvas pixels
    [InlineData(1080, 1920, 12f, 1f, 12f)]
    [InlineData(540, 960, 6f, 1f, 12f)]     // half the size: half the pixels for the same part of the level
    [InlineData(1920, 1080, 6.75f, 1f, 12f)] // landscape: the canvas fits the height, 0.5625 screen pixels each
    [InlineData(720, 1920, 8f, 1f, 12f)]    // narrower than portrait: the width decides
    [InlineData(1080, 1920, 12f, 1.5f, 18f)] // the sensitivity multiplies
    public void A_drag_counts_in_canvas_pixels_times_the_sensitivity(int width, int height, float dx, float sensitivity, float expected)
    {
        scene.screen.width = width;
        scene.screen.height = height;
        scene.input.dragSensitivity = sensitivity;

        scene.input.Feed(new InputFrame { touchCount = 1, touchDx = dx, touchDy = -dx });
        // The raw frame, as a recording keeps it, stays in screen pixels.
        Assert.Equal(dx, scene.input.current.touchDx);
        Tick();

        Assert.Equal(expected, scene.input.touchDelta.X, 4);
        Assert.Equal(-expected, scene.input.touchDelta.Y, 4);
    }
}
