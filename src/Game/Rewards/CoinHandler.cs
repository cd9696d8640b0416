using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Flow;

namespace Fletch.Game.Rewards;

/// <summary>
/// A coin: pops out of a broken target and falls onto the track under physics, spinning; once
/// the runner's sensor picks it up it leaves physics, flies across the screen to the cash
/// counter's icon, pays 10 one frame after it arrives and goes back to the pool.
/// </summary>
public sealed partial class CoinHandler : Component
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
    internal const double CoinValue = 10;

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
        StartTask(scene.tasks.Rent<Pop>().For(this));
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
        StartTask(scene.tasks.Rent<Flight>().For(this));
    }
}
