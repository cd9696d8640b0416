using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.UI;
using Raylib_cs;
using Camera = Fletch.Engine.Rendering.Camera;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Draws the world labels after the 3D pass, facing the camera, centred on the projection of
/// their node (plus offset). A label's size is a line height in world units, so its pixel size is
/// size / (2 · depth · tan(fov / 2)) · screen height, held at the label's own minimum while it is
/// near enough to matter (<see cref="WorldLabel.PixelHeight"/>); labels behind the camera are skipped.
/// </summary>
public sealed class LabelPass
{
    /// <summary>Largest pixel size drawn; a label right at the camera would fill the screen otherwise.</summary>
    const float MaxPixelSize = 400f;

    readonly TextCache texts;
    readonly TextPainter painter;

    public LabelPass(TextCache texts, TextPainter painter)
    {
        this.texts = texts;
        this.painter = painter;
    }

    public void Draw(Scene scene, Camera camera, int screenHeight)
    {
        if (camera == null) return;
        var labels = scene.worldLabels;
        float tanHalf = MathF.Tan(camera.fieldOfView * 0.5f * MathUtil.Deg2Rad);
        if (!(tanHalf > 0f)) return;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label == null || !label.enabled || string.IsNullOrEmpty(label.text)) continue;
            // Seen from the shaken eye: moving the eye by the offset shows a point where the still eye shows it moved back.
            var p = camera.WorldToScreenPoint(label.node.Position + label.offset - camera.shakeOffset);
            if (p.Z <= camera.nearClip) continue;
            float pixels = label.PixelHeight(p.Z, tanHalf, screenHeight);
            if (pixels < 2f) continue;
            if (pixels > MaxPixelSize) pixels = MaxPixelSize;
            var encoded = texts.Get(label, label.text);
            var at = new Rectangle(p.X, screenHeight - p.Y, 0f, 0f);
            painter.Draw(encoded, at, pixels, TextAlign.Center, ColorConvert.ToRaylib(label.color),
                true, ColorConvert.ToRaylib(label.outlineColor));
        }
    }
}
