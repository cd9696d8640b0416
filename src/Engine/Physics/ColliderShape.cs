using System.Numerics;

namespace Fletch.Engine.Physics;

/// <summary>
/// What a collider's world box is computed from besides its node, copied into the physics world's
/// table by slot whenever the world reads its switches (a change of centre, size or radius is
/// one): a box's centre and half size, or a sphere's centre and radius. Taking the boxes of many
/// moving colliders then reads their nodes and the world's tables, not the colliders themselves.
/// </summary>
internal struct ColliderShape
{
    internal Vector3 center;
    internal Vector3 half;   // a box's half size
    internal float radius;   // a sphere's radius
    internal bool sphere;

    /// <summary>The world box of this shape placed by <paramref name="node"/>: what the collider's <see cref="Collider.ComputeBounds"/> gives.</summary>
    internal readonly Aabb Bounds(Node node) =>
        sphere ? SphereCollider.Bounds(node, center, radius) : Aabb.FromTransformedBox(center, half, node.WorldMatrix);
}
