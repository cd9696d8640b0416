using Fletch.Desktop.Shell;
using Fletch.Engine.UI;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// The banner at the top of the window while a watched level file does not load: a red strip over
/// everything with "Level not reloaded", how many errors the file has, and its first error as the
/// loader words it, wrapped to the window's width. The text follows the shell's scale and is
/// never under 14 pixels, so it reads from 360 × 640 to 1920 × 1080. The lines are wrapped again
/// only when the error or the window's width changes.
/// </summary>
public sealed class ReloadBanner
{
    static readonly Color Back = new(150, 22, 30, 255);
    static readonly Color Edge = new(255, 196, 41, 255);
    static readonly Color Ink = new(250, 250, 250, 255);

    /// <summary>The error text's size in the shell's units (pixels at 540 × 960).</summary>
    public const float TextUnits = 20f;

    /// <summary>The most lines of the error shown; a longer one ends in "…".</summary>
    public const int MaxLines = 5;

    readonly FontSet fonts;
    readonly TextPainter painter;
    readonly DrawStream draw;
    readonly Utf8Text title = new(), body = new();
    int wrappedWidth = -1;
    float wrappedSize;

    /// <summary>The first error shown; null while the banner is down.</summary>
    public string error { get; private set; }

    /// <summary>How many errors the file has.</summary>
    public long errorCount { get; private set; }

    public ReloadBanner(FontSet fonts, TextPainter painter, DrawStream draw)
    {
        this.fonts = fonts;
        this.painter = painter;
        this.draw = draw;
    }

    /// <summary>Puts the banner up (or changes it) with the file's first error and how many it has.</summary>
    public void Show(string firstError, long count)
    {
        if (firstError == error && count == errorCount) return;
        error = firstError;
        errorCount = count;
        title.Set(count > 1 ? $"Level not reloaded: {count} errors" : "Level not reloaded");
        wrappedWidth = -1;
    }

    /// <summary>Takes the banner down (the file loaded again).</summary>
    public void Clear() => error = null;

    /// <summary>The banner's height in window pixels at this size; 0 while it is down.</summary>
    public float Height(int width, int height)
    {
        if (error == null) return 0f;
        var l = new ShellLayout(width, height);
        float size = TextSize(l), titleSize = size;
        Wrap(width, size, l);
        return Pad(l) * 2f + titleSize * 1.25f + Block(size, body.lineCount);
    }

    public void Draw(int width, int height)
    {
        if (error == null) return;
        var l = new ShellLayout(width, height);
        float size = TextSize(l), pad = Pad(l);
        float h = Height(width, height);
        draw.DrawRectangle(0, 0, width, (int)MathF.Ceiling(h), Back);
        draw.DrawRectangle(0, (int)MathF.Ceiling(h), width, Math.Max(2, (int)(3f * l.unit)), Edge);
        var inner = width - 2f * pad;
        painter.Draw(title, new Rectangle(pad, pad, inner, size), size, TextAlign.Left, Edge, false, default);
        painter.Draw(body, new Rectangle(pad, pad + size * 1.25f, inner, Block(size, body.lineCount)), size, TextAlign.Left, Ink, false, default);
    }

    static float TextSize(in ShellLayout l) => MathF.Max(ShellLayout.MinTextPixels, MathF.Round(TextUnits * l.unit));

    static float Pad(in ShellLayout l) => MathF.Round(10f * l.unit);

    /// <summary>The height of a block of lines as the painter sets them (a gap of 0.12 of the size between lines).</summary>
    static float Block(float size, int lines) => size + Math.Max(0, lines - 1) * size * 1.12f;

    void Wrap(int width, float size, in ShellLayout l)
    {
        if (width == wrappedWidth && size == wrappedSize) return;
        wrappedWidth = width;
        wrappedSize = size;
        var font = fonts.Pick(size);
        float spacing = fonts.Spacing(size);
        float room = width - 2f * Pad(l);
        body.Set(TextWrap.Lines(error, room, s => Raylib.MeasureTextEx(font, s, size, spacing).X, MaxLines));
    }
}
