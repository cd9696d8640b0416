using System.Numerics;
using Fletch.Desktop.Shell;
using Fletch.Engine.UI;
using Fletch.Game.Shell;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Draws the shell's screens over the level and its heads-up display: the start screen (the name,
/// the best run, a Settings button, a hand swaying over "Drag to steer"), the steering hint of the
/// run's first seconds, the dimmed pause menu, the settings and the frame-rate counter. The layout
/// is <see cref="ShellLayout"/>'s, the rectangles the clicks are tested against.
/// </summary>
public sealed class ShellOverlay
{
    static readonly Color Ink = new(250, 250, 250, 255);
    static readonly Color Shadow = new(16, 20, 34, 255);
    static readonly Color Gold = new(255, 196, 41, 255);
    static readonly Color Accent = new(255, 128, 48, 255);
    static readonly Color Quiet = new(52, 62, 86, 235);
    static readonly Color Chosen = new(84, 100, 138, 245);
    static readonly Color Soft = new(214, 222, 240, 255);

    readonly TextPainter painter;
    readonly DrawStream draw;
    readonly Dictionary<string, Utf8Text> texts = new();

    /// <summary>The shell whose screens are drawn; nothing is drawn without one.</summary>
    public PlayerShell shell;

    /// <summary>The frames per second the counter shows (the window's measure).</summary>
    public Func<int> frameRate = () => 0;

    public ShellOverlay(TextPainter painter, DrawStream draw)
    {
        this.painter = painter;
        this.draw = draw;
    }

    public void Draw(int width, int height)
    {
        if (shell == null) return;
        var l = new ShellLayout(width, height);
        switch (shell.screen)
        {
            case ShellScreen.Start: DrawStart(l); break;
            case ShellScreen.Playing: DrawHint(l); break;
            case ShellScreen.Paused: DrawPause(l); break;
            case ShellScreen.Settings: DrawSettings(l); break;
        }
        if (shell.settings.showFrameRate)
            Text(FrameRateText(frameRate()), l.FrameRate, 22f * l.unit, TextAlign.Left, Ink);
    }

    void DrawStart(in ShellLayout l)
    {
        // Darker at the top and the bottom, where the words are; the level shows in the middle.
        draw.DrawRectangleGradientV(0, 0, l.width, (int)(l.height * 0.48f), new Color(10, 14, 30, 190), new Color(10, 14, 30, 0));
        draw.DrawRectangleGradientV(0, (int)(l.height * 0.62f), l.width, l.height - (int)(l.height * 0.62f), new Color(10, 14, 30, 0), new Color(10, 14, 30, 200));

        Text("Fletch", l.StartTitle, 96f * l.unit, TextAlign.Center, Gold, outline: true);
        Text(BestLine(shell.best), l.StartBest, 26f * l.unit, TextAlign.Center, Soft);
        Button("Settings", l.StartSettingsButton, l.unit, chosen: false, Quiet);

        DrawHand(l, shell.clock);
        Text("Drag to steer", l.StartDrag, 36f * l.unit, TextAlign.Center, Ink, outline: true);
        Text("or ← → keys", l.StartKeys, 24f * l.unit, TextAlign.Center, Soft);
    }

    /// <summary>A hand pressing and swaying left and right over a double arrow, as a drag steers.</summary>
    void DrawHand(in ShellLayout l, float t)
    {
        var c = l.HandCentre;
        float u = l.unit, sway = l.HandSway;
        // The path the finger takes, with an arrow head at each end.
        var track = new Color(255, 255, 255, 110);
        draw.DrawLineEx(new Vector2(c.X - sway, c.Y), new Vector2(c.X + sway, c.Y), 4f * u, track);
        float a = 12f * u;
        draw.DrawTriangle(new Vector2(c.X - sway - a, c.Y), new Vector2(c.X - sway, c.Y + a * 0.8f), new Vector2(c.X - sway, c.Y - a * 0.8f), track);
        draw.DrawTriangle(new Vector2(c.X + sway + a, c.Y), new Vector2(c.X + sway, c.Y - a * 0.8f), new Vector2(c.X + sway, c.Y + a * 0.8f), track);

        float x = c.X + MathF.Sin(t * 2.4f) * sway * 0.85f;
        var tip = new Vector2(x, c.Y);
        // A ripple where the finger touches.
        float pulse = (t * 1.2f) % 1f;
        draw.DrawRing(tip, (6f + 18f * pulse) * u, (9f + 18f * pulse) * u, 0f, 360f, 32, new Color(255, 255, 255, (int)(160 * (1f - pulse))));
        // The finger up from the palm, then the palm below it, each with a dark rim.
        var finger = new Rectangle(x - 9f * u, c.Y - 4f * u, 18f * u, 40f * u);
        var palm = new Rectangle(x - 20f * u, c.Y + 26f * u, 46f * u, 44f * u);
        draw.DrawRectangleRounded(Grow(finger, 2.5f * u), 1f, 8, Shadow);
        draw.DrawRectangleRounded(Grow(palm, 2.5f * u), 0.6f, 8, Shadow);
        draw.DrawRectangleRounded(palm, 0.6f, 8, Ink);
        draw.DrawRectangleRounded(finger, 1f, 8, Ink);
    }

