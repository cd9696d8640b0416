using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;

namespace Fletch.Toolkit;

/// <summary>The glide of <see cref="ExtensionMethod.MoveObject"/> as a reusable routine: along a curve to a target, turning on the way.</summary>
public sealed class Glide : Tween
{
    Node obj;
    Vector3 final, initial;
    Quaternion finalRot, initRot;
    bool isActive, destroy;
    AnimationCurve moveCurve;
    Scene scene;

    internal Glide Set(Node obj, Vector3 final, Quaternion finalRot, float speed, bool isActive, AnimationCurve moveCurve, bool destroy)
    {
        (this.obj, this.final, this.finalRot, this.isActive, this.moveCurve, this.destroy) = (obj, final, finalRot, isActive, moveCurve, destroy);
        scene = obj.sceneObject.scene;
        initial = default;
        initRot = Quaternion.Identity;
        Begin(scene.tasks, speed);
        return this;
    }

    // The progress is kept unclamped; only the curve's value and the turn are held to 0 … 1.
    protected override bool UnclampedProgress => true;

    protected override void OnFirstStep()
    {
        initial = obj.Position;
        initRot = obj.Rotation;
    }

    protected override void Apply(float progress)
    {
        float c = MathUtil.Clamp01(moveCurve.Evaluate(progress));
        obj.Position = initial + (final - initial) * c;
        obj.Rotation = Quaternion.Slerp(initRot, finalRot, MathUtil.Clamp01(progress));
    }

    protected override void OnEnd()
    {
        obj.Position = final;
        obj.Rotation = finalRot;
        obj.sceneObject.SetActive(isActive);
        if (destroy) scene.Destroy(obj.sceneObject);
    }

    protected override void Clear()
    {
        base.Clear();
        obj = null;
        moveCurve = null;
        scene = null;
    }
}
