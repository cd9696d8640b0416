using System.Numerics;
using Fletch.Engine.Assets;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Triangle geometry with per-vertex normals and colours, built from coloured primitive parts.
/// The host uploads it once and keeps the upload keyed by the mesh object.
/// </summary>
public sealed class Mesh : Asset
{
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uvs = Array.Empty<Vector2>();
    public Color[] colors = Array.Empty<Color>();
    public int[] triangles = Array.Empty<int>();
    public List<MeshPart> parts = new();

    /// <summary>Local box around the vertices.</summary>
    public Aabb bounds;

    public static Mesh FromParts(string name, IEnumerable<MeshPart> parts)
    {
        var mesh = new Mesh { name = name };
        mesh.parts.AddRange(parts);
        MeshBuilder.Build(mesh);
        return mesh;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        var min = vertices[0]; var max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        bounds = new Aabb(min, max);
    }
}
