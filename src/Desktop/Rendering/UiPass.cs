using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.UI;
using Raylib_cs;
using EngineColor = Fletch.Engine.Core.Color;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Draws the canvases on top of the world, lowest sort order first: each canvas's tree depth first
/// in order, only objects active in the hierarchy, images before the text of the same object.
/// Colours are faded by the product of the canvas group alphas above. A rectangle's draw scale
/// scales it and everything below it about its pivot, text and corners included, as drawn only.
/// UI rectangles are in screen pixels with the origin at the bottom left; raylib's window has it
/// at the top left. Text is drawn at its <see cref="UIText.PixelSize"/>, never below 14 pixels. The
/// window's own pieces go over them: the level's progress bar, the run's summary on the success
/// screen, and last the speaker icon.
/// </summary>
public sealed class UiPass
{
    /// <summary>How far an edge glow reaches inward, as a share of its rectangle's shorter side.</summary>
    const float EdgeGlowReach = 0.2f;

    /// <summary>The coin's gold before the image colour tints it.</summary>
    readonly EngineColor gold = new(1f, 0.77f, 0.16f);

    readonly TextCache texts;
    readonly TextPainter painter;
    readonly DrawStream draw;
    Canvas[] order = new Canvas[4];
    float screenHeight;

    /// <summary>The mute control, drawn last when shown.</summary>
    public readonly SpeakerIcon speaker;

    /// <summary>The level's progress at the top of the window.</summary>
    public readonly ProgressBar progress;

    /// <summary>The run's figures and records on the success screen.</summary>
    public readonly SuccessSummary summary;

    public UiPass(TextCache texts, TextPainter painter, DrawStream draw)
    {
        this.texts = texts;
        this.painter = painter;
        this.draw = draw;
        speaker = new SpeakerIcon(draw);
        progress = new ProgressBar(draw);
        summary = new SuccessSummary(painter, draw);
    }

