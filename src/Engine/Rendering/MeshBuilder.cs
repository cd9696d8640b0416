using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Builds triangle geometry for a mesh's coloured primitive parts, in the engine frame
/// (x right, y up, z forward).
/// <para>
/// Winding: every triangle (a, b, c) is ordered so that (b − a) × (c − a), the plain cross
/// product on engine coordinates (<see cref="Vector3.Cross"/>), points out of the surface, the
/// same way as its vertex normals. The renderer mirrors x at its boundary, which reverses this
/// order, and accounts for it there once.
/// </para>
/// <para>
/// Each shape is centred on the origin, then turned by the part's rotation and moved to its
/// position. Curved surfaces have smooth normals; caps and box faces are flat, with their own
/// vertices. Texture coordinates run 0 … 1 across each face, around each curved surface (u) and
/// along it (v). Sizes are those of <see cref="MeshPart"/>.
/// </para>
/// </summary>
public static class MeshBuilder
{
    public static void Build(Mesh mesh)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>();
        var c = new List<Color>(); var t = new List<int>();
        foreach (var part in mesh.parts)
        {
            int start = v.Count;
            AddShape(part, v, n, uv, t);
            var rot = MathUtil.Euler(part.rotation);
            var m = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(part.position);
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

    static void AddShape(MeshPart part, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        int segments = Math.Max(3, part.segments);
        var s = part.size;
        switch (part.shape)
        {
            case PrimitiveShape.Box: AddBox(s, v, n, uv, t); break;
            case PrimitiveShape.Sphere: AddSphere(s, segments, v, n, uv, t); break;
            case PrimitiveShape.Cylinder: AddCylinder(s, segments, v, n, uv, t); break;
            case PrimitiveShape.Cone: AddCone(s, segments, v, n, uv, t); break;
            case PrimitiveShape.Torus: AddTorus(s, segments, v, n, uv, t); break;
            case PrimitiveShape.Plane: AddPlane(s, v, n, uv, t); break;
            case PrimitiveShape.Capsule: AddCapsule(s, segments, v, n, uv, t); break;
            default: throw new ArgumentOutOfRangeException(nameof(part), part.shape, "unknown primitive shape");
        }
    }

    // ---------- flat shapes ----------

    /// <summary>A box of the given full size.</summary>
    static void AddBox(Vector3 size, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        var h = size * 0.5f;
        // Each face: its normal, then the directions of u (right) and v (up) as seen from outside.
        AddFace(new(1, 0, 0), new(0, 0, 1), new(0, 1, 0), h, v, n, uv, t);
        AddFace(new(-1, 0, 0), new(0, 0, -1), new(0, 1, 0), h, v, n, uv, t);
        AddFace(new(0, 1, 0), new(1, 0, 0), new(0, 0, 1), h, v, n, uv, t);
        AddFace(new(0, -1, 0), new(-1, 0, 0), new(0, 0, 1), h, v, n, uv, t);
        AddFace(new(0, 0, 1), new(-1, 0, 0), new(0, 1, 0), h, v, n, uv, t);
        AddFace(new(0, 0, -1), new(1, 0, 0), new(0, 1, 0), h, v, n, uv, t);
    }

    /// <summary>A one-sided plane of width x and depth z through the origin, facing +y.</summary>
    static void AddPlane(Vector3 size, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        var h = new Vector3(size.X * 0.5f, 0f, size.Z * 0.5f);
        AddFace(new(0, 1, 0), new(1, 0, 0), new(0, 0, 1), h, v, n, uv, t, offset: 0f);
    }

    /// <summary>
    /// One rectangular face at <paramref name="normal"/> × half size, spanned by the unit axes
    /// <paramref name="u"/> and <paramref name="w"/> (texture u and v). The triangle order is
    /// picked from the axes so the winding matches the normal whichever way they turn.
    /// </summary>
    static void AddFace(Vector3 normal, Vector3 u, Vector3 w, Vector3 h, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t, float offset = 1f)
    {
        int b = v.Count;
        var c = normal * h * offset; var du = u * h; var dw = w * h;
        v.Add(c - du - dw); v.Add(c + du - dw); v.Add(c + du + dw); v.Add(c - du + dw);
        for (int i = 0; i < 4; i++) n.Add(normal);
        uv.Add(new(0, 0)); uv.Add(new(1, 0)); uv.Add(new(1, 1)); uv.Add(new(0, 1));
        if (Vector3.Dot(Vector3.Cross(u, w), normal) > 0f) Quad(t, b, b + 1, b + 2, b + 3);
        else Quad(t, b, b + 3, b + 2, b + 1);
    }

    /// <summary>Two triangles (a, b, c) and (a, c, d) of a quad given in winding order.</summary>
    static void Quad(List<int> t, int a, int b, int c, int d)
    {
        t.Add(a); t.Add(b); t.Add(c);
        t.Add(a); t.Add(c); t.Add(d);
    }

    // ---------- curved shapes ----------

    /// <summary>An ellipsoid with the given diameters: <paramref name="segments"/> around y, half as many rings.</summary>
    static void AddSphere(Vector3 size, int segments, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        var r = size * 0.5f;
        int rings = Math.Max(2, segments / 2);
        int b = v.Count;
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings; // 0 at the top pole
            float sp = i == 0 || i == rings ? 0f : MathF.Sin(phi), cp = MathF.Cos(phi);
            for (int j = 0; j <= segments; j++)
            {
                var (cs, sn) = Around(j, segments, i == 0 || i == rings);
                var p = new Vector3(r.X * sp * cs, r.Y * cp, r.Z * sp * sn);
                v.Add(p);
                n.Add(EllipsoidNormal(sp * cs, cp, sp * sn, r));
                uv.Add(new(U(j, segments, i == 0 || i == rings), 1f - i / (float)rings));
            }
        }
        AddGrid(t, b, rings, segments, collapsedFirst: true, collapsedLast: true);
    }

