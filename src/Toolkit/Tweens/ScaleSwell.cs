using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Tasks;

namespace Fletch.Toolkit;

/// <summary>The swell of <see cref="ExtensionMethod.BlewUpScale"/> as a reusable routine: a sine hump on the local scale, back to the rest scale.</summary>
public sealed class ScaleSwell : Routine
{
    Node obj;
    Vector3 orgScale, incScale;
    float inc, speed, lerp;
    FrameTaskScheduler clock;
    bool first, resumed;

    internal ScaleSwell Set(Node obj, Vector3 orgScale, float inc, float speed)
    {
        (this.obj, this.orgScale, this.inc, this.speed) = (obj, orgScale, inc, speed);
        clock = obj.sceneObject.scene.tasks;
        lerp = 0f;
        incScale = default;
        first = true;
        resumed = false;
        return this;
    }

    protected override bool Step(out Wait wait)
    {
        wait = default;
        if (resumed)
        {
            if (obj.sceneObject.isDestroyed) return false;
            if (lerp >= 1f)
            {
                obj.LocalScale = orgScale;
                return false;
            }
        }
        resumed = true;
        lerp += speed * clock.deltaTime;
        if (first) { lerp = 0f; incScale = orgScale * inc; first = false; }
        lerp = MathUtil.Clamp01(lerp);
        if (obj.sceneObject.isDestroyed) return false;
        float k = MathUtil.Clamp01(MathF.Sin(MathF.PI * lerp));
        obj.LocalScale = orgScale + incScale * k;
        wait = Wait.EndOfFrame;
        return true;
    }

    protected override void Clear()
    {
        obj = null;
        clock = null;
    }
}
