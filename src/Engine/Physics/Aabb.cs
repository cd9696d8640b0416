using System.Numerics;

namespace Fletch.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public struct Aabb
{
    public Vector3 min, max;

    public Aabb(Vector3 min, Vector3 max) { this.min = min; this.max = max; }

    public Vector3 center => (min + max) * 0.5f;
    public Vector3 size => max - min;

    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.min, b.min), Vector3.Max(a.max, b.max));

    public bool Overlaps(in Aabb o) =>
        min.X <= o.max.X && max.X >= o.min.X &&
        min.Y <= o.max.Y && max.Y >= o.min.Y &&
        min.Z <= o.max.Z && max.Z >= o.min.Z;

    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    /// <summary>The box around a local box <paramref name="center"/> ± <paramref name="half"/> placed by a world matrix.</summary>
    public static Aabb FromTransformedBox(Vector3 center, Vector3 half, in Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        // Extent of a transformed box: sum of the absolute axis columns scaled by the half sizes.
        var e = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Aabb(c - e, c + e);
    }
}
