using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace Fletch.Toolkit;

/// <summary>The flash of <see cref="ExtensionMethod.BlinKFlash"/> as a reusable routine: "_Flash" up a sine hump and back to 0.</summary>
public sealed class FlashHump : Tween
{
    Node obj;
    float maxFlash;
    MeshRenderer objMR;

    internal FlashHump Set(Node obj, float speed, float maxFlash)
    {
        (this.obj, this.maxFlash) = (obj, maxFlash);
        objMR = null;
        Begin(obj.sceneObject.scene.tasks, speed);
        return this;
    }

    protected override void OnFirstStep()
    {
        objMR = obj.sceneObject.GetComponent<MeshRenderer>();
        objMR.material.SetFloat(MaterialProperty.Flash, 0f);
    }

    // At progress 1 this writes maxFlash × sin(π), zero within float precision: the flash's last word.
    protected override void Apply(float progress) => objMR.material.SetFloat(MaterialProperty.Flash, maxFlash * MathF.Sin(MathF.PI * progress));

    protected override void Clear()
    {
        base.Clear();
        obj = null;
        objMR = null;
    }
}
