using System.Numerics;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// The one place where the engine's frame (x right, y up, z forward, seen in a left-handed view)
/// turns into raylib's right-handed frame: everything is conjugated with the x-mirror. Positions
/// and directions lose the sign of x, rotations (x, y, z, w) become (x, −y, −z, w), and a world
/// matrix M becomes S·M·S with S = diag(−1, 1, 1), transposed for raylib's column-vector layout.
/// Mesh vertices are mirrored the same way when they are uploaded (see <see cref="GpuMeshCache"/>).
/// </summary>
public static class MirrorFrame
{
    public static Vector3 Point(Vector3 p) => new(-p.X, p.Y, p.Z);

    public static Vector3 Direction(Vector3 d) => new(-d.X, d.Y, d.Z);

    public static Quaternion Rotation(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    /// <summary>
    /// The mirrored world matrix in the layout raylib reads (System.Numerics keeps row vectors,
    /// raylib column vectors, so the memory order is the transpose).
    /// </summary>
    public static Matrix4x4 WorldMatrix(in Matrix4x4 m)
    {
        // S·M·S flips the sign of row 1 and column 1 except their shared element; then transpose.
        return new Matrix4x4(
            m.M11, -m.M21, -m.M31, -m.M41,
            -m.M12, m.M22, m.M32, m.M42,
            -m.M13, m.M23, m.M33, m.M43,
            -m.M14, m.M24, m.M34, m.M44);
    }
}
