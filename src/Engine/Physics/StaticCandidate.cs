namespace Fletch.Engine.Physics;

/// <summary>A solid collider of a dynamic body, a static collider its reach overlaps in this step, and that static's box.</summary>
internal readonly record struct StaticCandidate(Collider own, Collider other, Aabb box);
