using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Tasks;
using Fletch.Engine.UI;

namespace Fletch.Toolkit;

/// <summary>The fade of <see cref="ExtensionMethod.OpenCanvasGroup"/> as a reusable routine: a group's alpha along a curve.</summary>
public sealed class GroupFade : Routine
{
    CanvasGroup canvasGroup;
    float speed, lerp;
    bool visible, first, resumed;
    AnimationCurve curve;
    FrameTaskScheduler clock;

    internal GroupFade Set(CanvasGroup canvasGroup, float speed, bool visible, AnimationCurve curve)
    {
        (this.canvasGroup, this.speed, this.visible, this.curve) = (canvasGroup, speed, visible, curve);
        clock = canvasGroup.scene.tasks;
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
            canvasGroup.sceneObject.SetActive(visible);
            return false;
        }
        resumed = true;
        lerp += speed * clock.deltaTime;
        if (first) { lerp = 0f; canvasGroup.sceneObject.SetActive(true); first = false; }
        lerp = MathUtil.Clamp01(lerp);
        canvasGroup.alpha = curve.Evaluate(lerp);
        wait = Wait.EndOfFrame;
        return true;
    }

    protected override void Clear()
    {
        canvasGroup = null;
        curve = null;
        clock = null;
    }
}
