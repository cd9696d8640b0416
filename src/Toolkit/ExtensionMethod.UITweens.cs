using System.Globalization;
using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Tasks;
using Fletch.Engine.UI;

namespace Fletch.Toolkit;

/// <summary>Tweens of the screen's UI: sliding an anchored rectangle, fading a group in or an image out, filling a meter.</summary>
public static partial class ExtensionMethod
{
    /// <summary>
    /// Switches the rectangle's object on and slides its anchored position to
    /// (<paramref name="final"/>.X, <paramref name="final"/>.Y) along the curve, clamped so it stays
    /// between start and target; at the end it lands there and takes <paramref name="isActive"/>.
    /// </summary>
    public static IEnumerator<Wait> MoveAnchorPos(UIRect obj, Vector3 final, float speed, bool isActive, AnimationCurve moveCurve) =>
        obj.scene.tasks.Rent<AnchorSlide>().Set(obj, final, speed, isActive, moveCurve);

    /// <summary>
    /// Switches the group's object on and sets its alpha to the curve's value at the progress,
    /// as the curve gives it (no clamping); at the end the object takes <paramref name="visible"/>
    /// and the alpha keeps the curve's value at 1.
    /// </summary>
    public static IEnumerator<Wait> OpenCanvasGroup(CanvasGroup canvasGroup, float speed, bool visible, AnimationCurve curve) =>
        canvasGroup.scene.tasks.Rent<GroupFade>().Set(canvasGroup, speed, visible, curve);
    /// <summary>
    /// Fades the alpha of <paramref name="img"/>'s colour from <paramref name="init"/> to
    /// <paramref name="final"/>, keeping its red, green and blue; at the end the image's object takes
    /// <paramref name="isActive"/>.
    /// </summary>
    public static IEnumerator<Wait> FadeOutScreen(UIImage img, float init, float final, float speed, bool isActive)
    {
        var clock = img.scene.tasks;
        float lerp = 0f;
        bool first = true;
        Color col = default;
        while (true)
        {
            lerp += speed * clock.deltaTime;
            if (first) { lerp = 0f; col = img.color; first = false; }
            float alpha = init + (final - init) * MathUtil.Clamp01(lerp);
            img.color = new Color(col.r, col.g, col.b, alpha);
            yield return Wait.EndOfFrame;
            if (lerp >= 1f)
            {
                img.sceneObject.SetActive(isActive);
                yield break;
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="img"/> from <paramref name="init"/> to <paramref name="final"/> over
    /// <paramref name="allowedTime"/> seconds, one step per frame, and shows the fill as a whole
    /// percentage on <paramref name="txt"/> when there is one. A meter that ends full hides its label;
    /// one with no time to take fills at once.
    /// </summary>
    public static IEnumerator<Wait> FillImageMeter(UIImage img, float init, float final, float allowedTime, UIText txt)
    {
        var clock = img.scene.tasks;
        float lerp = 0f;
        img.fillAmount = init;
        if (txt != null) txt.sceneObject.SetActive(true);
        // The label's text is rebuilt only when the percentage changes (or someone else wrote it).
        int shownPercent = int.MinValue;
        int shownVersion = -1;
        yield return Wait.NextFrame;
        while (true)
        {
            lerp += clock.deltaTime;
            float a = allowedTime > 0f ? MathUtil.Clamp01(lerp / allowedTime) : 1f;
            img.fillAmount = init + (final - init) * a;
            if (txt != null)
            {
                int percent = (int)MathF.Round(img.fillAmount * 100f);
                if (percent != shownPercent || txt.version != shownVersion)
                {
                    txt.text = percent.ToString(CultureInfo.InvariantCulture) + "%";
                    shownPercent = percent;
                    shownVersion = txt.version;
                }
            }
            if (a >= 1f)
            {
                if (txt != null && MathF.Round(final * 100f) == 100f) txt.sceneObject.SetActive(false);
                img.fillAmount = final;
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }
}
