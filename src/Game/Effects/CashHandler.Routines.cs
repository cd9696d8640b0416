using Fletch.Engine.Core;
using Fletch.Engine.Tasks;

namespace Fletch.Game.Effects;

// The label's task, as a routine the scene keeps and uses again.
public sealed partial class CashHandler
{
    /// <summary>
    /// The drift: forward along the track at 2 units a second for half a second of game clock,
    /// fully opaque from its second frame; then the label goes back to the idle list and off.
    /// </summary>
    internal sealed class Drift : Routine
    {
        const float Speed = 2f;
        internal const float Duration = 0.5f;

        CashHandler label;
        float startTime;
        bool started;

        internal Drift For(CashHandler label)
        {
            this.label = label;
            started = false;
            return this;
        }

        protected override bool Step(out Wait wait)
        {
            wait = Wait.EndOfFrame;
            var l = label;
            if (!started)
            {
                started = true;
                startTime = l.Time.time;
            }
            else
            {
                // Strictly more than the duration: a label checked at exactly half a second drifts one frame more.
                if (l.Time.time - startTime > Duration)
                {
                    ParticleController.instance.inactiveCash.Add(l);
                    // Switching the label off stops this task: nothing of the routine is read after it.
                    l.sceneObject.SetActive(false);
                    return false;
                }
                // From the second frame on the label is fully opaque, whatever alpha it was shown with.
                if (l.coinImg != null) l.coinImg.material.color = Color.white;
                l.cashTxt.color = new Color(l.orgCol.r, l.orgCol.g, l.orgCol.b, 1f);
            }
            l.node.Position += MathUtil.Forward * (Speed * l.Time.deltaTime);
            return true;
        }

        protected override void Clear() => label = null;
    }
}
