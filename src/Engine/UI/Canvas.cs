using System.Numerics;

namespace Fletch.Engine.UI;

/// <summary>
/// A screen-space canvas. Its UI is laid out in reference units (1080 × 1920 by default) and
/// scaled to the screen so the whole reference area fits; UI nodes take their screen position
/// in pixels as their world position.
/// </summary>
public sealed class Canvas : Component
{
    [Range(1, Limits.Distance)] public Vector2 referenceResolution = new(Core.ScreenInfo.ReferenceWidth, Core.ScreenInfo.ReferenceHeight);
    [Range(-10000, 10000)] public int sortOrder;

    int laidWidth = -1, laidHeight = -1;
    bool dirty = true;

    public float scaleFactor { get; private set; } = 1f;

    public ScreenRect rect => new(0, 0, scene.screen.width, scene.screen.height);

    internal override void Attach() { scene.canvases.Add(this); dirty = true; Layout(); }
    internal override void Detach() => scene.canvases.Remove(this);

    internal void MarkDirty() => dirty = true;

    /// <summary>Lays out the canvas again when the screen size changed or something asked for it.</summary>
    public void Layout()
    {
        int w = scene.screen.width, h = scene.screen.height;
        if (!dirty && w == laidWidth && h == laidHeight) return;
        laidWidth = w; laidHeight = h; dirty = false;
        scaleFactor = MathF.Min(w / referenceResolution.X, h / referenceResolution.Y);
        node.Position = Vector3.Zero;
        foreach (var child in node.Children) UIRect.LayoutTree(child.sceneObject, rect, scaleFactor);
    }

    /// <summary>The button drawn on top at a screen point, if any.</summary>
    public UIButton HitButton(Vector2 point)
    {
        UIButton hit = null;
        Visit(sceneObject, 1f, point, ref hit);
        return hit;
    }

    static void Visit(SceneObject o, float alpha, Vector2 point, ref UIButton hit)
    {
        if (!o.ActiveInHierarchy) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null) { alpha *= group.alpha; if (!group.interactable) return; }
        var button = o.GetComponent<UIButton>();
        var r = o.GetComponent<UIRect>();
        if (button != null && button.enabled && r != null && alpha > 0.01f && r.rect.Contains(point)) hit = button;
        foreach (var ch in o.node.Children) Visit(ch.sceneObject, alpha, point, ref hit);
    }
}
