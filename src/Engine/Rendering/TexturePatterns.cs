using Fletch.Engine.Core;

namespace Fletch.Engine.Rendering;

/// <summary>The procedural patterns a level's textures are drawn with.</summary>
public enum TexturePattern { Solid, Chevrons, Stripes, Checker, Rings, DoubleChevrons }

/// <summary>
/// Draws procedural textures: a pattern in <c>color</c> over <c>background</c>, repeated
/// <c>count</c> times, tiling seamlessly. Each pixel is the coverage of 4 × 4 samples, so edges
/// are clean at any size. u runs left to right, v bottom to top (the texture's row order).
/// </summary>
public static class TexturePatterns
{
    const int Samples = 4;

    /// <summary>Repetitions used when none are given.</summary>
    public static int DefaultCount(TexturePattern pattern) => pattern switch
    {
        TexturePattern.Chevrons => 3,
        TexturePattern.DoubleChevrons => 2,
        TexturePattern.Stripes => 4,
        TexturePattern.Checker => 4,
        TexturePattern.Rings => 4,
        _ => 1,
    };

    public static Texture Create(string name, int width, int height, TexturePattern pattern, Color color, Color background, int count = 0)
    {
        var texture = new Texture(width, height) { name = name ?? "" };
        Fill(texture, pattern, color, background, count);
        return texture;
    }

    /// <summary>Redraws a texture with a pattern and bumps its version.</summary>
    public static void Fill(Texture texture, TexturePattern pattern, Color color, Color background, int count = 0)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (count <= 0) count = DefaultCount(pattern);
        int w = texture.width, h = texture.height;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float cover;
            if (pattern == TexturePattern.Solid) cover = 1f;
            else
            {
                int inside = 0;
                for (int sy = 0; sy < Samples; sy++)
                for (int sx = 0; sx < Samples; sx++)
                {
                    float px = x + (sx + 0.5f) / Samples, py = y + (sy + 0.5f) / Samples;
                    if (Inside(pattern, px, py, w, h, count)) inside++;
                }
                cover = inside / (float)(Samples * Samples);
            }
            texture.SetPixel(x, y, Blend(background, color, cover));
        }
        texture.Apply();
    }

    /// <summary>Whether a point (in pixels, y up) is on the pattern's ink.</summary>
    static bool Inside(TexturePattern pattern, float px, float py, int w, int h, int count)
    {
        float u = px / w, v = py / h;
        switch (pattern)
        {
            case TexturePattern.Chevrons:
            {
                // "^" bands pointing toward +v: the band's height rises toward the middle at 45°
                // in pixels. |u - ½| matches at u = 0 and 1 and v·count steps whole bands, so the
                // texture tiles both ways.
                float d = count * (py + MathF.Abs(px - w * 0.5f)) / h;
                return Frac(d) < 0.4f;
            }
            case TexturePattern.DoubleChevrons:
            {
                // The same bands, each drawn as two thin strokes close together: a "»" turned to point toward +v.
                float f = Frac(count * (py + MathF.Abs(px - w * 0.5f)) / h);
                return f < 0.2f || (f >= 0.32f && f < 0.52f);
            }
            case TexturePattern.Stripes:
                return Frac(v * count) < 0.5f;
            case TexturePattern.Checker:
                return (((int)MathF.Floor(u * count) + (int)MathF.Floor(v * count)) & 1) == 0;
            case TexturePattern.Rings:
            {
                float du = u - 0.5f, dv = v - 0.5f;
                float r = MathF.Sqrt(du * du + dv * dv) * 2f; // 1 at the edge's middle
                return r <= 1f && Frac(r * count) < 0.5f;
            }
            default:
                return true;
        }
    }

    static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>Mixes by coverage weighting colour by alpha, so a clear background leaves no dark fringe.</summary>
    static Color Blend(Color back, Color ink, float t)
    {
        // A see-through colour's own hue never shows; take the other's, so filtering between them stays clean.
        if (back.a <= 0f) back = new Color(ink.r, ink.g, ink.b, 0f);
        if (ink.a <= 0f) ink = new Color(back.r, back.g, back.b, 0f);
        if (t <= 0f) return back;
        if (t >= 1f) return ink;
        float a = back.a + (ink.a - back.a) * t;
        if (a <= 1e-6f) return new Color(ink.r, ink.g, ink.b, 0f);
        float wb = back.a * (1f - t), wi = ink.a * t;
        return new Color((back.r * wb + ink.r * wi) / a, (back.g * wb + ink.g * wi) / a, (back.b * wb + ink.b * wi) / a, a);
    }
}
