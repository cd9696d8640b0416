using Fletch.Engine;
using Fletch.Engine.Events;
using Fletch.Engine.Rendering;
using Fletch.Game.Flow;
using Fletch.Game.Runner;
using Fletch.Game.Targets;
using Fletch.Engine.Core;

namespace Fletch.Game.Feedback;

/// <summary>
/// A brief white flash on what a dart hits: a board, a chest box or a balloon cluster. Every
/// live renderer of the target (the darts stuck in it left out) is lit through its own flash,
/// not its material, and fades back to nothing; a new hit lights it afresh.
/// </summary>
public sealed class HitFlash : FeedbackEffect
{
    /// <summary>How white a hit first shows, and how long it takes to fade, in seconds.</summary>
    internal const float Peak = 0.65f, Seconds = 0.12f;
    /// <summary>Renderers lit at once; past it the one lit longest ago is let go.</summary>
    const int Capacity = 64;

    readonly MeshRenderer[] lit = new MeshRenderer[Capacity];
    readonly float[] litAt = new float[Capacity];
    int count;

    protected override void Hear(RunEvent kind, in SceneEvent e)
    {
        if (kind != RunEvent.DartHit || e.source == null) return;
        var target = e.source;
        if (target.GetComponent<DartBoard>() == null && target.GetComponent<BalloonsContainer>() == null) return;
        Light(target);
    }

    void Light(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.GetComponent<Bullet>() != null) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer r) Light(r);
        var node = o.node;
        for (int i = 0; i < node.childCount; i++) Light(node.GetChild(i).sceneObject);
    }

    void Light(MeshRenderer r)
    {
        int at = ListSearch.IndexOf(lit, r, count);
        if (at < 0)
        {
            if (count == Capacity) Drop(Oldest());
            at = count++;
            lit[at] = r;
        }
        litAt[at] = Time.time;
        r.flash = Peak;
    }

    protected override void OnLateUpdate()
    {
        for (int i = count - 1; i >= 0; i--)
        {
            float t = Since(litAt[i]);
            if (t >= Seconds) Drop(i);
            else lit[i].flash = Peak * (1f - t / Seconds);
        }
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        while (count > 0) Drop(count - 1);
    }

    int Oldest()
    {
        int oldest = 0;
        for (int i = 1; i < count; i++) if (litAt[i] < litAt[oldest]) oldest = i;
        return oldest;
    }

    void Drop(int i)
    {
        lit[i].flash = 0f;
        count--;
        lit[i] = lit[count];
        litAt[i] = litAt[count];
        lit[count] = null;
    }
}
