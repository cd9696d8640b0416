using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Tasks;
using Fletch.Game.Flow;

namespace Fletch.Game.Rewards;

// The coin's tasks, as routines the scene keeps and uses again.
public sealed partial class CoinHandler
{
    /// <summary>The pop: the coin becomes a falling body, and at the end of the frame it gets its push up.</summary>
    internal sealed class Pop : Routine
    {
        CoinHandler coin;
        bool pushed;

        internal Pop For(CoinHandler coin)
        {
            this.coin = coin;
            pushed = false;
            return this;
        }

        protected override bool Step(out Wait wait)
        {
            wait = Wait.EndOfFrame;
            var c = coin;
            if (!pushed)
            {
                pushed = true;
                c.col.enabled = true;
                c.rb = c.GetComponent<Rigidbody>();
                c.rb.isKinematic = false;
                c.rb.useGravity = true;
                return true;
            }
            c.released = true;
            // A coin picked up in its pop frame is kinematic by now, and its body drops the push.
            c.rb.AddForce(Vector3.UnitY * (PopForce * PushSeconds), ForceMode.Impulse);
            return false;
        }

        protected override void Clear() => coin = null;
    }

    /// <summary>
    /// The flight runs on the screen, from where the coin was seen to the counter's icon. Every
    /// step reads the main camera and the icon afresh, so a coin in flight when the end area
    /// switches cameras goes on along its screen path and lands on the counter as the new camera
    /// shows it. One frame after it lands, it pays and switches itself off.
    /// </summary>
    internal sealed class Flight : Routine
    {
        CoinHandler coin;
        Vector3 scrStartPos;
        float lerpVal, lerpSpeed;
        int stage;

        internal Flight For(CoinHandler coin)
        {
            this.coin = coin;
            stage = 0;
            return this;
        }

        protected override bool Step(out Wait wait)
        {
            wait = Wait.EndOfFrame;
            var c = coin;
            switch (stage)
            {
                case 0:
                    scrStartPos = c.scene.mainCamera.WorldToScreenPoint(c.node.Position);
                    lerpVal = 0f;
                    lerpSpeed = 2f + c.Random.Range(0f, 1f);
                    stage = 1;
                    Move(c);
                    return true;
                case 1:
                    if (lerpVal < 1f)
                    {
                        Move(c);
                        return true;
                    }
                    stage = 2;
                    return true;
                default:
                    c.scene.Raise(RunEvent.CoinPaid, c.node.Position, (float)CoinValue, c.sceneObject);
                    GameManager.instance.CollectCash(CoinValue);
                    // Switching the coin off stops this task: nothing of the routine is read after it.
                    c.sceneObject.SetActive(false);
                    return false;
            }
        }

        void Move(CoinHandler c)
        {
            lerpVal += lerpSpeed * c.Time.deltaTime;
            float t = MathUtil.Clamp01(lerpVal);
            var icon = GameManager.instance.tarCoin.Position;
            Vector3 scrEndPos = new(icon.X, icon.Y, CounterDepth);
            var cam = c.scene.mainCamera;
            if (cam != null) c.node.Position = cam.ScreenToWorldPoint(scrStartPos + (scrEndPos - scrStartPos) * t);
        }

        protected override void Clear() => coin = null;
    }
}
