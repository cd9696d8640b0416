using Fletch.Engine.Tasks;
using Fletch.Toolkit;

namespace Fletch.Game.Flow;

// The result screen's task, as a routine the scene keeps and uses again.
public sealed partial class UIManager
{
    /// <summary>
    /// The result screen of <see cref="ShowCompleted"/>: after the delay the screen fades in; a
    /// success is announced once the fade has ended, a frame after it reached full alpha, when the
    /// screen has come to rest.
    /// </summary>
    internal sealed class ResultScreen : Routine
    {
        UIManager ui;
        bool success;
        float delay;
        int stage;
        Engine.UI.CanvasGroup group;

        internal ResultScreen For(UIManager ui, bool success, float delay)
        {
            (this.ui, this.success, this.delay) = (ui, success, delay);
            stage = 0;
            return this;
        }

        protected override bool Step(out Wait wait)
        {
            wait = default;
            switch (stage++)
            {
                case 0:
                    wait = Wait.Seconds(delay);
                    return true;
                case 1:
                    var shown = success ? ui.successGroup : ui.failGroup;
                    group = shown;
                    var fade = ui.StartTask(ExtensionMethod.OpenCanvasGroup(shown, 2f, true, GameManager.instance.popCurve));
                    if (!success) return false;
                    wait = Wait.For(fade);
                    return true;
                default:
                    ui.scene.Raise(RunEvent.SuccessShown, source: group.sceneObject);
                    return false;
            }
        }

        protected override void Clear()
        {
            ui = null;
            group = null;
        }
    }
}
