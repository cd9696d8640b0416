using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Tasks;
using Fletch.Game.Flow;
using Fletch.Toolkit;

namespace Fletch.Game.Rewards;

/// <summary>
/// A gift box thrown out by a burst balloon: blown away from the cluster, it tumbles under physics
/// for a second, glides onto the side track keeping its z, then rides forward until a gift
/// collector at the year gates catches it. Each pop tints it with a colour from its palette.
/// </summary>
public sealed class GiftHandler : Component
{
    /// <summary>How far behind the given point the explosion is centred, along the track.</summary>
    const float ExplosionBack = 0.1f;
    /// <summary>Seconds the box tumbles under physics before it glides.</summary>
    const float TumbleSeconds = 1f;
    /// <summary>Glide progress per second: the glide to the side track takes a second.</summary>
    const float GlideSpeed = 1f;
    /// <summary>
    /// How long the explosion pushes: its force over this time is given as one impulse, so the
    /// box flies off as fast in a long frame as in a short one.
    /// </summary>
    const float PushSeconds = 1f / 30f;

    [Range(0, 1000)] public float giftVal;
    [Range(0, Limits.Speed)] public float speed;
    [Required] public Color[] diamondCols = Array.Empty<Color>();
    Material mat;
    bool released;
    Rigidbody rb;

    /// <summary>True while the box rides forward on the side track.</summary>
    internal bool isReleased => released;

    protected override void OnUpdate()
    {
        if (released) node.Translate(MathUtil.Forward * (speed * Time.deltaTime));
    }

    protected override void OnDeactivate()
    {
        GiftPool.instance?.AddGift(this);
        released = false;
    }

    /// <summary>Starts the pop, blown from <paramref name="expPt"/> (world), and tints the box.</summary>
    public void PopDiamonds(float expForce, Vector3 expPt, float expRad)
    {
        StartTask(PopDiamondsCo(expForce, expPt, expRad));
        SetColor(diamondCols[Random.Range(0, diamondCols.Length)]);
    }

    /// <summary>Sets the main colour of the box's own material instance, fetched once.</summary>
    public void SetColor(Color col)
    {
        mat ??= GetComponent<MeshRenderer>().material;
        mat.color = col;
    }

    IEnumerator<Wait> PopDiamondsCo(float expForce, Vector3 expPt, float expRad)
    {
        rb = GetComponent<Rigidbody>();
        rb.isKinematic = false;
        rb.useGravity = true;
        // A reused box may have been switched off mid-tumble: its pop starts from rest.
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        yield return Wait.EndOfFrame;
        rb.AddExplosionForce(expForce * PushSeconds, expPt - MathUtil.Forward * ExplosionBack, expRad, 0f, ForceMode.Impulse);
        yield return Wait.Seconds(TumbleSeconds);
        rb.isKinematic = true;
        rb.useGravity = false;
        var gm = GameManager.instance;
        var at = node.Position;
        var onSideTrack = new Vector3(gm.sideConPos.X, gm.sideConPos.Y, at.Z);
        yield return Wait.For(StartTask(ExtensionMethod.MoveObject(node, onSideTrack, node.Rotation, GlideSpeed, true, gm.popCurve, false)));
        released = true;
        scene.Raise(RunEvent.GiftReleased, node.Position, source: sceneObject);
    }
}
