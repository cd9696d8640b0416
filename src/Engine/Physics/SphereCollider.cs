using System.Numerics;

namespace Fletch.Engine.Physics;

/// <summary>A sphere collider; its radius grows with the largest axis of the node's scale.</summary>
public sealed class SphereCollider : Collider
{
    float sphereRadius = 0.5f;

    [Tuned, Range(0, Limits.Distance)]
    public float radius
    {
        get => sphereRadius;
        set { sphereRadius = value; ShapeChanged(); }
    }

    public Vector3 WorldCenter => node.TransformPoint(center);

    public float WorldRadius => WorldRadiusOf(node, radius);

    static float WorldRadiusOf(Node node, float radius)
    {
        var s = node.LossyScale;
        return radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    internal override ColliderShape Shape => new() { center = center, radius = radius, sphere = true };

    public override Aabb ComputeBounds() => Bounds(node, center, radius);

    /// <summary>The world box of a sphere of <paramref name="radius"/> around <paramref name="center"/> placed by <paramref name="node"/>.</summary>
    internal static Aabb Bounds(Node node, Vector3 center, float radius)
    {
        var c = node.TransformPoint(center);
        var r = new Vector3(WorldRadiusOf(node, radius));
        return new Aabb(c - r, c + r);
    }

    internal override bool Touches(in Aabb box)
    {
        // A swept sphere is tested by its box; a resting one by its true shape.
        if (body != null && scene.physics.HasLastBox(slot)) return scene.physics.SweptBox(slot).Overlaps(box);
        var c = WorldCenter; float r = WorldRadius;
        return Vector3.DistanceSquared(box.ClosestPoint(c), c) <= r * r;
    }

    public override bool TouchesSphere(Vector3 centre, float r2)
    {
        float r = WorldRadius + r2;
        return Vector3.DistanceSquared(WorldCenter, centre) <= r * r;
    }
}
