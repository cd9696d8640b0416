/*
 * Drives a canvas group's alpha from a curve: Set stores the inputs and passes the scene's tasks
 * and speed to Begin, and the overrides then act on that stored group.
 */
using Fletch.Engine.Animation;
using Fletch.Engine.UI;

namespace Fletch.Toolkit;

/// <summary>The fade of <see cref="ExtensionMethod.OpenCanvasGroup"/> as a reusable routine: a group's alpha along a curve.</summary>
public sealed class GroupFade : Tween
{
    CanvasGroup canvasGroup;
    bool visible;
    AnimationCurve curve;

    internal GroupFade Set(CanvasGroup canvasGroup, float speed, bool visible, AnimationCurve curve)
    {
        (this.canvasGroup, this.visible, this.curve) = (canvasGroup, visible, curve);
        Begin(canvasGroup.scene.tasks, speed);
        return this;
    }

    protected override void OnFirstStep() => canvasGroup.sceneObject.SetActive(true);

    protected override void Apply(float progress) => canvasGroup.alpha = curve.Evaluate(progress);

    /// <summary>
    /// Alpha is not written here, so it stays at whatever Apply last assigned.
    /// </summary>
    protected override void OnEnd() => canvasGroup.sceneObject.SetActive(visible);

    protected override void Clear()
    {
        base.Clear();
        // Dropping both references keeps a finished fade from holding the group and curve alive;
        // Set assigns them again.
        canvasGroup = null;
        curve = null;
    }
}
