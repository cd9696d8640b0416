using Fletch.Engine;
using Fletch.Game.Shell;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// The level's progress as a thin bar at the very top of the window, above the game's own
/// counter and year bar: a dark track that fills with gold from the runner's start to the chest
/// rows (<see cref="LevelProgress"/>). Sized from the window as the game's canvas scales (its
/// reference is 1080 × 1920), so it stays above the counter at any size, and kept clear of the
/// speaker icon at the top right. Not drawn for a level without a runner or an end area.
/// </summary>
public sealed class ProgressBar
{
    const float ReferenceWidth = 1080f, ReferenceHeight = 1920f;

    static readonly Color Track = new(27, 31, 59, 170);
    static readonly Color Edge = new(255, 255, 255, 90);
    static readonly Color Fill = new(255, 210, 63, 255);

    readonly DrawStream draw;
    LevelProgress progress;

    public ProgressBar(DrawStream draw) => this.draw = draw;

    /// <summary>The progress read for the scene now drawn; null before the first.</summary>
    public LevelProgress current => progress;

    /// <summary>Starts reading a scene's progress; called when the scene begins, so its start is where the runner stood.</summary>
    public void Watch(Scene scene) => progress = new LevelProgress(scene);

    /// <summary>The bar's whole track in window pixels (origin top left).</summary>
    public static Rectangle Area(int width, int height)
    {
        float scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        float thickness = Math.Clamp(MathF.Round(18f * scale), 4f, 14f);
        float top = MathF.Max(2f, MathF.Round(16f * scale));
        // Centred, no wider than most of the canvas, and ending short of the speaker icon on both sides.
        var speaker = SpeakerIcon.Area(width, height);
        float gap = MathF.Max(4f, speaker.Y);
        float half = MathF.Min(430f * scale, speaker.X - gap - width * 0.5f);
        half = MathF.Max(half, 8f);
        float left = MathF.Round(width * 0.5f - half);
        return new Rectangle(left, top, MathF.Round(width * 0.5f + half) - left, thickness);
    }

    public void Draw(Scene scene, int width, int height)
    {
        // A scene the host did not announce (a capture without a tick) is read from where its runner is now.
        if (progress == null || progress.scene != scene) Watch(scene);
        // A level without a runner or an end (a test scene) has no way to show.
        if (!progress.measurable) return;
        var r = Area(width, height);
        draw.DrawRectangleRounded(r, 1f, 0, Track);
        draw.DrawRectangleRoundedLinesEx(r, 1f, 0, 1f, Edge);
        float fill = progress.fraction;
        if (fill <= 0f) return;
        // The filled part is the whole pill cut at the fraction, so its left end stays round at any fill.
        int x0 = (int)r.X, y0 = (int)r.Y;
        int x1 = (int)MathF.Ceiling(r.X + r.Width * fill), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        draw.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), y1 - y0);
        draw.DrawRectangleRounded(r, 1f, 0, Fill);
        draw.EndScissorMode();
    }
}
