using Fletch.Engine.Rendering;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Coarser versions of a mesh built from its primitive parts with fewer segments, for drawing it
/// small. Each level halves every curved part's segments (never below <see cref="FewestSegments"/>)
/// and knows its error: how far, in the mesh's own units, its outline may lie from the full one's
/// (a circle of radius r drawn with n sides strays r · (1 − cos π/n) inward). The world pass draws
/// the coarsest level whose error covers less than <see cref="MaxErrorPixels"/> of a pixel, so the
/// picture does not change where it can be seen; the software renderer pays for every triangle,
/// however small.
/// </summary>
public static class MeshDetail
{
    /// <summary>Fewest segments a coarser level gives a curved part.</summary>
    public const int FewestSegments = 6;

    /// <summary>Largest shift of an outline, in pixels, a coarser level may make.</summary>
    public const float MaxErrorPixels = 0.25f;

    /// <summary>
    /// The next coarser parts and the level's error in mesh units; null when no part can lose a
    /// segment (or the mesh has no parts to build from).
    /// </summary>
    public static List<MeshPart> Coarser(IReadOnlyList<MeshPart> parts, out float error)
    {
        error = 0f;
        if (parts == null || parts.Count == 0) return null;
        var coarser = new List<MeshPart>(parts.Count);
        bool changed = false;
        foreach (var p in parts)
        {
            int n = Math.Max(3, p.segments);
            int fewer = Curved(p.shape) && n > FewestSegments ? Math.Max(FewestSegments, n / 2) : n;
            if (fewer != n) changed = true;
            coarser.Add(new MeshPart { shape = p.shape, size = p.size, position = p.position, rotation = p.rotation, color = p.color, segments = fewer });
            // A part left as it was draws as it did.
            if (fewer != n) error = MathF.Max(error, OutlineError(p, fewer));
        }
        return changed ? coarser : null;
    }

    static bool Curved(PrimitiveShape shape) => shape is not (PrimitiveShape.Box or PrimitiveShape.Plane);

    /// <summary>How far the part's surface drawn with <paramref name="segments"/> lies inside the true one, at most.</summary>
    static float OutlineError(MeshPart p, int segments)
    {
        var s = p.size;
        float sag(float radius, int sides) => MathF.Abs(radius) * (1f - MathF.Cos(MathF.PI / Math.Max(3, sides)));
        switch (p.shape)
        {
            case PrimitiveShape.Sphere:
                return sag(MathF.Max(s.X, MathF.Max(s.Y, s.Z)) * 0.5f, segments);
            case PrimitiveShape.Cylinder:
            case PrimitiveShape.Cone:
            case PrimitiveShape.Capsule:
                // Round the y axis; a capsule's ends are no taller than they are wide.
                return sag(MathF.Max(s.X, s.Z) * 0.5f, segments);
            case PrimitiveShape.Torus:
                return MathF.Max(sag(MathF.Max(s.X, s.Z) * 0.5f, segments), sag(s.Y * 0.5f, segments / 2));
            default:
                return 0f;
        }
    }
}
