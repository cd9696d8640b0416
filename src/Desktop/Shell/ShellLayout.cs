using Raylib_cs;

namespace Fletch.Desktop.Shell;

/// <summary>
/// Where the shell's screens put their text and buttons in a window of the given size, in window
/// pixels with the origin at the top left. Everything is laid out in a centred column and scaled
/// by <see cref="unit"/>, one pixel at 540 × 960 and never so small that text falls under
/// <see cref="MinTextPixels"/>, so the screens read the same from 360 × 640 to a landscape 1920 × 1080.
/// The drawing and the clicks use the same rectangles.
/// </summary>
public readonly struct ShellLayout
{
    /// <summary>The smallest text the shell draws, in pixels.</summary>
    public const float MinTextPixels = 14f;

    /// <summary>The smallest text size in units (the settings' notes); <see cref="unit"/> never lets it fall under <see cref="MinTextPixels"/>.</summary>
    public const float SmallText = 20f;

    public const int PauseButtons = 4;

    public readonly int width, height;

    /// <summary>Pixels per layout unit.</summary>
    public readonly float unit;

    public ShellLayout(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        unit = Math.Max(MinTextPixels / SmallText, Math.Min(this.width / 540f, this.height / 960f));
    }

    public float centreX => width * 0.5f;

    Rectangle Centred(float y, float w, float h) => new(MathF.Round(centreX - w * 0.5f), MathF.Round(y), MathF.Round(w), MathF.Round(h));

    /// <summary>A column at most this many units wide, and never wider than the window's margins allow.</summary>
    float Column(float units) => Math.Min(units * unit, width - 24f * unit);

    // --- the start screen

    public Rectangle StartTitle => Centred(height * 0.16f, Column(500f), 96f * unit);
    public Rectangle StartBest => Centred(height * 0.16f + 104f * unit, Column(500f), 34f * unit);
    public Rectangle StartSettingsButton => Centred(height * 0.16f + 160f * unit, Column(220f), 56f * unit);

    /// <summary>The "Drag to steer" line, low on the screen over the runner's lane.</summary>
    public Rectangle StartDrag => Centred(height * 0.80f, Column(500f), 40f * unit);
    public Rectangle StartKeys => Centred(height * 0.80f + 44f * unit, Column(500f), 30f * unit);

    /// <summary>The middle of the hand's sway, above the "Drag to steer" line, and how far it sways either way.</summary>
    public System.Numerics.Vector2 HandCentre => new(centreX, height * 0.80f - 80f * unit);
    public float HandSway => 90f * unit;

    // --- the hint of the run's first seconds

    public Rectangle Hint => Centred(height - 64f * unit, Column(500f), 30f * unit);

    // --- the pause menu

    public Rectangle PauseTitle => Centred(PauseTop - 110f * unit, Column(400f), 80f * unit);

    float PauseTop => height * 0.5f - (PauseButtons * 68f + (PauseButtons - 1) * 20f) * unit * 0.5f + 30f * unit;

    public Rectangle PauseButton(int i) => Centred(PauseTop + i * 88f * unit, Column(320f), 68f * unit);

    // --- the settings screen

    float RowHeight => 58f * unit;

    float SettingsTop
    {
        get
        {
            float total = (80f + 20f) * unit + SettingRow.All.Count * RowHeight + (20f + 64f + 30f) * unit;
            return Math.Max(8f * unit, (height - total) * 0.5f);
        }
    }

    public Rectangle SettingsTitle => Centred(SettingsTop, Column(520f), 80f * unit);

    public Rectangle SettingsRowArea(int i) => Centred(SettingsTop + 100f * unit + i * RowHeight, Column(520f), RowHeight - 6f * unit);

    /// <summary>The value part of a row: its left third steps down, its right third up, its middle steps up.</summary>
    public Rectangle SettingsValue(int i)
    {
        var r = SettingsRowArea(i);
        float w = MathF.Round(r.Width * 0.46f);
        return new Rectangle(r.X + r.Width - w, r.Y, w, r.Height);
    }

    public Rectangle SettingsBack => Centred(SettingsTop + 100f * unit + SettingRow.All.Count * RowHeight + 20f * unit, Column(240f), 64f * unit);

    /// <summary>The note under the rows ("… at the next start"), when a row that needs one is chosen.</summary>
    public Rectangle SettingsNote => Centred(SettingsBack.Y + SettingsBack.Height + 6f * unit, Column(520f), 26f * unit);

    // --- the frame-rate counter

    public Rectangle FrameRate => new(MathF.Round(10f * unit), MathF.Round(height - 34f * unit), MathF.Round(120f * unit), MathF.Round(26f * unit));

    public static bool Inside(Rectangle r, float x, float y) => x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height;
}
