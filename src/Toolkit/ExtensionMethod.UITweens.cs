using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Tasks;
using Fletch.Engine.UI;

namespace Fletch.Toolkit;

/// <summary>Tweens of the screen's UI: sliding an anchored rectangle and fading a group in.</summary>
public static partial class ExtensionMethod
{
    /// <summary>
    /// Switches the rectangle's object on and slides its anchored position to
    /// (<paramref name="final"/>.X, <paramref name="final"/>.Y) along the curve, clamped so it stays
    /// between start and target; at the end it lands there and takes <paramref name="isActive"/>.
    /// </summary>
    public static IEnumerator<Wait> MoveAnchorPos(UIRect obj, Vector3 final, float speed, bool isActive, AnimationCurve moveCurve)
    {
        var time = obj.Time;
        float lerp = 0f;
        bool first = true;
        Vector2 initial = default;
        var target = new Vector2(final.X, final.Y);
        while (true)
        {
            lerp += speed * time.deltaTime;
            if (first)
            {
                lerp = 0f;
                initial = obj.anchoredPosition;
                obj.sceneObject.SetActive(true);
                first = false;
            }
            float c = MathUtil.Clamp01(moveCurve.Evaluate(lerp));
            obj.anchoredPosition = initial + (target - initial) * c;
            yield return Wait.EndOfFrame;
            if (lerp >= 1f)
            {
                obj.anchoredPosition = target;
                obj.sceneObject.SetActive(isActive);
                yield break;
            }
        }
    }

    /// <summary>
    /// Switches the group's object on and sets its alpha to the curve's value at the progress,
    /// as the curve gives it (no clamping); at the end the object takes <paramref name="visible"/>
    /// and the alpha keeps the curve's value at 1.
    /// </summary>
    public static IEnumerator<Wait> OpenCanvasGroup(CanvasGroup canvasGroup, float speed, bool visible, AnimationCurve curve)
    {
        var time = canvasGroup.Time;
        float lerp = 0f;
        bool first = true;
        while (true)
        {
            lerp += speed * time.deltaTime;
            if (first) { lerp = 0f; canvasGroup.sceneObject.SetActive(true); first = false; }
            lerp = MathUtil.Clamp01(lerp);
            canvasGroup.alpha = curve.Evaluate(lerp);
            yield return Wait.EndOfFrame;
            if (lerp >= 1f)
            {
                canvasGroup.sceneObject.SetActive(visible);
                yield break;
            }
        }
    }
}
