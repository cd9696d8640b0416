using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.UI;

namespace Fletch.Toolkit;

/// <summary>The slide of <see cref="ExtensionMethod.MoveAnchorPos"/> as a reusable routine: a rectangle's anchored position along a curve.</summary>
public sealed class AnchorSlide : Tween
{
    UIRect obj;
    Vector2 initial, target;
    bool isActive;
    AnimationCurve moveCurve;

    internal AnchorSlide Set(UIRect obj, Vector3 final, float speed, bool isActive, AnimationCurve moveCurve)
    {
        (this.obj, this.isActive, this.moveCurve) = (obj, isActive, moveCurve);
        target = new Vector2(final.X, final.Y);
        initial = default;
        Begin(obj.scene.tasks, speed);
        return this;
    }

    // The progress is kept unclamped; the curve's value is held to 0 … 1.
    protected override bool UnclampedProgress => true;

    protected override void OnFirstStep()
    {
        initial = obj.anchoredPosition;
        obj.sceneObject.SetActive(true);
    }

    protected override void Apply(float progress)
    {
        float c = MathUtil.Clamp01(moveCurve.Evaluate(progress));
        obj.anchoredPosition = initial + (target - initial) * c;
    }

    protected override void OnEnd()
    {
        obj.anchoredPosition = target;
        obj.sceneObject.SetActive(isActive);
    }

    protected override void Clear()
    {
        base.Clear();
        obj = null;
        moveCurve = null;
    }
}