    void DrawHint(in ShellLayout l)
    {
        if (shell.hintLeft <= 0f) return;
        // Faint, and fading out over its last second.
        float alpha = Math.Min(1f, shell.hintLeft) * 0.6f;
        Text("← Drag to steer →", l.Hint, 26f * l.unit, TextAlign.Center, Fade(Ink, alpha), outline: true, outlineAlpha: alpha * 0.7f);
    }

    void DrawPause(in ShellLayout l)
    {
        draw.DrawRectangle(0, 0, l.width, l.height, new Color(8, 10, 22, 160));
        Text("Paused", l.PauseTitle, 72f * l.unit, TextAlign.Center, Ink, outline: true);
        string[] names = ["Resume", "Restart", "Settings", "Quit"];
        for (int i = 0; i < names.Length; i++)
            Button(names[i], l.PauseButton(i), l.unit, shell.selected == i, i == 0 ? Accent : Quiet);
    }

    void DrawSettings(in ShellLayout l)
    {
        draw.DrawRectangle(0, 0, l.width, l.height, new Color(8, 10, 22, 200));
        Text("Settings", l.SettingsTitle, 64f * l.unit, TextAlign.Center, Ink, outline: true);
        var s = shell.settings;
        for (int i = 0; i < SettingRow.All.Count; i++)
        {
            var row = SettingRow.All[i];
            var area = l.SettingsRowArea(i);
            bool chosen = shell.selected == i;
            draw.DrawRectangleRounded(area, 0.3f, 8, chosen ? Chosen : Quiet);
            var label = new Rectangle(area.X + 16f * l.unit, area.Y, area.Width * 0.54f - 16f * l.unit, area.Height);
            Text(row.label, label, 24f * l.unit, TextAlign.Left, Ink);
            var value = l.SettingsValue(i);
            Text(row.value(s), value, 24f * l.unit, TextAlign.Center, chosen ? Gold : Soft);
            Arrows(value, l.unit, chosen ? Gold : Soft);
        }
        Button("Back", l.SettingsBack, l.unit, shell.selected == SettingRow.All.Count, Accent);
        if (shell.selected < SettingRow.All.Count && SettingRow.All[shell.selected].atNextStart)
            Text("Takes effect the next time the game starts", l.SettingsNote, ShellLayout.SmallText * l.unit, TextAlign.Center, Soft);
    }

    /// <summary>Small triangles at the value's ends: a click on the left third steps down, on the rest up.</summary>
    void Arrows(Rectangle r, float u, Color color)
    {
        float cy = r.Y + r.Height * 0.5f, a = 7f * u, inset = 12f * u;
        draw.DrawTriangle(new Vector2(r.X + inset, cy), new Vector2(r.X + inset + a, cy + a), new Vector2(r.X + inset + a, cy - a), color);
        float right = r.X + r.Width - inset;
        draw.DrawTriangle(new Vector2(right, cy), new Vector2(right - a, cy - a), new Vector2(right - a, cy + a), color);
    }

    void Button(string name, Rectangle r, float u, bool chosen, Color fill)
    {
        draw.DrawRectangleRounded(Grow(r, 3f * u), 0.45f, 10, Shadow);
        draw.DrawRectangleRounded(r, 0.45f, 10, fill);
        if (chosen) draw.DrawRectangleRoundedLinesEx(Grow(r, 2f * u), 0.45f, 10, 3f * u, Ink);
        Text(name, r, 30f * u, TextAlign.Center, Ink);
    }

    void Text(string s, Rectangle area, float size, TextAlign align, Color color, bool outline = false, float outlineAlpha = 1f)
    {
        if (!texts.TryGetValue(s, out var t))
        {
            // The shell's strings are few (values change in steps); a long session still keeps the cache small.
            if (texts.Count > 512) texts.Clear();
            t = new Utf8Text();
            t.Set(s);
            texts[s] = t;
        }
        painter.Draw(t, area, Math.Max(ShellLayout.MinTextPixels, size), align, color, outline, Fade(Shadow, outlineAlpha));
    }

    readonly string[] frameRates = new string[1000];

    string FrameRateText(int fps)
    {
        fps = Math.Clamp(fps, 0, frameRates.Length - 1);
        return frameRates[fps] ??= $"{fps} fps";
    }

    /// <summary>The start screen's line of the best runs; a first launch has none.</summary>
    public static string BestLine(Records best)
    {
        if (best == null || (best.bestCash == 0 && best.bestChestRows == 0 && best.bestDartBand == 0)) return "Tap, drag or press a key to play";
        return FormattableString.Invariant($"Best: {best.bestCash:N0} cash · {best.bestChestRows} rows · dart {best.bestDartBand + 1}");
    }

    static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));
}
