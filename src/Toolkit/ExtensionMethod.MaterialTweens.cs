using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.Tasks;

namespace Fletch.Toolkit;

/// <summary>Tweens of a mesh's material properties, written on the renderer's own material instance.</summary>
public static partial class ExtensionMethod
{
    /// <summary>
    /// Flashes the mesh of <paramref name="obj"/>: its material float "_Flash" starts at 0, rises
    /// along a sine hump to <paramref name="maxFlash"/> at half time and falls back to 0. Only the
    /// renderer's own material changes, so objects sharing the material do not flash with it.
    /// </summary>
    public static IEnumerator<Wait> BlinKFlash(Node obj, float speed, float maxFlash) =>
        obj.sceneObject.scene.tasks.Rent<FlashHump>().Set(obj, speed, maxFlash);
    /// <summary>
    /// Ramps the material float "_Flash" of <paramref name="obj"/>'s mesh from 0 straight up to
    /// <paramref name="maxFlash"/> over 1/<paramref name="speed"/> seconds, then drops it to 0 in one step.
    /// </summary>
    public static IEnumerator<Wait> BlinkFlashModu(Node obj, float speed, float maxFlash)
    {
        var clock = obj.sceneObject.scene.tasks;
        float lerp = 0f;
        bool first = true;
        MeshRenderer objMR = null;
        while (true)
        {
            lerp += speed * clock.deltaTime;
            if (first)
            {
                objMR = obj.sceneObject.GetComponent<MeshRenderer>();
                objMR.material.SetFloat(MaterialProperty.Flash, 0f);
                lerp = 0f;
                first = false;
            }
            lerp = MathUtil.Clamp01(lerp);
            objMR.material.SetFloat(MaterialProperty.Flash, lerp * maxFlash);
            yield return Wait.EndOfFrame;
            if (lerp >= 1f)
            {
                objMR.material.SetFloat(MaterialProperty.Flash, 0f);
                yield break;
            }
        }
    }

    /// <summary>
    /// Raises the material float "_Emission" of <paramref name="obj"/>'s mesh from its value at the
    /// start by up to <paramref name="inc"/> along a sine hump and lets it settle back there.
    /// </summary>
    public static IEnumerator<Wait> BlinkEmission(Node obj, float inc, float speed)
    {
        var clock = obj.sceneObject.scene.tasks;
        float lerp = 0f;
        bool first = true;
        MeshRenderer objMR = null;
        float cur = 0f;
        while (true)
        {
            lerp += speed * clock.deltaTime;
            if (first)
            {
                objMR = obj.sceneObject.GetComponent<MeshRenderer>();
                cur = objMR.material.GetFloat(MaterialProperty.Emission);
                lerp = 0f;
                first = false;
            }
            // Unclamped progress: the last step's sine is 0 or below, which the clamp holds at 0, back at the start value.
            float k = MathUtil.Clamp01(MathF.Sin(lerp * 180f * 0.017453292f));
            objMR.material.SetFloat(MaterialProperty.Emission, cur + k * inc);
            yield return Wait.EndOfFrame;
            if (lerp >= 1f) yield break;
        }
    }

    /// <summary>
    /// Tints the main colour of <paramref name="obj"/>'s mesh from <paramref name="startCol"/> towards
    /// white (alpha included) along a sine hump and back to <paramref name="startCol"/>.
    /// </summary>
    public static IEnumerator<Wait> BlinkTint(Node obj, Color startCol, float speed)
    {
        var clock = obj.sceneObject.scene.tasks;
        float lerp = 0f;
        bool first = true;
        MeshRenderer objMR = null;
        while (true)
        {
            lerp += speed * clock.deltaTime;
            if (first) { objMR = obj.sceneObject.GetComponent<MeshRenderer>(); lerp = 0f; first = false; }
            lerp = MathUtil.Clamp01(lerp);
            float k = MathUtil.Clamp01(MathF.Sin(MathF.PI * lerp));
            objMR.material.color = new Color(
                startCol.r + (1f - startCol.r) * k,
                startCol.g + (1f - startCol.g) * k,
                startCol.b + (1f - startCol.b) * k,
                startCol.a + (1f - startCol.a) * k);
            yield return Wait.EndOfFrame;
            if (lerp >= 1f) yield break;
        }
    }
}
