using System.Numerics;

namespace Fletch.Engine.UI;

/// <summary>
/// An anchored rectangle of the UI. Anchors (0 … 1) pick a point or an area of the parent's
/// rectangle; the anchored position moves the pivot from the anchors' reference point and the
/// size delta adds to the anchored area, both in reference units. After layout the node's world
/// position is the pivot's screen position in pixels.
/// </summary>
public sealed class UIRect : Component
{
    Vector2 anchoredPos;
    [Range(0, 1)] public Vector2 anchorMin = new(0.5f, 0.5f);
    [Range(0, 1)] public Vector2 anchorMax = new(0.5f, 0.5f);
    [Range(-100, 100)] public Vector2 pivot = new(0.5f, 0.5f);
    [Range(-Limits.Distance, Limits.Distance)] public Vector2 sizeDelta = new(100, 100);

    ScreenRect parentRect;
    float scale = 1f;
    bool laidOut;

    /// <summary>
    /// Scales how this rectangle and everything below it is drawn, about its pivot (a counter's
    /// punch); the layout, the rectangles and the node positions stay as they are. Not level data.
    /// </summary>
    public float drawScale { get; set; } = 1f;

    /// <summary>The rectangle on the screen in pixels after the last layout.</summary>
    public ScreenRect rect { get; private set; }

    [Tuned, Range(-Limits.Distance, Limits.Distance)]
    public Vector2 anchoredPosition
    {
        get => anchoredPos;
        set { anchoredPos = value; Relayout(); }
    }

    /// <summary>A rect joining a canvas later (copied in, or switched on) has the canvas lay out again before drawing.</summary>
    internal override void Attach() => sceneObject.GetComponentInParent<Canvas>()?.MarkDirty();

    /// <summary>Sets anchors, pivot, position and size at once and lays out again.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin; this.anchorMax = anchorMax; this.pivot = pivot;
        anchoredPos = anchoredPosition; this.sizeDelta = sizeDelta;
        Relayout();
    }

    /// <summary>Lays out this rectangle and those below it again, after a change of its values.</summary>
    public void Relayout()
    {
        if (laidOut) LayoutTree(sceneObject, parentRect, scale);
    }

    internal static void LayoutTree(SceneObject o, ScreenRect parent, float scale)
    {
        var r = o.GetComponent<UIRect>();
        var own = parent;
        if (r != null)
        {
            r.parentRect = parent; r.scale = scale; r.laidOut = true;
            float ax0 = parent.x + parent.width * r.anchorMin.X, ax1 = parent.x + parent.width * r.anchorMax.X;
            float ay0 = parent.y + parent.height * r.anchorMin.Y, ay1 = parent.y + parent.height * r.anchorMax.Y;
            float w = ax1 - ax0 + r.sizeDelta.X * scale;
            float h = ay1 - ay0 + r.sizeDelta.Y * scale;
            // The anchored position is measured from the anchors' point picked by the pivot.
            float px = ax0 + (ax1 - ax0) * r.pivot.X + r.anchoredPos.X * scale;
            float py = ay0 + (ay1 - ay0) * r.pivot.Y + r.anchoredPos.Y * scale;
            own = new ScreenRect(px - w * r.pivot.X, py - h * r.pivot.Y, w, h);
            r.rect = own;
            o.node.Position = new Vector3(px, py, 0f);
        }
        foreach (var ch in o.node.Children) LayoutTree(ch.sceneObject, own, scale);
    }
}
