using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.Tasks;

namespace Fletch.Toolkit;

/// <summary>The flash of <see cref="ExtensionMethod.BlinKFlash"/> as a reusable routine: "_Flash" up a sine hump and back to 0.</summary>
public sealed class FlashHump : Routine
{
    Node obj;
    float speed, maxFlash, lerp;
    bool first, resumed;
    MeshRenderer objMR;
    FrameTaskScheduler clock;

    internal FlashHump Set(Node obj, float speed, float maxFlash)
    {
        (this.obj, this.speed, this.maxFlash) = (obj, speed, maxFlash);
        clock = obj.sceneObject.scene.tasks;
        lerp = 0f;
        first = true;
        resumed = false;
        objMR = null;
        return this;
    }

    protected override bool Step(out Wait wait)
    {
        wait = default;
        if (resumed && lerp >= 1f) return false;
        resumed = true;
        lerp += speed * clock.deltaTime;
        if (first)
        {
            objMR = obj.sceneObject.GetComponent<MeshRenderer>();
            objMR.material.SetFloat(MaterialProperty.Flash, 0f);
            lerp = 0f;
            first = false;
        }
        lerp = MathUtil.Clamp01(lerp);
        // At lerp = 1 this writes maxFlash × sin(π), zero within float precision: the flash's last word.
        objMR.material.SetFloat(MaterialProperty.Flash, maxFlash * MathF.Sin(MathF.PI * lerp));
        wait = Wait.EndOfFrame;
        return true;
    }

    protected override void Clear()
    {
        obj = null;
        objMR = null;
        clock = null;
    }
}
