using System.Numerics;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// The speaker at the top right of the heads-up display, drawn over the game's own canvases: a
/// speaker with two sound waves on a dark disc, or when muted the speaker without waves and a
/// red stroke across it. A click on it toggles the mute (see <see cref="Fletch.Desktop.Audio.WindowAudio"/>).
/// Its size follows the window's shorter side, within limits that keep it a clear target.
/// </summary>
public sealed class SpeakerIcon
{
    static readonly Color Backdrop = new(18, 24, 36, 150);
    static readonly Color Ink = new(245, 245, 245, 255);
    static readonly Color Strike = new(232, 64, 56, 255);

    readonly DrawStream draw;

    public SpeakerIcon(DrawStream draw) => this.draw = draw;

    /// <summary>Drawn only when the window has sound controls.</summary>
    public bool shown;

    public bool muted;

    /// <summary>The icon's square in window pixels (origin top left); clicks inside it are the icon's.</summary>
    public static Rectangle Area(int width, int height)
    {
        float side = Math.Clamp(MathF.Round(Math.Min(width, height) * 0.075f), 20f, 96f);
        float margin = MathF.Round(side * 0.35f);
        return new Rectangle(width - margin - side, margin, side, side);
    }

    public void Draw(int width, int height)
    {
        if (!shown) return;
        var r = Area(width, height);
        float u = r.Width / 16f;
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        draw.DrawCircleV(c, r.Width * 0.5f, Backdrop);

        // The speaker, a little left of the middle to leave room for the waves: a box and a cone.
        float left = c.X - 5.5f * u, neck = c.X - 3f * u, mouth = c.X + 0.5f * u;
        draw.DrawRectangleRec(new Rectangle(left, c.Y - 2f * u, neck - left, 4f * u), Ink);
        // Triangles go counter-clockwise on the screen, where y points down.
        var neckTop = new Vector2(neck, c.Y - 2f * u);
        var neckBottom = new Vector2(neck, c.Y + 2f * u);
        var mouthTop = new Vector2(mouth, c.Y - 5f * u);
        var mouthBottom = new Vector2(mouth, c.Y + 5f * u);
        draw.DrawTriangle(neckTop, neckBottom, mouthBottom, Ink);
        draw.DrawTriangle(neckTop, mouthBottom, mouthTop, Ink);

        if (!muted)
        {
            var from = new Vector2(mouth + 0.5f * u, c.Y);
            draw.DrawRing(from, 2f * u, 3.2f * u, -50f, 50f, 16, Ink);
            draw.DrawRing(from, 4.4f * u, 5.6f * u, -50f, 50f, 20, Ink);
            return;
        }
        // Struck through from the top left to the bottom right, with a dark edge so it reads on the white speaker.
        var a = new Vector2(r.X + 3.5f * u, r.Y + 3.5f * u);
        var b = new Vector2(r.X + r.Width - 3.5f * u, r.Y + r.Height - 3.5f * u);
        draw.DrawLineEx(a, b, 2.6f * u, Backdrop);
        draw.DrawLineEx(a, b, 1.6f * u, Strike);
    }
}
