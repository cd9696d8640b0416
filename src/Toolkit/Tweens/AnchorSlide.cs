using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Tasks;
using Fletch.Engine.UI;

namespace Fletch.Toolkit;

/// <summary>The slide of <see cref="ExtensionMethod.MoveAnchorPos"/> as a reusable routine: a rectangle's anchored position along a curve.</summary>
public sealed class AnchorSlide : Routine
{
    UIRect obj;
    Vector2 initial, target;
    float speed, lerp;
    bool isActive, first, resumed;
    AnimationCurve moveCurve;
    FrameTaskScheduler clock;

    internal AnchorSlide Set(UIRect obj, Vector3 final, float speed, bool isActive, AnimationCurve moveCurve)
    {
        (this.obj, this.speed, this.isActive, this.moveCurve) = (obj, speed, isActive, moveCurve);
        clock = obj.scene.tasks;
        target = new Vector2(final.X, final.Y);
        lerp = 0f;
        first = true;
        resumed = false;
        initial = default;
        return this;
    }

    protected override bool Step(out Wait wait)
    {
        wait = default;
        if (resumed && lerp >= 1f)
        {
            obj.anchoredPosition = target;
            obj.sceneObject.SetActive(isActive);
            return false;
        }
        resumed = true;
        lerp += speed * clock.deltaTime;
        if (first)
        {
            lerp = 0f;
            initial = obj.anchoredPosition;
            obj.sceneObject.SetActive(true);
            first = false;
        }
        float c = MathUtil.Clamp01(moveCurve.Evaluate(lerp));
        obj.anchoredPosition = initial + (target - initial) * c;
        wait = Wait.EndOfFrame;
        return true;
    }

    protected override void Clear()
    {
        obj = null;
        moveCurve = null;
        clock = null;
    }
}
