using System.Numerics;
using Fletch.Engine.Rendering;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// An engine mesh's vertex data in raylib's frame, ready to upload: positions and normals
/// mirrored in x, colours as bytes, and each triangle wound so that its front (counter-clockwise
/// in raylib) faces the side its vertex normals point to. Back-face culling then keeps the outside
/// of every primitive whichever way its builder ordered the corners. Meshes with more vertices
/// than 16-bit indices reach are laid out unindexed.
/// </summary>
public sealed class MirroredGeometry
{
    /// <summary>raylib's index buffers hold 16-bit indices.</summary>
    public const int MaxIndexedVertices = ushort.MaxValue + 1;

    public int vertexCount, triangleCount;
    public float[] positions, normals, uvs;
    public byte[] colors;
    /// <summary>Three per triangle; null when the mesh is laid out unindexed.</summary>
    public ushort[] indices;
    /// <summary>Lowest and highest y of the mesh's own space.</summary>
    public float minY, maxY;
    /// <summary>The box round every vertex in the mesh's own space, as centre and half sizes: what the world pass culls by.</summary>
    public Vector3 boxCenter, boxExtents;

    /// <summary>The geometry of a mesh; null for one without triangles.</summary>
    public static MirroredGeometry From(Mesh source)
    {
        int triangleCount = source.triangles.Length / 3;
        int sourceVertices = source.vertices.Length;
        if (triangleCount == 0 || sourceVertices == 0) return null;

        var tris = source.triangles;
        var order = new int[triangleCount * 3];
        for (int t = 0; t < triangleCount; t++)
        {
            int a = Clamp(tris[3 * t], sourceVertices), b = Clamp(tris[3 * t + 1], sourceVertices), c = Clamp(tris[3 * t + 2], sourceVertices);
            if (FrontIsReversed(source, a, b, c)) (b, c) = (c, b);
            order[3 * t] = a; order[3 * t + 1] = b; order[3 * t + 2] = c;
        }

        bool indexed = sourceVertices <= MaxIndexedVertices;
        int count = indexed ? sourceVertices : order.Length;
        var g = new MirroredGeometry
        {
            vertexCount = count, triangleCount = triangleCount,
            positions = new float[count * 3], normals = new float[count * 3], uvs = new float[count * 2], colors = new byte[count * 4],
            minY = float.MaxValue, maxY = float.MinValue,
        };
        for (int i = 0; i < count; i++)
        {
            int s = indexed ? i : order[i];
            var p = MirrorFrame.Point(source.vertices[s]);
            var n = s < source.normals.Length ? MirrorFrame.Direction(source.normals[s]) : Vector3.UnitY;
            var uv = s < source.uvs.Length ? source.uvs[s] : Vector2.Zero;
            var col = s < source.colors.Length ? source.colors[s] : Engine.Core.Color.white;
            g.positions[3 * i] = p.X; g.positions[3 * i + 1] = p.Y; g.positions[3 * i + 2] = p.Z;
            g.normals[3 * i] = n.X; g.normals[3 * i + 1] = n.Y; g.normals[3 * i + 2] = n.Z;
            g.uvs[2 * i] = uv.X; g.uvs[2 * i + 1] = uv.Y;
            g.colors[4 * i] = ColorConvert.Byte(col.r); g.colors[4 * i + 1] = ColorConvert.Byte(col.g);
            g.colors[4 * i + 2] = ColorConvert.Byte(col.b); g.colors[4 * i + 3] = ColorConvert.Byte(col.a);
            if (p.Y < g.minY) g.minY = p.Y;
            if (p.Y > g.maxY) g.maxY = p.Y;
        }
        g.Enclose();
        if (indexed)
        {
            g.indices = new ushort[order.Length];
            for (int i = 0; i < order.Length; i++) g.indices[i] = (ushort)order[i];
        }
        return g;
    }

    void Enclose()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < vertexCount; i++)
        {
            var p = Position(i);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        boxCenter = (min + max) * 0.5f;
        boxExtents = (max - min) * 0.5f;
    }

    /// <summary>Corner <paramref name="corner"/> (0 … 2) of triangle <paramref name="triangle"/> as a vertex number.</summary>
    public int Corner(int triangle, int corner) => indices != null ? indices[3 * triangle + corner] : 3 * triangle + corner;

    public Vector3 Position(int vertex) => new(positions[3 * vertex], positions[3 * vertex + 1], positions[3 * vertex + 2]);

    public Vector3 Normal(int vertex) => new(normals[3 * vertex], normals[3 * vertex + 1], normals[3 * vertex + 2]);

    static int Clamp(int index, int count) => (uint)index < (uint)count ? index : 0;

    /// <summary>
    /// True when the triangle (a, b, c), once mirrored, is wound clockwise as seen from the side
    /// its vertex normals point to. Without usable normals the engine's rule decides: its
    /// (b − a) × (c − a) points outward, which the mirror turns inward.
    /// </summary>
    static bool FrontIsReversed(Mesh source, int a, int b, int c)
    {
        var v = source.vertices;
        var pa = MirrorFrame.Point(v[a]);
        var face = Vector3.Cross(MirrorFrame.Point(v[b]) - pa, MirrorFrame.Point(v[c]) - pa);
        var n = source.normals;
        if (a < n.Length && b < n.Length && c < n.Length)
        {
            float d = Vector3.Dot(face, MirrorFrame.Direction(n[a] + n[b] + n[c]));
            if (d != 0f && !float.IsNaN(d)) return d < 0f;
        }
        return true;
    }
}