    /// <summary>A cylinder of diameter x/z and height y, with flat caps.</summary>
    static void AddCylinder(Vector3 size, int segments, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        var r = size * 0.5f;
        int b = v.Count;
        for (int i = 0; i <= 1; i++)
        {
            float y = i == 0 ? r.Y : -r.Y;
            for (int j = 0; j <= segments; j++)
            {
                var (cs, sn) = Around(j, segments, false);
                v.Add(new(r.X * cs, y, r.Z * sn));
                n.Add(EllipsoidNormal(cs, 0f, sn, r));
                uv.Add(new(j / (float)segments, 1f - i));
            }
        }
        AddGrid(t, b, 1, segments, collapsedFirst: false, collapsedLast: false);
        AddCap(r, r.Y, up: true, segments, v, n, uv, t);
        AddCap(r, -r.Y, up: false, segments, v, n, uv, t);
    }

    /// <summary>A cone with its base (diameter x/z) at −y/2, its apex at +y/2, and a flat base cap.</summary>
    static void AddCone(Vector3 size, int segments, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        var r = size * 0.5f;
        float height = MathF.Max(size.Y, 1e-6f);
        int b = v.Count;
        // Row 0 is the apex, one vertex per segment with the normal halfway across that segment;
        // row 1 is the base ring.
        for (int i = 0; i <= 1; i++)
        {
            for (int j = 0; j <= segments; j++)
            {
                if (i == 0)
                {
                    var (mc, ms) = Around(j, segments, true);
                    v.Add(new(0f, r.Y, 0f));
                    n.Add(ConeNormal(mc, ms, r, height));
                    uv.Add(new(U(j, segments, true), 1f));
                }
                else
                {
                    var (cs, sn) = Around(j, segments, false);
                    v.Add(new(r.X * cs, -r.Y, r.Z * sn));
                    n.Add(ConeNormal(cs, sn, r, height));
                    uv.Add(new(j / (float)segments, 0f));
                }
            }
        }
        AddGrid(t, b, 1, segments, collapsedFirst: true, collapsedLast: false);
        AddCap(r, -r.Y, up: false, segments, v, n, uv, t);
    }

    /// <summary>
    /// A capsule of diameter x/z and total height y: a cylinder between two half-ellipsoid ends as
    /// tall as the mean of the x and z radii (less when the capsule is shorter than it is wide).
    /// </summary>
    static void AddCapsule(Vector3 size, int segments, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        var r = size * 0.5f;
        float capHeight = MathF.Min((r.X + r.Z) * 0.5f, r.Y);
        float middle = r.Y - capHeight; // half length of the straight part
        var capRadii = new Vector3(r.X, MathF.Max(capHeight, 1e-6f), r.Z);
        int capRings = Math.Max(2, segments / 4);
        float height = MathF.Max(size.Y, 1e-6f);
        int b = v.Count;
        // Rows: top end from its pole down to its rim, then the bottom end from its rim to its pole.
        int rows = 2 * capRings + 1;
        for (int i = 0; i <= rows; i++)
        {
            bool top = i <= capRings;
            int ring = top ? i : i - 1;
            float phi = MathF.PI * 0.5f * ring / capRings;
            bool pole = i == 0 || i == rows;
            float sp = pole ? 0f : MathF.Sin(phi), cp = ring == capRings ? 0f : MathF.Cos(phi);
            float yOffset = top ? middle : -middle;
            for (int j = 0; j <= segments; j++)
            {
                var (cs, sn) = Around(j, segments, pole);
                var p = new Vector3(r.X * sp * cs, capHeight * cp + yOffset, r.Z * sp * sn);
                v.Add(p);
                n.Add(EllipsoidNormal(sp * cs, cp, sp * sn, capRadii));
                uv.Add(new(U(j, segments, pole), (p.Y + r.Y) / height));
            }
        }
        AddGrid(t, b, rows, segments, collapsedFirst: true, collapsedLast: true);
    }

