using System.Numerics;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// The six planes of what a raylib camera shows, in raylib's frame, built as raylib builds its
/// projection in <c>BeginMode3D</c>. A box is left out only when it lies wholly outside one plane,
/// so a mesh that shows by a single pixel is still drawn: culling never changes the picture.
/// </summary>
public readonly struct ViewFrustum
{
    /// <summary>World units the planes are moved outward, against the rounding between this test and the GPU's.</summary>
    const float Margin = 0.05f;

    readonly Vector4 left, right, bottom, top, near, far;
    /// <summary>True for a camera whose projection raylib would not make a usable one of: nothing is culled.</summary>
    readonly bool showsAll;

    ViewFrustum(in Matrix4x4 viewProjection)
    {
        // Row-vector convention: clip = p · VP, so each plane is a sum or difference of VP's columns.
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalize(c4 + c1);
        right = Normalize(c4 - c1);
        bottom = Normalize(c4 + c2);
        top = Normalize(c4 - c2);
        // Depth 0 … 1 in System.Numerics' projection; the planes are the same as raylib's −1 … 1.
        near = Normalize(c3);
        far = Normalize(c4 - c3);
    }

    /// <summary>The frustum of <paramref name="camera"/> drawn into a frame of <paramref name="aspect"/> (width / height) between the clip distances.</summary>
    public static ViewFrustum Of(in Camera3D camera, float aspect, float nearClip, float farClip)
    {
        float fov = camera.FovY * MathF.PI / 180f;
        if (!(nearClip > 0f && farClip > nearClip && fov > 0f && fov < MathF.PI && aspect > 0f && float.IsFinite(farClip)))
            return new ViewFrustum(true);
        var view = Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, nearClip, farClip);
        var frustum = new ViewFrustum(view * projection);
        return frustum.Finite() ? frustum : new ViewFrustum(true);
    }

    bool Finite() => Finite(left) && Finite(right) && Finite(bottom) && Finite(top) && Finite(near) && Finite(far);

    static bool Finite(Vector4 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && float.IsFinite(p.W);

    ViewFrustum(bool everything) : this() => showsAll = everything;

    static Vector4 Normalize(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }

    /// <summary>
    /// Whether a mesh's box (centre and half sizes in its own space) placed by <paramref name="world"/>
    /// (raylib's layout: translation in M14, M24, M34) may show.
    /// </summary>
    public bool MayShow(Vector3 center, Vector3 extents, in Matrix4x4 world) => MayShow(center, extents, world, out _, out _);

    /// <summary>As <see cref="MayShow(Vector3, Vector3, in Matrix4x4)"/>, also giving the world box's centre and half sizes.</summary>
    public bool MayShow(Vector3 center, Vector3 extents, in Matrix4x4 world, out Vector3 worldCenter, out Vector3 worldExtents)
    {
        var m = world;
        // The world box round the placed box: its centre moves, its half sizes add up in absolute values.
        var c = new Vector3(
            m.M11 * center.X + m.M12 * center.Y + m.M13 * center.Z + m.M14,
            m.M21 * center.X + m.M22 * center.Y + m.M23 * center.Z + m.M24,
            m.M31 * center.X + m.M32 * center.Y + m.M33 * center.Z + m.M34);
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M12) * extents.Y + MathF.Abs(m.M13) * extents.Z,
            MathF.Abs(m.M21) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M23) * extents.Z,
            MathF.Abs(m.M31) * extents.X + MathF.Abs(m.M32) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        worldCenter = c;
        worldExtents = e;
        if (showsAll || !(float.IsFinite(c.X) && float.IsFinite(c.Y) && float.IsFinite(c.Z))) return true;
        return Inside(left, c, e) && Inside(right, c, e) && Inside(bottom, c, e) && Inside(top, c, e) && Inside(near, c, e) && Inside(far, c, e);
    }

    static bool Inside(Vector4 plane, Vector3 c, Vector3 e)
    {
        float distance = plane.X * c.X + plane.Y * c.Y + plane.Z * c.Z + plane.W;
        float reach = MathF.Abs(plane.X) * e.X + MathF.Abs(plane.Y) * e.Y + MathF.Abs(plane.Z) * e.Z;
        return distance >= -reach - Margin;
    }
}