    public void Draw(Scene scene, int screenHeightPixels)
    {
        screenHeight = screenHeightPixels;
        int n = 0;
        var canvases = scene.canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c == null || !c.enabled || !c.sceneObject.ActiveInHierarchy) continue;
            if (n == order.Length) Array.Resize(ref order, n * 2);
            // Insertion keeps canvases of equal sort order in the order they joined.
            int j = n++;
            while (j > 0 && order[j - 1].sortOrder > c.sortOrder) { order[j] = order[j - 1]; j--; }
            order[j] = c;
        }
        for (int i = 0; i < n; i++)
        {
            Visit(order[i].sceneObject, order[i], 1f, 1f, Vector2.Zero);
            order[i] = null;
        }
        progress.Draw(scene, scene.screen.width, screenHeightPixels);
        summary.Draw(scene, scene.screen.width, screenHeightPixels);
        speaker.Draw(scene.screen.width, screenHeightPixels);
    }

    /// <summary>
    /// Draws an object and those below it. A laid-out point p is drawn at p × <paramref name="scale"/>
    /// + <paramref name="shift"/>: the draw scales of the rectangles above, each about its own pivot.
    /// </summary>
    void Visit(SceneObject o, Canvas canvas, float alpha, float scale, Vector2 shift)
    {
        if (!o.ActiveInHierarchy) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null) alpha *= Math.Clamp(group.alpha, 0f, 1f);
        if (alpha <= 0.002f) return;

        var uiRect = o.GetComponent<UIRect>();
        if (uiRect != null && uiRect.drawScale != 1f)
        {
            // Scaled down to nothing, nothing below it shows.
            if (!(uiRect.drawScale > 0f)) return;
            // Scaling about the pivot P by k, then by what lies above: p → (P + (p − P) k) × scale + shift.
            float k = uiRect.drawScale;
            var pivot = new Vector2(o.node.Position.X, o.node.Position.Y);
            shift += pivot * ((1f - k) * scale);
            scale *= k;
        }
        if (uiRect != null || o == canvas.sceneObject)
        {
            var r = ToWindow(uiRect != null ? uiRect.rect : canvas.rect, scale, shift);
            var image = o.GetComponent<UIImage>();
            if (image != null && image.enabled) DrawImage(image, r, alpha, canvas.scaleFactor * scale);
            var text = o.GetComponent<UIText>();
            if (text != null && text.enabled) DrawText(text, r, alpha, canvas.scaleFactor * scale);
        }

        var node = o.node;
        for (int i = 0; i < node.childCount; i++) Visit(node.GetChild(i).sceneObject, canvas, alpha, scale, shift);
    }

    Rectangle ToWindow(ScreenRect r, float scale, Vector2 shift)
    {
        float x = r.x * scale + shift.X, y = r.y * scale + shift.Y, w = r.width * scale, h = r.height * scale;
        return new(x, screenHeight - (y + h), w, h);
    }

    void DrawText(UIText text, Rectangle r, float alpha, float scale)
    {
        var encoded = texts.Get(text, text.text);
        var color = ColorConvert.ToRaylib(text.color, alpha);
        var outline = ColorConvert.ToRaylib(new EngineColor(0f, 0f, 0f, 0.75f), text.color.a * alpha);
        painter.Draw(encoded, r, text.PixelSize(scale), text.alignment, color, text.outline, outline);
    }

    void DrawImage(UIImage image, Rectangle r, float alpha, float scale)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        var color = ColorConvert.ToRaylib(image.color, alpha);
        if (color.A == 0) return;
        float fill = Math.Clamp(image.fillAmount, 0f, 1f);
        if (image.fillMethod == FillMethod.None || fill >= 1f) { DrawShape(image, r, alpha, scale, color); return; }
        if (fill <= 0f) return;

        switch (image.fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var part = new Rectangle(r.X, r.Y, r.Width * fill, r.Height);
                if (image.shape == ImageShape.Rect) draw.DrawRectangleRec(part, color);
                else Clipped(image, r, part, alpha, scale, color);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * fill;
                var part = new Rectangle(r.X, r.Y + r.Height - h, r.Width, h);
                if (image.shape == ImageShape.Rect) draw.DrawRectangleRec(part, color);
                else Clipped(image, r, part, alpha, scale, color);
                break;
            }
            case FillMethod.Radial:
            {
                // A pie from twelve o'clock, clockwise (raylib's angles turn clockwise on screen).
                var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
                float end = -90f + 360f * fill;
                if (image.shape is ImageShape.Circle or ImageShape.Coin)
                {
                    draw.DrawCircleSector(center, MathF.Min(r.Width, r.Height) * 0.5f, -90f, end, 48, color);
                }
                else
                {
                    float radius = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 0.5f;
                    BeginClip(r);
                    draw.DrawCircleSector(center, radius, -90f, end, 48, color);
                    draw.EndScissorMode();
                }
                break;
            }
        }
    }

    void Clipped(UIImage image, Rectangle whole, Rectangle part, float alpha, float scale, Raylib_cs.Color color)
    {
        BeginClip(part);
        DrawShape(image, whole, alpha, scale, color);
        draw.EndScissorMode();
    }

    void BeginClip(Rectangle r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        draw.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    void DrawShape(UIImage image, Rectangle r, float alpha, float scale, Raylib_cs.Color color)
    {
        switch (image.shape)
        {
            case ImageShape.RoundedRect:
            {
                float radius = MathF.Max(0f, image.cornerRadius * scale);
                float roundness = MathF.Min(1f, 2f * radius / MathF.Min(r.Width, r.Height));
                if (roundness <= 0f) draw.DrawRectangleRec(r, color);
                else draw.DrawRectangleRounded(r, roundness, 0, color);
                break;
            }
            case ImageShape.Circle:
                draw.DrawCircleV(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), MathF.Min(r.Width, r.Height) * 0.5f, color);
                break;
            case ImageShape.Coin:
                DrawCoin(image, r, alpha);
                break;
            case ImageShape.EdgeGlow:
                DrawEdgeGlow(r, color);
                break;
            default:
                draw.DrawRectangleRec(r, color);
                break;
        }
    }

    /// <summary>The colour along the four edges, fading to clear inward; the corners, where two bands meet, are the strongest.</summary>
    void DrawEdgeGlow(Rectangle r, Raylib_cs.Color color)
    {
        var clear = new Raylib_cs.Color(color.R, color.G, color.B, (byte)0);
        int x = (int)MathF.Round(r.X), y = (int)MathF.Round(r.Y), w = (int)MathF.Round(r.Width), h = (int)MathF.Round(r.Height);
        int reach = Math.Max(1, (int)(Math.Min(w, h) * EdgeGlowReach));
        draw.DrawRectangleGradientV(x, y, w, reach, color, clear);
        draw.DrawRectangleGradientV(x, y + h - reach, w, reach, clear, color);
        draw.DrawRectangleGradientH(x, y, reach, h, color, clear);
        draw.DrawRectangleGradientH(x + w - reach, y, reach, h, clear, color);
    }

    /// <summary>A gold coin: a darker rim, the coin's face, and a lighter inner disc.</summary>
    void DrawCoin(UIImage image, Rectangle r, float alpha)
    {
        var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        var face = gold * image.color;
        var rim = new EngineColor(face.r * 0.7f, face.g * 0.62f, face.b * 0.45f, face.a);
        var inner = EngineColor.Lerp(face, new EngineColor(1f, 1f, 1f, face.a), 0.35f);
        draw.DrawCircleV(center, radius, ColorConvert.ToRaylib(rim, alpha));
        draw.DrawCircleV(center, radius * 0.84f, ColorConvert.ToRaylib(face, alpha));
        draw.DrawCircleV(center, radius * 0.58f, ColorConvert.ToRaylib(inner, alpha));
    }
}
