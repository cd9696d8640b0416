using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Tasks;

namespace Fletch.Toolkit;

/// <summary>The glide of <see cref="ExtensionMethod.MoveObject"/> as a reusable routine: along a curve to a target, turning on the way.</summary>
public sealed class Glide : Routine
{
    Node obj;
    Vector3 final, initial;
    Quaternion finalRot, initRot;
    float speed, lerp;
    bool isActive, destroy, first, resumed;
    AnimationCurve moveCurve;
    Scene scene;
    FrameTaskScheduler clock;

    internal Glide Set(Node obj, Vector3 final, Quaternion finalRot, float speed, bool isActive, AnimationCurve moveCurve, bool destroy)
    {
        (this.obj, this.final, this.finalRot, this.speed, this.isActive, this.moveCurve, this.destroy) = (obj, final, finalRot, speed, isActive, moveCurve, destroy);
        scene = obj.sceneObject.scene;
        clock = scene.tasks;
        lerp = 0f;
        first = true;
        resumed = false;
        initial = default;
        initRot = Quaternion.Identity;
        return this;
    }

    protected override bool Step(out Wait wait)
    {
        wait = default;
        if (resumed && lerp >= 1f)
        {
            obj.Position = final;
            obj.Rotation = finalRot;
            obj.sceneObject.SetActive(isActive);
            if (destroy) scene.Destroy(obj.sceneObject);
            return false;
        }
        resumed = true;
        lerp += speed * clock.deltaTime;
        if (first) { lerp = 0f; initial = obj.Position; initRot = obj.Rotation; first = false; }
        // The progress is kept unclamped here; only the curve's value and the turn are held to 0 … 1.
        float c = MathUtil.Clamp01(moveCurve.Evaluate(lerp));
        obj.Position = initial + (final - initial) * c;
        obj.Rotation = Quaternion.Slerp(initRot, finalRot, MathUtil.Clamp01(lerp));
        wait = Wait.EndOfFrame;
        return true;
    }

    protected override void Clear()
    {
        obj = null;
        moveCurve = null;
        scene = null;
        clock = null;
    }
}
