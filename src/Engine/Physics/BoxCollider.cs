using System.Numerics;

namespace Fletch.Engine.Physics;

/// <summary>A box collider of <see cref="size"/> in the node's scale; turned boxes are bounded by their world box.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 boxSize = Vector3.One;

    [Tuned, Range(0, Limits.Distance)]
    public Vector3 size
    {
        get => boxSize;
        set { boxSize = value; ShapeChanged(); }
    }

    internal override ColliderShape Shape => new() { center = center, half = size * 0.5f };

    public override Aabb ComputeBounds() => Aabb.FromTransformedBox(center, size * 0.5f, node.WorldMatrix);

    internal override bool Touches(in Aabb box) => scene.physics.SweptBox(slot).Overlaps(box);

    public override bool TouchesSphere(Vector3 centre, float radius)
    {
        var b = ComputeBounds();
        return Vector3.DistanceSquared(b.ClosestPoint(centre), centre) <= radius * radius;
    }
}
