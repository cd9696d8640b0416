using Fletch.Engine.Core;

namespace Fletch.Engine.UI;

/// <summary>
/// A text label in its UI rectangle; <see cref="fontSize"/> is in reference units. It is drawn
/// at its size on the canvas's scale, but never smaller than <see cref="MinPixelSize"/>, so a
/// small window shrinks the layout and leaves the text readable.
/// </summary>
public sealed class UIText : Component
{
    /// <summary>The smallest text drawn, in window pixels (the size the font is drawn at, a line's height).</summary>
    public const float MinPixelSize = 14f;

    string value = "";
    public Color color = Color.white;
    [Range(0, 1000)] public float fontSize = 64f;
    public TextAlign alignment = TextAlign.Center;
    public bool outline = true;

    /// <summary>Bumped on each change of the text, so the host rewrites its cached bytes only then.</summary>
    public int version { get; private set; }

    [Tuned]
    public string text
    {
        get => value;
        set { if (value != this.value) { this.value = value ?? ""; version++; } }
    }

    /// <summary>
    /// The size the text is drawn at, in window pixels, on a canvas of scale
    /// <paramref name="canvasScale"/>: its font size scaled, raised to <see cref="MinPixelSize"/>
    /// when that comes out smaller. A font size of 0 stays 0 (nothing drawn). Drawing only: the
    /// layout, and so what the game does, does not change.
    /// </summary>
    public float PixelSize(float canvasScale)
    {
        if (!(fontSize > 0f)) return 0f;
        return MathF.Max(fontSize * canvasScale, MinPixelSize);
    }
}
