/*
 * Checks the texture helpers and the CPU texture device they run on, using small ramps whose
 * colour tells which pixel was read. Two sampling rules are kept apart: ScaleTexture samples at
 * the corners of the target's pixels, while Blit and TexResize sample at their centres. Content
 * reaches a render target through Blit, and ReadPixels reads back from whichever target is active.
 * Several tests therefore also pin down what a call leaves in the device's active target.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Toolkit;

namespace Fletch.Game.Tests.Toolkit;

public class TextureHelperTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no active target carries
    /// over from one to the next.
    /// </summary>
    readonly CpuTextureDevice device = new();

    /// <summary>A texture whose pixel (x, y) has red 40·x and green 40·y (of 255), blue 255 and alpha 200.</summary>
    static Texture Ramp(int width, int height)
    {
        var t = new Texture(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, new Color(40 * x / 255f, 40 * y / 255f, 1f, 200 / 255f));
        return t;
    }

    /// <summary>
    /// Takes fractions for blended pixels: 1.5 steps is red 60 of 255, halfway between pixels 1 and
    /// 2.
    /// </summary>
    static Color Red(float redSteps, float greenSteps) => new(redSteps * 40 / 255f, greenSteps * 40 / 255f, 1f, 200 / 255f);

    static void AssertClose(Color expected, Color actual)
    {
        // Leaves room for float rounding only; one step of 255 is about 0.004, far more than this.
        const float Tolerance = 1e-5f;
        Assert.True(MathF.Abs(expected.r - actual.r) <= Tolerance && MathF.Abs(expected.g - actual.g) <= Tolerance
            && MathF.Abs(expected.b - actual.b) <= Tolerance && MathF.Abs(expected.a - actual.a) <= Tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The target has the content's own size, so the copy maps pixel to pixel. It doesn't make the
    /// target active.
    /// </summary>
    RenderTarget TargetOf(Texture content)
    {
        var target = device.CreateRenderTarget(content.width, content.height, 0);
        device.Blit(content, target);
        return target;
    }

    [Theory]
    [InlineData(4, 0.5f, 0.5f, 2, 2)]
    [InlineData(5, 0.5f, 0.5f, 2, 2)]                // 2.5 rounds to the even 2
    [InlineData(4, 0.125f, 0.375f, 0, 2)]            // 0.5 gives 0, 1.5 gives 2
    [InlineData(5, 0.7f, 0.1f, 4, 0)]                // 3.5 gives 4, 0.5 gives 0
    [InlineData(4, 0.99f, 0f, 0, 0)]                 // 3.96 rounds past the edge: wraps to the first column
    public void GetPixelFromUV_reads_the_pixel_at_the_rounded_coordinates(int size, float u, float v, int x, int y)
    {
        var tex = Ramp(size, size);
        Assert.Equal(tex.GetPixel(x, y), ExtensionMethod.GetPixelFromUV(new Vector2(u, v), tex));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 3)]
    public void GetPixelFromUV_past_the_edge_follows_the_wrap(bool repeat, int xy)
    {
        var tex = Ramp(4, 4);
        tex.repeat = repeat;
        // 1 · 4 gives index 4, one past the last pixel: repeating wraps it to 0, clamping holds it
        // at 3.
        Assert.Equal(tex.GetPixel(xy, xy), ExtensionMethod.GetPixelFromUV(new Vector2(1f, 1f), tex));
    }

    [Fact]
    public void ScaleTexture_samples_the_source_at_the_targets_pixel_corners()
    {
        var source = TargetOf(Ramp(4, 4));
        var scaled = device.ScaleTexture(source, 2, 2);

        Assert.Equal((2, 2), (scaled.width, scaled.height));
        // u, v of 0 sit on the source's edge: its first pixel, not blended with the far side.
        AssertClose(Red(0, 0), scaled.GetPixel(0, 0));
        // u, v of 0.5 sit between the middle pixels 1 and 2.
        AssertClose(Red(1.5f, 0), scaled.GetPixel(1, 0));
        AssertClose(Red(0, 1.5f), scaled.GetPixel(0, 1));
        AssertClose(Red(1.5f, 1.5f), scaled.GetPixel(1, 1));
        // ScaleTexture leaves its source as the active target, unlike TexResize, so a caller that
        // needs the earlier one has to set it again.
        Assert.Same(source, device.active);
    }

    [Fact]
    public void ScaleTexture_up_blends_between_neighbours()
    {
        var scaled = device.ScaleTexture(TargetOf(Ramp(2, 1)), 4, 1);
        // u = 0, 0.25, 0.5, 0.75 on two pixels: x = −0.5 (clamped), 0, 0.5, 1.
        float[] expected = { 0f, 0f, 0.5f, 1f };
        for (int i = 0; i < 4; i++) AssertClose(Red(expected[i], 0), scaled.GetPixel(i, 0));
    }

    /// <summary>
    /// Target pixel x has its centre at source position (x + 0.5) / 2 − 0.5, that is −0.25, 0.25,
    /// 0.75 and 1.25. Blending clamps the outer two to 0 and 1; without it the nearest source pixel
    /// is taken.
    /// </summary>
    public static TheoryData<bool, float[]> Resizes => new()
    {
        // source filter → red steps of the four pixels of the top row, two pixels doubled
        { false, new[] { 0f, 0f, 1f, 1f } },
        { true, new[] { 0f, 0.25f, 0.75f, 1f } },   // sampled at pixel centres, edges clamped
    };

    [Theory]
    [MemberData(nameof(Resizes))]
    public void TexResize_scales_on_the_device_with_the_sources_filter(bool bilinear, float[] steps)
    {
        var source = Ramp(2, 2);
        source.bilinear = bilinear;
        var resized = device.TexResize(source, 4, 4);

        Assert.Equal((4, 4), (resized.width, resized.height));
        // The source's filter steers the scaling but isn't passed on to the result.
        Assert.False(resized.bilinear);
        for (int x = 0; x < 4; x++)
        {
            var c = resized.GetPixel(x, 3);
            Assert.Equal(TextureSampling.Quantize(steps[x] * 40 / 255f), c.r);
            Assert.Equal(TextureSampling.Quantize(40 / 255f), c.g);   // the top row: green of source row 1 only
        }
    }

    [Fact]
    public void TexResize_and_toTexture2D_keep_the_active_target_and_free_their_own()
    {
        var other = TargetOf(Ramp(3, 3));
        // Set before the calls so that there is an earlier target to restore; with none active, a
        // helper that merely cleared it would pass unnoticed.
        device.active = other;
        var source = TargetOf(Ramp(4, 4));

        device.TexResize(source, 2, 2);
        Assert.Same(other, device.active);
        device.toTexture2D(Ramp(2, 2));
        Assert.Same(other, device.active);
    }

    [Fact]
    public void toTexture2D_copies_colour_and_alpha_exactly()
    {
        var source = Ramp(3, 2);
        // Alpha 0.1 is 25.5 of 255 and falls between two steps, so the source is quantized before
        // the exact comparison.
        source.SetPixel(1, 1, new Color(0.2f, 0.6f, 0.4f, 0.1f));   // faint: a blended copy would darken it
        var copy = device.toTexture2D(source);

        Assert.Equal((3, 2), (copy.width, copy.height));
        for (int i = 0; i < source.pixels.Length; i++)
            Assert.Equal(TextureSampling.Quantize(source.pixels[i]), copy.pixels[i]);
        // Reading from a render target with the same content must give the same pixels as reading
        // from the texture.
        Assert.Equal(copy.pixels, device.toTexture2D(TargetOf(source)).pixels);
    }

    [Fact]
    public void The_device_reads_only_the_overlap_of_the_rectangle_and_both_textures()
    {
        device.active = TargetOf(Ramp(3, 3));
        var into = new Texture(3, 3);
        // The ramp's blue is 1, so a pixel that is still black was not written.
        Array.Fill(into.pixels, Color.black);

        // Source pixel (1 + i, 1 + j) lands on (i, 1 + j). The source ends at 2 and the
        // destination at row 2, so of the 5 × 5 rectangle only i and j of 0 and 1 are copied.
        device.ReadPixels(into, 1, 1, 5, 5, 0, 1);

        AssertClose(Red(1, 1), into.GetPixel(0, 1));
        AssertClose(Red(2, 2), into.GetPixel(1, 2));
        Assert.Equal(Color.black, into.GetPixel(2, 2));   // beyond the source's right edge
        Assert.Equal(Color.black, into.GetPixel(0, 0));   // below where the rectangle lands
    }

    [Fact]
    public void The_device_refuses_reads_without_a_target_and_released_targets()
    {
        // A new device has no active target, so there is nothing to read from.
        Assert.Throws<InvalidOperationException>(() => device.ReadPixels(new Texture(1, 1), 0, 0, 1, 1, 0, 0));
        var target = TargetOf(Ramp(2, 2));
        device.active = target;
        // Releasing the active target also clears it from the device, so no later read can reach
        // it.
        device.ReleaseRenderTarget(target);
        Assert.Null(device.active);
        Assert.True(target.released);
        Assert.Throws<ArgumentException>(() => device.Blit(Ramp(2, 2), target));
        // The target is made by this test's device, and another device refuses it as its active
        // one.
        Assert.Throws<ArgumentException>(() => new CpuTextureDevice().active = TargetOf(Ramp(1, 1)));
    }

    [Fact]
    public void A_downscaling_copy_blends_at_destination_pixel_centres()
    {
        var source = Ramp(4, 1);
        var target = device.CreateRenderTarget(2, 1, 0);
        // Pixels 0 and 1 average to red 20, pixels 2 and 3 to 100. Sampling at the corners, as
        // ScaleTexture does, would give 0 and 60.
        device.Blit(source, target);
        device.active = target;
        var read = new Texture(2, 1);
        device.ReadPixels(read, 0, 0, 2, 1, 0, 0);
        // Centres at u = 0.25 and 0.75: x = 0.5 and 2.5.
        Assert.Equal(TextureSampling.Quantize(20 / 255f), read.GetPixel(0, 0).r);
        Assert.Equal(TextureSampling.Quantize(100 / 255f), read.GetPixel(1, 0).r);
    }
}