    /// <summary>
    /// A ring lying in the x-z plane: outer diameter x/z, tube thickness y. The tube is round,
    /// its centre line an ellipse that keeps the outer edge at the given diameters.
    /// </summary>
    static void AddTorus(Vector3 size, int segments, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        float tube = size.Y * 0.5f;
        float cx = MathF.Max(size.X * 0.5f - tube, 0f), cz = MathF.Max(size.Z * 0.5f - tube, 0f);
        int tubeSegments = Math.Max(3, segments / 2);
        int b = v.Count;
        // Rows go round the tube from its outer equator over the bottom, columns round the ring;
        // that way (next column − this) × (next row − this) points out of the tube.
        for (int i = 0; i <= tubeSegments; i++)
        {
            var (cp, sp) = Around(i, tubeSegments, false);
            for (int j = 0; j <= segments; j++)
            {
                var (cs, sn) = Around(j, segments, false);
                var centre = new Vector3(cx * cs, 0f, cz * sn);
                // The outward direction of the centre line: the ellipse's normal in the x-z plane.
                var radial = Vector3.Normalize(new Vector3(cs * SafeInverse(cx), 0f, sn * SafeInverse(cz)));
                var normal = cp * radial - sp * Vector3.UnitY;
                v.Add(centre + tube * normal);
                n.Add(Vector3.Normalize(normal));
                uv.Add(new(j / (float)segments, i / (float)tubeSegments));
            }
        }
        AddGrid(t, b, tubeSegments, segments, collapsedFirst: false, collapsedLast: false);
    }

    /// <summary>A flat round cap at height <paramref name="y"/>, facing up or down, as a fan round its centre.</summary>
    static void AddCap(Vector3 r, float y, bool up, int segments, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = v.Count;
        v.Add(new(0f, y, 0f)); n.Add(normal); uv.Add(new(0.5f, 0.5f));
        for (int j = 0; j <= segments; j++)
        {
            var (cs, sn) = Around(j, segments, false);
            v.Add(new(r.X * cs, y, r.Z * sn)); n.Add(normal);
            uv.Add(new(0.5f + 0.5f * cs, 0.5f + 0.5f * sn));
        }
        // Going round by increasing angle turns +x toward +z, whose cross product is −y.
        for (int j = 0; j < segments; j++)
        {
            int a = centre + 1 + j, b = a + 1;
            t.Add(centre);
            if (up) { t.Add(b); t.Add(a); }
            else { t.Add(a); t.Add(b); }
        }
    }

    /// <summary>
    /// Triangles of a grid of (rows + 1) × (columns + 1) vertices laid out row by row from
    /// <paramref name="b"/>, where stepping one column and then one row turns outward. A
    /// collapsed first or last row (a pole or an apex) gets one triangle per segment.
    /// </summary>
    static void AddGrid(List<int> t, int b, int rows, int columns, bool collapsedFirst, bool collapsedLast)
    {
        int stride = columns + 1;
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < columns; j++)
            {
                int a = b + i * stride + j, a1 = a + 1, d = a + stride, c = d + 1;
                if (i == 0 && collapsedFirst) { t.Add(a); t.Add(c); t.Add(d); }
                else if (i == rows - 1 && collapsedLast) { t.Add(a); t.Add(a1); t.Add(c); }
                else Quad(t, a, a1, c, d);
            }
        }
    }

    /// <summary>Cosine and sine of step <paramref name="j"/> of <paramref name="count"/> round a circle (halfway into the step when <paramref name="mid"/>).</summary>
    static (float cos, float sin) Around(int j, int count, bool mid)
    {
        if (!mid && j % count == 0) return (1f, 0f); // the seam, exactly
        float a = 2f * MathF.PI * (j + (mid ? 0.5f : 0f)) / count;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>Texture u of step <paramref name="j"/>; a pole's spare last vertex stays at 1.</summary>
    static float U(int j, int count, bool mid) => MathF.Min(1f, (j + (mid ? 0.5f : 0f)) / count);

    /// <summary>Normal of an ellipsoid with radii <paramref name="r"/> at the unit-sphere direction (x, y, z).</summary>
    static Vector3 EllipsoidNormal(float x, float y, float z, Vector3 r) =>
        Vector3.Normalize(new Vector3(x * SafeInverse(r.X), y * SafeInverse(r.Y), z * SafeInverse(r.Z)));

    /// <summary>Normal of a cone's side along the line through the base point at angle (cos, sin).</summary>
    static Vector3 ConeNormal(float cos, float sin, Vector3 r, float height) =>
        Vector3.Normalize(new Vector3(cos * SafeInverse(r.X), 1f / height, sin * SafeInverse(r.Z)));

    static float SafeInverse(float x) => 1f / MathF.Max(MathF.Abs(x), 1e-6f);
}
