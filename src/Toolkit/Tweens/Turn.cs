using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;

namespace Fletch.Toolkit;

/// <summary>The turn of <see cref="ExtensionMethod.Roll"/> as a reusable routine: whole turns about an axis along a curve.</summary>
public sealed class Turn : Tween
{
    Node obj;
    Quaternion initRot;
    Vector3 axis;
    AnimationCurve curve;
    bool isActive, isLocal;

    internal Turn Set(Node obj, Quaternion initRot, Vector3 axis, float speed, AnimationCurve curve, bool isActive, bool isLocal)
    {
        (this.obj, this.initRot, this.axis, this.curve, this.isActive, this.isLocal) = (obj, initRot, axis, curve, isActive, isLocal);
        Begin(obj.sceneObject.scene.tasks, speed);
        return this;
    }

    protected override void OnFirstStep() => obj.sceneObject.SetActive(true);

    protected override void Apply(float progress)
    {
        float v = curve.Evaluate(progress);
        // Degrees of the turn, then back to radians, in the float steps the game has always used.
        var degrees = axis * v * 57.29578f * 3.1415927f * 2f;
        var radians = degrees * 0.017453292f;
        var turn = Quaternion.CreateFromYawPitchRoll(radians.Y, radians.X, radians.Z);
        var rotation = initRot * turn;
        if (isLocal) obj.LocalRotation = rotation; else obj.Rotation = rotation;
    }

    protected override void OnEnd() => obj.sceneObject.SetActive(isActive);

    protected override void Clear()
    {
        base.Clear();
        obj = null;
        curve = null;
    }
}
