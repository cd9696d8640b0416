using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Tasks;
using Fletch.Game.Flow;
using Fletch.Toolkit;

namespace Fletch.Game.Rewards;

// The gift box's task, as a routine the scene keeps and uses again.
public sealed partial class GiftHandler
{
    /// <summary>
    /// The pop: the box becomes a falling body from rest, is blown away at the end of the frame,
    /// tumbles for a second, then glides onto the side track keeping its z and rides from there.
    /// </summary>
    internal sealed class Pop : Routine
    {
        GiftHandler gift;
        float expForce, expRad;
        Vector3 expPt;
        int stage;

        internal Pop For(GiftHandler gift, float expForce, Vector3 expPt, float expRad)
        {
            (this.gift, this.expForce, this.expPt, this.expRad) = (gift, expForce, expPt, expRad);
            stage = 0;
            return this;
        }

        protected override bool Step(out Wait wait)
        {
            var g = gift;
            switch (stage++)
            {
                case 0:
                    g.rb = g.GetComponent<Rigidbody>();
                    g.rb.isKinematic = false;
                    g.rb.useGravity = true;
                    // A reused box may have been switched off mid-tumble: its pop starts from rest.
                    g.rb.velocity = Vector3.Zero;
                    g.rb.angularVelocity = Vector3.Zero;
                    wait = Wait.EndOfFrame;
                    return true;
                case 1:
                    g.rb.AddExplosionForce(expForce * PushSeconds, expPt - MathUtil.Forward * ExplosionBack, expRad, 0f, ForceMode.Impulse);
                    wait = Wait.Seconds(TumbleSeconds);
                    return true;
                case 2:
                    g.rb.isKinematic = true;
                    g.rb.useGravity = false;
                    var gm = GameManager.instance;
                    var at = g.node.Position;
                    var onSideTrack = new Vector3(gm.sideConPos.X, gm.sideConPos.Y, at.Z);
                    wait = Wait.For(g.StartTask(ExtensionMethod.MoveObject(g.node, onSideTrack, g.node.Rotation, GlideSpeed, true, gm.popCurve, false)));
                    return true;
                default:
                    g.released = true;
                    g.scene.Raise(RunEvent.GiftReleased, g.node.Position, source: g.sceneObject);
                    wait = default;
                    return false;
            }
        }

        protected override void Clear() => gift = null;
    }
}
