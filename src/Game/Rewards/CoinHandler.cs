using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Tasks;
using Fletch.Game.Flow;

namespace Fletch.Game.Rewards;

/// <summary>
/// A coin: pops out of a broken target and falls onto the track under physics, spinning; once
/// the runner's sensor picks it up it leaves physics, flies across the screen to the cash
/// counter's icon, pays 10 one frame after it arrives and goes back to the pool.
/// </summary>
public sealed class CoinHandler : Component
{
    /// <summary>Degrees per second about the coin's own forward axis.</summary>
    const float SpinSpeed = 300f;
    /// <summary>The upward force of the pop.</summary>
    const float PopForce = 100f;
    /// <summary>
    /// How long the pop pushes: the force over this time is given as one impulse, so the coin
    /// leaves as fast in a long frame as in a short one.
    /// </summary>
    const float PushSeconds = 1f / 30f;
    /// <summary>Distance in front of the camera at which the coin ends its flight.</summary>
    const float CounterDepth = 10f;
    /// <summary>What a coin adds to the cash total.</summary>
    const double CoinValue = 10;

    bool released;
    Rigidbody rb;
    Collider col;

    /// <summary>True once the coin got its upward push; never cleared.</summary>
    internal bool isReleased => released;

    protected override void OnCreate()
    {
        col = GetComponent<Collider>();
        rb = GetComponent<Rigidbody>();
    }

    protected override void OnUpdate()
    {
        node.Rotate(new Vector3(0f, 0f, SpinSpeed * Time.deltaTime));
    }

    protected override void OnDeactivate() => CoinPool.instance.AddCoins(this);

    /// <summary>Starts the pop: the coin becomes a falling body and gets its push at the end of the frame.</summary>
    public void PopCoins()
    {
        scene.Raise(RunEvent.CoinPopped, node.Position, source: sceneObject);
        StartTask(PopCoinsCo());
    }

    IEnumerator<Wait> PopCoinsCo()
    {
        col.enabled = true;
        rb = GetComponent<Rigidbody>();
        rb.isKinematic = false;
        rb.useGravity = true;
        yield return Wait.EndOfFrame;
        released = true;
        // A coin picked up in its pop frame is kinematic by now, and its body drops the push.
        rb.AddForce(Vector3.UnitY * (PopForce * PushSeconds), ForceMode.Impulse);
    }

    /// <summary>Picks the coin up: it leaves physics and flies to the counter.</summary>
    public void CollectCoin()
    {
        rb.useGravity = false;
        rb.isKinematic = true;
        // The flight places the coin itself; a reused coin starts its next pop from rest.
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        col.enabled = false;
        StartTask(ScreenMove());
    }

    /// <summary>
    /// The flight runs on the screen, from where the coin was seen to the counter's icon. Every
    /// step reads the main camera and the icon afresh, so a coin in flight when the end area
    /// switches cameras goes on along its screen path and lands on the counter as the new camera
    /// shows it.
    /// </summary>
    IEnumerator<Wait> ScreenMove()
    {
        Vector3 scrStartPos = scene.mainCamera.WorldToScreenPoint(node.Position);
        float lerpVal = 0f;
        float lerpSpeed = 2f + Random.Range(0f, 1f);
        do
        {
            lerpVal += lerpSpeed * Time.deltaTime;
            float t = MathUtil.Clamp01(lerpVal);
            var icon = GameManager.instance.tarCoin.Position;
            Vector3 scrEndPos = new(icon.X, icon.Y, CounterDepth);
            var cam = scene.mainCamera;
            if (cam != null) node.Position = cam.ScreenToWorldPoint(scrStartPos + (scrEndPos - scrStartPos) * t);
            yield return Wait.EndOfFrame;
        }
        while (lerpVal < 1f);
        yield return Wait.EndOfFrame;
        scene.Raise(RunEvent.CoinPaid, node.Position, (float)CoinValue, sceneObject);
        GameManager.instance.CollectCash(CoinValue);
        sceneObject.SetActive(false);
    }
}
