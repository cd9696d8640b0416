using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.Tasks;

namespace Fletch.Toolkit;

/// <summary>Tweens of a mesh's material properties, written on the renderer's own material instance.</summary>
public static partial class ExtensionMethod
{
    const string FlashProperty = "_Flash";

    /// <summary>
    /// Flashes the mesh of <paramref name="obj"/>: its material float "_Flash" starts at 0, rises
    /// along a sine hump to <paramref name="maxFlash"/> at half time and falls back to 0. Only the
    /// renderer's own material changes, so objects sharing the material do not flash with it.
    /// </summary>
    public static IEnumerator<Wait> BlinKFlash(Node obj, float speed, float maxFlash)
    {
        var time = obj.sceneObject.scene.time;
        float lerp = 0f;
        bool first = true;
        MeshRenderer objMR = null;
        while (true)
        {
            lerp += speed * time.deltaTime;
            if (first)
            {
                objMR = obj.sceneObject.GetComponent<MeshRenderer>();
                objMR.material.SetFloat(FlashProperty, 0f);
                lerp = 0f;
                first = false;
            }
            lerp = MathUtil.Clamp01(lerp);
            // At lerp = 1 this writes maxFlash × sin(π), zero within float precision: the flash's last word.
            objMR.material.SetFloat(FlashProperty, maxFlash * MathF.Sin(MathF.PI * lerp));
            yield return Wait.EndOfFrame;
            if (lerp >= 1f) yield break;
        }
    }
}
