using Fletch.Engine.Core;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Reading pixel arrays (rows bottom to top) by whole and by normalised coordinates. Bilinear
/// samples put pixel centres at (x + 0.5) / width, so u = 0 lies on the left edge, half way
/// between the last column (repeat) or the first column again (clamp) and the first.
/// </summary>
public static class TextureSampling
{
    /// <summary>The pixel at (x, y), wrapped onto the texture (repeat) or held at its edge (clamp).</summary>
    public static Color Pixel(Color[] pixels, int width, int height, int x, int y, bool repeat)
    {
        x = Wrap(x, width, repeat);
        y = Wrap(y, height, repeat);
        return pixels[y * width + x];
    }

    public static Color Pixel(Texture texture, int x, int y) =>
        Pixel(texture.pixels, texture.width, texture.height, x, y, texture.repeat);

    /// <summary>The bilinear blend of the four pixels around (u, v) in normalised coordinates.</summary>
    public static Color Bilinear(Color[] pixels, int width, int height, float u, float v, bool repeat)
    {
        float x = u * width - 0.5f;
        float y = v * height - 0.5f;
        float fx0 = MathF.Floor(x), fy0 = MathF.Floor(y);
        float fx = x - fx0, fy = y - fy0;
        int x0 = (int)fx0, y0 = (int)fy0;
        var a = Pixel(pixels, width, height, x0, y0, repeat);
        var b = Pixel(pixels, width, height, x0 + 1, y0, repeat);
        var c = Pixel(pixels, width, height, x0, y0 + 1, repeat);
        var d = Pixel(pixels, width, height, x0 + 1, y0 + 1, repeat);
        return Mix(Mix(a, b, fx), Mix(c, d, fx), fy);
    }

    public static Color Bilinear(Texture texture, float u, float v) =>
        Bilinear(texture.pixels, texture.width, texture.height, u, v, texture.repeat);

    /// <summary>The pixel whose area holds (u, v).</summary>
    public static Color Nearest(Color[] pixels, int width, int height, float u, float v, bool repeat) =>
        Pixel(pixels, width, height, (int)MathF.Floor(u * width), (int)MathF.Floor(v * height), repeat);

    /// <summary>A channel value as an 8-bit store keeps it: rounded to the nearest of 256 steps.</summary>
    public static float Quantize(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f) / 255f;

    public static Color Quantize(Color c) => new(Quantize(c.r), Quantize(c.g), Quantize(c.b), Quantize(c.a));

    static int Wrap(int i, int size, bool repeat)
    {
        if (repeat)
        {
            i %= size;
            return i < 0 ? i + size : i;
        }
        return i < 0 ? 0 : i >= size ? size - 1 : i;
    }

    static Color Mix(Color p, Color q, float t) =>
        new(p.r + (q.r - p.r) * t, p.g + (q.g - p.g) * t, p.b + (q.b - p.b) * t, p.a + (q.a - p.a) * t);
}
