using Fletch.Engine.Rendering;
using Fletch.Engine.Tests.Fixtures;

namespace Fletch.Engine.Tests.Rendering;

public class WorldLabelTests : SceneTest
{
    // A 60° camera: tan(30°).
    const float TanHalf = 0.57735026f;

    WorldLabel Label(float size, float minPixels = 0f, float holdDepth = 0f)
    {
        var label = Create("Label").AddComponent<WorldLabel>();
        label.size = size; label.minPixels = minPixels; label.holdDepth = holdDepth;
        return label;
    }

    [Theory]
    // size, floor, hold depth, depth, screen height → line height in pixels
    [InlineData(0.6f, 0f, 0f, 10f, 960f, 49.883f)]     // no floor: size / (2 · depth · tan) · height
    [InlineData(0.6f, 0f, 0f, 50f, 960f, 9.977f)]
    [InlineData(0.6f, 24f, 60f, 10f, 960f, 49.883f)]   // near: its own size is above the floor
    [InlineData(0.6f, 24f, 60f, 50f, 960f, 24f)]       // held at the floor out to the hold depth
    [InlineData(0.6f, 24f, 60f, 60f, 960f, 24f)]
    [InlineData(0.6f, 24f, 60f, 120f, 960f, 6f)]       // beyond: the floor falls with the square of the depth
    [InlineData(0.6f, 24f, 60f, 50f, 1920f, 48f)]      // the floor scales with the screen's height
    [InlineData(0.6f, 24f, 60f, 50f, 480f, 12f)]
    public void A_label_is_drawn_at_its_size_but_not_below_its_floor_while_near_enough(float size, float floor, float hold, float depth, float screen, float expected)
    {
        Assert.Equal(expected, Label(size, floor, hold).PixelHeight(depth, TanHalf, screen), 2);
    }

    [Fact]
    public void A_label_never_grows_as_it_goes_away_and_has_no_jump_at_its_hold_depth()
    {
        var label = Label(0.6f, 24f, 60f);
        float last = float.MaxValue;
        for (float depth = 1f; depth < 200f; depth += 0.25f)
        {
            float pixels = label.PixelHeight(depth, TanHalf, 960f);
            Assert.True(pixels <= last + 1e-4f, $"grew from {last} to {pixels} at depth {depth}");
            last = pixels;
        }
        float before = label.PixelHeight(60f - 1e-3f, TanHalf, 960f), after = label.PixelHeight(60f + 1e-3f, TanHalf, 960f);
        Assert.Equal(before, after, 1);
    }
}
