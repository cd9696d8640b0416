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

    /// <summary>
    /// Whether two boxes that each slide in a straight line over the same time, <paramref name="a0"/>
    /// to <paramref name="a1"/> and <paramref name="b0"/> to <paramref name="b1"/> (their faces
    /// moving at steady speeds), overlap at some moment on the way, the ends included;
    /// <paramref name="at"/> is the first such moment, as a share of the way (0 to 1).
    /// </summary>
    public static bool MeetOnTheWay(in Aabb a0, in Aabb a1, in Aabb b0, in Aabb b1, out float at)
    {
        // On each axis the overlaps from a's low face to b's high face and from b's low face to
        // a's high face change linearly with the time t in [0, 1]; the boxes meet while all six
        // are 0 or more.
        float lo = 0f, hi = 1f;
        at = 0f;
        bool meet = Keep(b0.max.X - a0.min.X, b1.max.X - a1.min.X, ref lo, ref hi)
            && Keep(a0.max.X - b0.min.X, a1.max.X - b1.min.X, ref lo, ref hi)
            && Keep(b0.max.Y - a0.min.Y, b1.max.Y - a1.min.Y, ref lo, ref hi)
            && Keep(a0.max.Y - b0.min.Y, a1.max.Y - b1.min.Y, ref lo, ref hi)
            && Keep(b0.max.Z - a0.min.Z, b1.max.Z - a1.min.Z, ref lo, ref hi)
            && Keep(a0.max.Z - b0.min.Z, a1.max.Z - b1.min.Z, ref lo, ref hi);
        if (meet) at = lo;
        return meet;
    }

    /// <summary>Narrows [lo, hi] to the times where a value going linearly from v0 (t = 0) to v1 (t = 1) is 0 or more; false once it is empty.</summary>
    static bool Keep(float v0, float v1, ref float lo, ref float hi)
    {
        if (v0 >= 0f && v1 >= 0f) return lo <= hi;
        if (v0 < 0f && v1 < 0f) return false;
        float t = v0 / (v0 - v1); // where it crosses 0
        if (v0 < 0f) lo = MathF.Max(lo, t); else hi = MathF.Min(hi, t);
        return lo <= hi;
    }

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
