/*
 * Carries the runner through a backward hop by setting its node directly, one step per frame. The
 * first Step stops the gun, charges the years and already moves; later ones advance the progress,
 * and the step after it reaches 1 lands. Meanwhile damaged keeps OnUpdate from calling Move.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Tasks;
using Fletch.Game.Flow;

namespace Fletch.Game.Runner;

// The runner's knock-back, as a routine the scene keeps and uses again.
public sealed partial class PlayerMovement
{
    /// <summary>The knock-back of <see cref="FallBack"/>: the hop back, then the gun again or the end of the level.</summary>
    internal sealed class KnockBack : Routine
    {
        PlayerMovement runner;
        Vector3 startPos;
        float lerpVal;
        bool started;

        internal KnockBack For(PlayerMovement runner)
        {
            this.runner = runner;
            // A rented routine may have run before; left true, this would skip the opening and
            // reuse the old progress.
            started = false;
            return this;
        }

        protected override bool Step(out Wait wait)
        {
            wait = Wait.EndOfFrame;
            var r = runner;
            if (!started)
            {
                started = true;
                r.gunCon.Shoot(false);
                r.damaged = true;
                startPos = r.node.Position;
                startPos.Y = r.pos.Y;
                lerpVal = 0f;
                bool winning = r.endStarted;
                r.scene.Raise(RunEvent.Knockback, startPos, winning ? 1f : 0f, r.sceneObject);
                YearHandler.instance.UpdateYear(KnockbackYears);
                if (!winning) UIManager.instance.ShowDamageYear(KnockbackYears);
            }
            else if (lerpVal >= 1f)
            {
                // Move continues from pos, which stood still during the hop; without this the
                // runner would snap forward again.
                r.pos = r.node.Position;
                r.pos.Y = startPos.Y;
                r.node.Position = r.pos;
                r.damaged = false;
                if (r.endStarted) GameManager.instance.GameCompleted(true, 2f);
                else r.gunCon.Shoot(true);
                return false;
            }
            lerpVal = MathUtil.Clamp(lerpVal + KnockbackSpeed * r.Time.deltaTime, 0f, 1f);
            float s = MathF.Sin(lerpVal * MathF.PI);
            // At progress 0.5 the sine is 1: the target is 3 back and 2 up, the runner halfway
            // there, 1.5 back and 1 up.
            var target = startPos + new Vector3(0f, 0f, -1f) * KnockbackDistance + MathUtil.Up * (KnockbackHop * s);
            r.node.Position = startPos + (target - startPos) * lerpVal;
            return true;
        }

        protected override void Clear() => runner = null;
    }
}
