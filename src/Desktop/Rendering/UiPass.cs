using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.UI;
using Raylib_cs;
using EngineColor = Fletch.Engine.Core.Color;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Draws the canvases on top of the world, lowest sort order first: each canvas's tree depth first
/// in order, only objects active in the hierarchy, images before the text of the same object.
/// Colours are faded by the product of the canvas group alphas above. UI rectangles are in screen
/// pixels with the origin at the bottom left; raylib's window has it at the top left. Text is drawn
/// at its <see cref="UIText.PixelSize"/>, never below 14 pixels. The window's own pieces go over
/// them: the level's progress bar, the run's summary on the success screen, and last the speaker icon.
/// </summary>
public sealed class UiPass
{
    /// <summary>The coin's gold before the image colour tints it.</summary>
    readonly EngineColor gold = new(1f, 0.77f, 0.16f);

    readonly TextCache texts;
    readonly TextPainter painter;
    Canvas[] order = new Canvas[4];
    float screenHeight;

    /// <summary>The mute control, drawn last when shown.</summary>
    public readonly SpeakerIcon speaker = new();

    /// <summary>The level's progress at the top of the window.</summary>
    public readonly ProgressBar progress = new();

    /// <summary>The run's figures and records on the success screen.</summary>
    public readonly SuccessSummary summary;

    public UiPass(TextCache texts, TextPainter painter)
    {
        this.texts = texts;
        this.painter = painter;
        summary = new SuccessSummary(painter);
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
            Visit(order[i].sceneObject, order[i], 1f);
            order[i] = null;
        }
        progress.Draw(scene, scene.screen.width, screenHeightPixels);
        summary.Draw(scene, scene.screen.width, screenHeightPixels);
        speaker.Draw(scene.screen.width, screenHeightPixels);
    }

    void Visit(SceneObject o, Canvas canvas, float alpha)
    {
        if (!o.ActiveInHierarchy) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null) alpha *= Math.Clamp(group.alpha, 0f, 1f);
        if (alpha <= 0.002f) return;

        var uiRect = o.GetComponent<UIRect>();
        if (uiRect != null || o == canvas.sceneObject)
        {
            var r = ToWindow(uiRect != null ? uiRect.rect : canvas.rect);
            var image = o.GetComponent<UIImage>();
            if (image != null && image.enabled) DrawImage(image, r, alpha, canvas.scaleFactor);
            var text = o.GetComponent<UIText>();
            if (text != null && text.enabled) DrawText(text, r, alpha, canvas.scaleFactor);
        }

        var node = o.node;
        for (int i = 0; i < node.childCount; i++) Visit(node.GetChild(i).sceneObject, canvas, alpha);
    }

    Rectangle ToWindow(ScreenRect r) => new(r.x, screenHeight - (r.y + r.height), r.width, r.height);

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
                if (image.shape == ImageShape.Rect) Raylib.DrawRectangleRec(part, color);
                else Clipped(image, r, part, alpha, scale, color);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * fill;
                var part = new Rectangle(r.X, r.Y + r.Height - h, r.Width, h);
                if (image.shape == ImageShape.Rect) Raylib.DrawRectangleRec(part, color);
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
                    Raylib.DrawCircleSector(center, MathF.Min(r.Width, r.Height) * 0.5f, -90f, end, 48, color);
                }
                else
                {
                    float radius = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 0.5f;
                    BeginClip(r);
                    Raylib.DrawCircleSector(center, radius, -90f, end, 48, color);
                    Raylib.EndScissorMode();
                }
                break;
            }
        }
    }

    void Clipped(UIImage image, Rectangle whole, Rectangle part, float alpha, float scale, Raylib_cs.Color color)
    {
        BeginClip(part);
        DrawShape(image, whole, alpha, scale, color);
        Raylib.EndScissorMode();
    }

    static void BeginClip(Rectangle r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    void DrawShape(UIImage image, Rectangle r, float alpha, float scale, Raylib_cs.Color color)
    {
        switch (image.shape)
        {
            case ImageShape.RoundedRect:
            {
                float radius = MathF.Max(0f, image.cornerRadius * scale);
                float roundness = MathF.Min(1f, 2f * radius / MathF.Min(r.Width, r.Height));
                if (roundness <= 0f) Raylib.DrawRectangleRec(r, color);
                else Raylib.DrawRectangleRounded(r, roundness, 0, color);
                break;
            }
            case ImageShape.Circle:
                Raylib.DrawCircleV(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), MathF.Min(r.Width, r.Height) * 0.5f, color);
                break;
            case ImageShape.Coin:
                DrawCoin(image, r, alpha);
                break;
            default:
                Raylib.DrawRectangleRec(r, color);
                break;
        }
    }

    /// <summary>A gold coin: a darker rim, the coin's face, and a lighter inner disc.</summary>
    void DrawCoin(UIImage image, Rectangle r, float alpha)
    {
        var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        var face = gold * image.color;
        var rim = new EngineColor(face.r * 0.7f, face.g * 0.62f, face.b * 0.45f, face.a);
        var inner = EngineColor.Lerp(face, new EngineColor(1f, 1f, 1f, face.a), 0.35f);
        Raylib.DrawCircleV(center, radius, ColorConvert.ToRaylib(rim, alpha));
        Raylib.DrawCircleV(center, radius * 0.84f, ColorConvert.ToRaylib(face, alpha));
        Raylib.DrawCircleV(center, radius * 0.58f, ColorConvert.ToRaylib(inner, alpha));
    }
}
