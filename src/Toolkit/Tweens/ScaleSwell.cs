using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;

namespace Fletch.Toolkit;

/// <summary>The swell of <see cref="ExtensionMethod.BlewUpScale"/> as a reusable routine: a sine hump on the local scale, back to the rest scale.</summary>
public sealed class ScaleSwell : Tween
{
    Node obj;
    Vector3 orgScale, incScale;
    float inc;

    internal ScaleSwell Set(Node obj, Vector3 orgScale, float inc, float speed)
    {
        (this.obj, this.orgScale, this.inc) = (obj, orgScale, inc);
        incScale = default;
        Begin(obj.sceneObject.scene.tasks, speed);
        return this;
    }

    // A swelling object destroyed meanwhile ends the swell where it stands.
    protected override bool Gone => obj.sceneObject.isDestroyed;

    protected override void OnFirstStep() => incScale = orgScale * inc;

    protected override void Apply(float progress)
    {
        float k = MathUtil.Clamp01(MathF.Sin(MathF.PI * progress));
        obj.LocalScale = orgScale + incScale * k;
    }

    protected override void OnEnd() => obj.LocalScale = orgScale;

    protected override void Clear()
    {
        base.Clear();
        obj = null;
    }
}
