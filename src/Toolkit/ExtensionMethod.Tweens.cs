using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Tasks;

namespace Fletch.Toolkit;

/// <summary>
/// Tweens run as frame tasks. Each keeps a progress value that grows by speed × frame time per
/// step; the first step runs when the task starts, each later one at the end of a frame, and the
/// final state is applied once the progress reaches 1. The owner starts the task with
/// <c>StartTask</c>; when the owner is switched off half way the tween stops where it is.
/// This file holds the tweens of a node's placement and scale; the material and UI tweens
/// live in the files beside it.
/// </summary>
public static partial class ExtensionMethod
{
    /// <summary>
    /// Glides <paramref name="obj"/> from where it stands to <paramref name="final"/> (world) along
    /// the curve, clamped so it never leaves the span between start and target, while its world
    /// rotation turns toward <paramref name="finalRot"/> with the raw progress. At the end it stands
    /// exactly at the target, takes <paramref name="isActive"/> and is destroyed when
    /// <paramref name="destroy"/> is set.
    /// </summary>
    public static IEnumerator<Wait> MoveObject(Node obj, Vector3 final, Quaternion finalRot, float speed, bool isActive, AnimationCurve moveCurve, bool destroy)
    {
        var scene = obj.sceneObject.scene;
        var time = scene.time;
        float lerp = 0f;
        bool first = true;
        Vector3 initial = default;
        Quaternion initRot = Quaternion.Identity;
        while (true)
        {
            lerp += speed * time.deltaTime;
            if (first) { lerp = 0f; initial = obj.Position; initRot = obj.Rotation; first = false; }
            // The progress is kept unclamped here; only the curve's value and the turn are held to 0 … 1.
            float c = MathUtil.Clamp01(moveCurve.Evaluate(lerp));
            obj.Position = initial + (final - initial) * c;
            obj.Rotation = Quaternion.Slerp(initRot, finalRot, MathUtil.Clamp01(lerp));
            yield return Wait.EndOfFrame;
            if (lerp >= 1f)
            {
                obj.Position = final;
                obj.Rotation = finalRot;
                obj.sceneObject.SetActive(isActive);
                if (destroy) scene.Destroy(obj.sceneObject);
                yield break;
            }
        }
    }

    /// <summary>
    /// Swells the local scale of <paramref name="obj"/> from <paramref name="orgScale"/> by up to
    /// <paramref name="inc"/> × <paramref name="orgScale"/> at half time (a sine hump) and settles it
    /// back on <paramref name="orgScale"/>. Ends quietly once the object has been destroyed.
    /// </summary>
    public static IEnumerator<Wait> BlewUpScale(Node obj, Vector3 orgScale, float inc, float speed)
    {
        var time = obj.sceneObject.scene.time;
        float lerp = 0f;
        bool first = true;
        Vector3 incScale = default;
        while (true)
        {
            lerp += speed * time.deltaTime;
            if (first) { lerp = 0f; incScale = orgScale * inc; first = false; }
            lerp = MathUtil.Clamp01(lerp);
            if (obj.sceneObject.IsDestroyed) yield break;
            float k = MathUtil.Clamp01(MathF.Sin(MathF.PI * lerp));
            obj.LocalScale = orgScale + incScale * k;
            yield return Wait.EndOfFrame;
            if (obj.sceneObject.IsDestroyed) yield break;
            if (lerp >= 1f)
            {
                obj.LocalScale = orgScale;
                yield break;
            }
        }
    }

    /// <summary>
    /// Turns <paramref name="obj"/> from <paramref name="initRot"/> about <paramref name="axis"/> by the
    /// curve's value × 360 degrees; the turn is applied in the start rotation's own frame.
    /// </summary>
    public static IEnumerator<Wait> Roll(Node obj, Quaternion initRot, Vector3 axis, float speed, AnimationCurve curve, bool isActive, bool isLocal)
    {
        var time = obj.sceneObject.scene.time;
        float lerp = 0f;
        bool first = true;
        while (true)
        {
            lerp += speed * time.deltaTime;
            if (first) { lerp = 0f; obj.sceneObject.SetActive(true); first = false; }
            lerp = Math.Clamp(lerp, 0f, 1f);
            float v = curve.Evaluate(lerp);
            // Degrees of the turn, then back to radians, in the float steps the game has always used.
            var degrees = axis * v * 57.29578f * 3.1415927f * 2f;
            var radians = degrees * 0.017453292f;
            var turn = Quaternion.CreateFromYawPitchRoll(radians.Y, radians.X, radians.Z);
            var rotation = initRot * turn;
            if (isLocal) obj.LocalRotation = rotation; else obj.Rotation = rotation;
            yield return Wait.EndOfFrame;
            if (lerp >= 1f)
            {
                obj.sceneObject.SetActive(isActive);
                yield break;
            }
        }
    }
}
