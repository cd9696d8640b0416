using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Events;
using Fletch.Engine.UI;
using Fletch.Game.Flow;

namespace Fletch.Game.Feedback;

/// <summary>
/// A red flash at the edges of the screen when the runner is knocked back: a full-screen edge glow
/// of the feedback's own UI, strong at first and dying away quickly; switched off when it is gone.
/// The winning collision at the end does not flash: it is no penalty.
/// </summary>
public sealed class EdgeFlash : FeedbackEffect
{
    /// <summary>The glow's opacity at first, and how long it takes to die away, in seconds.</summary>
    internal const float Peak = 0.85f, Seconds = 0.5f;
    static readonly Color Red = new(1f, 0.12f, 0.2f);

    UIImage glow;
    float startTime;

    internal UIImage image => glow;

    protected override void OnCreate()
    {
        var o = scene.CreateObject("EdgeFlash", sceneObject, active: false);
        o.AddComponent<UIRect>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        glow = o.AddComponent<UIImage>();
        glow.shape = ImageShape.EdgeGlow;
        glow.color = new Color(Red.r, Red.g, Red.b, 0f);
    }

    protected override void Hear(RunEvent kind, in SceneEvent e)
    {
        if (kind != RunEvent.Knockback || e.value > 0f) return;
        startTime = Time.time;
        glow.sceneObject.SetActive(true);
        Step();
    }

    protected override void OnLateUpdate()
    {
        if (glow.sceneObject.ActiveSelf) Step();
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        glow.sceneObject.SetActive(false);
    }

    void Step()
    {
        float u = Since(startTime) / Seconds;
        glow.color = new Color(Red.r, Red.g, Red.b, Peak * FeedbackCurve.Fade(u));
        if (u >= 1f) glow.sceneObject.SetActive(false);
    }
}
