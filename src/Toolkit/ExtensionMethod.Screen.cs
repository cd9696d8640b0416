using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.UI;

namespace Fletch.Toolkit;

/// <summary>Screen helpers: reference-resolution scaling and the pointer-over-UI test.</summary>
public static partial class ExtensionMethod
{
    /// <summary>Groups at or below this alpha are invisible and let the pointer through, as for buttons.</summary>
    const float VisibleAlpha = 0.01f;

    /// <summary>
    /// A screen position in pixels converted to reference units. <paramref name="aspectRat"/>
    /// (clamped to 0 … 1) blends between matching the width (0) and the height (1).
    /// </summary>
    public static Vector2 ScaledScreenPos(this ScreenInfo screen, Vector3 screenPos, Vector2 refRes, float aspectRat)
    {
        float byWidth = refRes.X / screen.width;
        float byHeight = refRes.Y / screen.height;
        float s = byWidth + MathUtil.Clamp01(aspectRat) * (byHeight - byWidth);
        return new Vector2(screenPos.X * s, screenPos.Y * s);
    }

    /// <summary>
    /// True when the pointer (this frame's click, else the touch or held button) lies on a UI
    /// element that catches it: an image, text or button of an active canvas whose rectangle
    /// holds the point. Layout-only rectangles do not catch the pointer, nor does anything in
    /// a group that is invisible or not interactable.
    /// </summary>
    public static bool IsPointerOverUIObject(this Scene scene)
    {
        var input = scene.input;
        var pointer = input.click ?? input.touchPosition;
        var canvases = scene.canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas == null || !canvas.isActiveAndEnabled) continue;
            canvas.Layout();
            if (CatchesPointer(canvas.sceneObject, 1f, pointer)) return true;
        }
        return false;
    }

    static bool CatchesPointer(SceneObject o, float alpha, Vector2 pointer)
    {
        if (!o.ActiveInHierarchy) return false;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.enabled)
        {
            alpha *= group.alpha;
            if (!group.interactable || alpha <= VisibleAlpha) return false;
        }
        var rect = o.GetComponent<UIRect>();
        if (rect != null && rect.enabled && rect.rect.Contains(pointer) && IsPointerTarget(o)) return true;
        foreach (var child in o.node.Children)
            if (CatchesPointer(child.sceneObject, alpha, pointer)) return true;
        return false;
    }

    static bool IsPointerTarget(SceneObject o)
    {
        var image = o.GetComponent<UIImage>();
        if (image != null && image.enabled) return true;
        var text = o.GetComponent<UIText>();
        if (text != null && text.enabled) return true;
        var button = o.GetComponent<UIButton>();
        return button != null && button.enabled;
    }
}
