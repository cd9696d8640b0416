using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Tasks;

namespace Fletch.Toolkit;

/// <summary>The turn of <see cref="ExtensionMethod.Roll"/> as a reusable routine: whole turns about an axis along a curve.</summary>
public sealed class Turn : Routine
{
    Node obj;
    Quaternion initRot;
    Vector3 axis;
    float speed, lerp;
    AnimationCurve curve;
    bool isActive, isLocal, first, resumed;
    FrameTaskScheduler clock;

    internal Turn Set(Node obj, Quaternion initRot, Vector3 axis, float speed, AnimationCurve curve, bool isActive, bool isLocal)
    {
        (this.obj, this.initRot, this.axis, this.speed, this.curve, this.isActive, this.isLocal) = (obj, initRot, axis, speed, curve, isActive, isLocal);
        clock = obj.sceneObject.scene.tasks;
        lerp = 0f;
        first = true;
        resumed = false;
        return this;
    }

    protected override bool Step(out Wait wait)
    {
        wait = default;
        if (resumed && lerp >= 1f)
        {
            obj.sceneObject.SetActive(isActive);
            return false;
        }
        resumed = true;
        lerp += speed * clock.deltaTime;
        if (first) { lerp = 0f; obj.sceneObject.SetActive(true); first = false; }
        lerp = Math.Clamp(lerp, 0f, 1f);
        float v = curve.Evaluate(lerp);
        // Degrees of the turn, then back to radians, in the float steps the game has always used.
        var degrees = axis * v * 57.29578f * 3.1415927f * 2f;
        var radians = degrees * 0.017453292f;
        var turn = Quaternion.CreateFromYawPitchRoll(radians.Y, radians.X, radians.Z);
        var rotation = initRot * turn;
        if (isLocal) obj.LocalRotation = rotation; else obj.Rotation = rotation;
        wait = Wait.EndOfFrame;
        return true;
    }

    protected override void Clear()
    {
        obj = null;
        curve = null;
        clock = null;
    }
}
