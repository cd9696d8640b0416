namespace Fletch.Engine.Physics;

/// <summary>A solid collider of a dynamic body and the box of a static collider its reach overlaps in this step.</summary>
internal readonly record struct StaticCandidate(Collider own, Aabb solid);
