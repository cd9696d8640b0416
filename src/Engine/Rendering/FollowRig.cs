using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Keeps its node behind and above a target: forward motion is followed exactly so the target
/// never drifts on screen, the sideways motion only by <see cref="followX"/> and with easing.
/// </summary>
public sealed class FollowRig : Component
{
    public Node target;
    [Range(-Limits.Distance, Limits.Distance)] public Vector3 offset = new(0, 9, -10);
    /// <summary>How much of the target's sideways position the camera takes (0 … 1).</summary>
    [Range(0, 1)] public float followX = 0.6f;
    /// <summary>How quickly the sideways follow catches up, per second.</summary>
    [Range(0, 1000)] public float sharpness = 6f;

    protected internal override void OnStart() => Snap();

    public void Snap()
    {
        if (target == null) return;
        var t = target.Position;
        node.Position = new Vector3(t.X * followX, t.Y, t.Z) + offset;
    }

    protected internal override void OnLateUpdate()
    {
        if (target == null) return;
        var t = target.Position;
        var current = node.Position;
        float wantX = t.X * followX + offset.X;
        float k = 1f - MathF.Exp(-sharpness * Time.deltaTime);
        node.Position = new Vector3(current.X + (wantX - current.X) * k, t.Y + offset.Y, t.Z + offset.Z);
    }
}
