using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Rendering;

/// <summary>Builds triangle geometry for a mesh's primitive parts (engine frame, counter-clockwise seen from outside in a left-handed view).</summary>
public static partial class MeshBuilder
{
    public static void Build(Mesh mesh)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>();
        var c = new List<Color>(); var t = new List<int>();
        foreach (var part in mesh.parts)
        {
            int start = v.Count;
            int triStart = t.Count;
            AddShape(part, v, n, uv, t);
            var m = Matrix4x4.CreateScale(1f) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(part.rotation)) * Matrix4x4.CreateTranslation(part.position);
            var rot = MathUtil.Euler(part.rotation);
            for (int i = start; i < v.Count; i++)
            {
                v[i] = Vector3.Transform(v[i], m);
                n[i] = Vector3.Normalize(Vector3.Transform(n[i], rot));
                c.Add(part.color);
            }
        }
        mesh.vertices = v.ToArray(); mesh.normals = n.ToArray(); mesh.uvs = uv.ToArray();
        mesh.colors = c.ToArray(); mesh.triangles = t.ToArray();
        mesh.RecalculateBounds();
    }

    static partial void AddShapeImpl(MeshPart part, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t, ref bool done);

    static void AddShape(MeshPart part, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        bool done = false;
        AddShapeImpl(part, v, n, uv, t, ref done);
        if (!done) AddBox(part.size, v, n, uv, t);
    }

    /// <summary>A box of the given full size centred on the origin.</summary>
    internal static void AddBox(Vector3 size, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        var h = size * 0.5f;
        // Each face: normal, and two axes spanning it such that (u × w) points along the normal.
        AddQuad(new(1, 0, 0), new(0, 0, 1), new(0, 1, 0), h, v, n, uv, t);
        AddQuad(new(-1, 0, 0), new(0, 0, -1), new(0, 1, 0), h, v, n, uv, t);
        AddQuad(new(0, 1, 0), new(1, 0, 0), new(0, 0, 1), h, v, n, uv, t);
        AddQuad(new(0, -1, 0), new(1, 0, 0), new(0, 0, -1), h, v, n, uv, t);
        AddQuad(new(0, 0, 1), new(-1, 0, 0), new(0, 1, 0), h, v, n, uv, t);
        AddQuad(new(0, 0, -1), new(1, 0, 0), new(0, 1, 0), h, v, n, uv, t);
    }

    static void AddQuad(Vector3 normal, Vector3 u, Vector3 w, Vector3 h, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        int b = v.Count;
        var c = normal * h; var du = u * h; var dw = w * h;
        v.Add(c - du - dw); v.Add(c + du - dw); v.Add(c + du + dw); v.Add(c - du + dw);
        for (int i = 0; i < 4; i++) n.Add(normal);
        uv.Add(new(0, 0)); uv.Add(new(1, 0)); uv.Add(new(1, 1)); uv.Add(new(0, 1));
        t.Add(b); t.Add(b + 1); t.Add(b + 2); t.Add(b); t.Add(b + 2); t.Add(b + 3);
    }
}
