using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Rewards;

/// <summary>
/// A gift box thrown out by a burst balloon: blown away from the cluster, it tumbles under physics
/// for a second, glides onto the side track keeping its z, then rides forward until a gift
/// collector at the year gates catches it. Each pop tints it with a colour from its palette.
/// </summary>
public sealed partial class GiftHandler : Component
{
    /// <summary>How far behind the given point the explosion is centred, along the track.</summary>
    const float ExplosionBack = 0.1f;
    /// <summary>Seconds the box tumbles under physics before it glides.</summary>
    internal const float TumbleSeconds = 1f;
    /// <summary>Glide progress per second: the glide to the side track takes a second.</summary>
    internal const float GlideSpeed = 1f;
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

    /// <summary>Its own instance of the box's material, made ahead of its first tint.</summary>
    protected override void OnPrepare() => GetComponent<MeshRenderer>()?.PrepareInstance(0);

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
        StartTask(scene.tasks.Rent<Pop>().For(this, expForce, expPt, expRad));
        SetColor(diamondCols[Random.Range(0, diamondCols.Length)]);
    }

    /// <summary>Sets the main colour of the box's own material instance, fetched once.</summary>
    public void SetColor(Color col)
    {
        mat ??= GetComponent<MeshRenderer>().material;
        mat.color = col;
    }
}
