using System.Numerics;
using Fletch.Engine.UI;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Draws encoded text in a rectangle of the window (top-left origin): lines aligned left, centred
/// or right, the block centred vertically, with an optional dark outline drawn as offset copies.
/// </summary>
public sealed class TextPainter
{
    /// <summary>Gap between lines as a share of the font size.</summary>
    const float LineGap = 0.12f;

    readonly FontSet fonts;
    readonly DrawStream draw;

    public TextPainter(FontSet fonts, DrawStream draw)
    {
        this.fonts = fonts;
        this.draw = draw;
    }

    /// <summary>The width of the text's widest line at <paramref name="pixelSize"/>, in pixels.</summary>
    public unsafe float Width(Utf8Text text, float pixelSize)
    {
        if (text.IsEmpty || pixelSize < 1f) return 0f;
        var font = fonts.Pick(pixelSize);
        float spacing = fonts.Spacing(pixelSize), widest = 0f;
        fixed (byte* all = text.Bytes)
        {
            for (int line = 0; line < text.lineCount; line++)
            {
                var p = (sbyte*)(all + text.LineStart(line));
                if (*p != 0) widest = MathF.Max(widest, Raylib.MeasureTextEx(font, p, pixelSize, spacing).X);
            }
        }
        return widest;
    }

    public unsafe void Draw(Utf8Text text, Rectangle area, float pixelSize, TextAlign align,
        Raylib_cs.Color color, bool outline, Raylib_cs.Color outlineColor)
    {
        if (text.IsEmpty || pixelSize < 1f || color.A == 0) return;
        var font = fonts.Pick(pixelSize);
        float spacing = fonts.Spacing(pixelSize);
        int lines = text.lineCount;
        float step = pixelSize * (1f + LineGap);
        float total = pixelSize + (lines - 1) * step;
        float y = area.Y + (area.Height - total) * 0.5f;
        float o = MathF.Max(1f, pixelSize * 0.06f);
        bool drawOutline = outline && outlineColor.A > 0;

        fixed (byte* all = text.Bytes)
        {
            for (int line = 0; line < lines; line++, y += step)
            {
                var p = (sbyte*)(all + text.LineStart(line));
                if (*p == 0) continue;
                float width = Raylib.MeasureTextEx(font, p, pixelSize, spacing).X;
                float x = align switch
                {
                    TextAlign.Left => area.X,
                    TextAlign.Right => area.X + area.Width - width,
                    _ => area.X + (area.Width - width) * 0.5f,
                };
                // Whole pixels keep the glyphs sharp.
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                if (drawOutline)
                {
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                            if (dx != 0 || dy != 0)
                                draw.DrawTextEx(font, p, at + new Vector2(dx * o, dy * o), pixelSize, spacing, outlineColor);
                }
                draw.DrawTextEx(font, p, at, pixelSize, spacing, color);
            }
        }
    }
}
