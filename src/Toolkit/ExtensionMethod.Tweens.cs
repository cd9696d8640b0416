using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Tasks;

namespace Fletch.Toolkit;

/// <summary>
/// Tweens run as frame tasks. Each keeps a progress value that grows by speed × frame time per
/// step; the first step runs when the task starts, each later one at the end of a frame, and the
/// final state is applied once the progress reaches 1.
/// </summary>
public static partial class ExtensionMethod
{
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
