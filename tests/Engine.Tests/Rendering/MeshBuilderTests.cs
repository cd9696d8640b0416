/*
 * Checks the meshes built from primitive parts by measuring the finished geometry rather than
 * comparing stored vertices. The tests build a mesh through the two small helpers, then walk its
 * triangle list three indices at a time to test winding, normals, bounds and enclosed volume. The
 * shape tables feed the theories, so a row added to one runs through each test that names that
 * table. The last test joins two parts and checks that their colours and indices stay apart.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    // Uneven sizes, so a swapped axis or a radius used for a diameter shows in the bounds.
    public static TheoryData<PrimitiveShape, Vector3> Shapes => new()
    {
        { PrimitiveShape.Box, new Vector3(1f, 2f, 3f) },
        { PrimitiveShape.Sphere, new Vector3(2f, 1f, 3f) },
        { PrimitiveShape.Cylinder, new Vector3(2f, 3f, 1f) },
        { PrimitiveShape.Cone, new Vector3(2f, 3f, 1f) },
        { PrimitiveShape.Torus, new Vector3(4f, 0.5f, 3f) },
        { PrimitiveShape.Plane, new Vector3(2f, 0f, 3f) },
        { PrimitiveShape.Capsule, new Vector3(1f, 3f, 1.5f) },
    };

    static Mesh Build(params MeshPart[] parts) => Mesh.FromParts("test", parts);

    /// <summary>
    /// The default of 16 segments matters to the bounds test: a ring touches both ends of both its
    /// axes only when its segment count divides by four, so 5 would fall short of the full size.
    /// </summary>
    static MeshPart Part(PrimitiveShape shape, Vector3 size, int segments = 16, Vector3 position = default, Vector3 rotation = default) =>
        new() { shape = shape, size = size, segments = segments, position = position, rotation = rotation };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_wind_outward_along_unit_normals(PrimitiveShape shape, Vector3 size)
    {
        // Low and odd counts leave no symmetry to hide a bad seam, and 3 is the fewest sides that
        // can enclose an area. The turned part shows whether normals are rotated along with the
        // vertices.
        foreach (int segments in new[] { 16, 5, 3 })
        foreach (var rotation in new[] { Vector3.Zero, new Vector3(30f, 45f, 60f) })
        {
            var mesh = Build(Part(shape, size, segments, new Vector3(1f, -2f, 3f), rotation));
            Assert.Equal(mesh.vertices.Length, mesh.normals.Length);
            Assert.Equal(mesh.vertices.Length, mesh.uvs.Length);
            Assert.NotEmpty(mesh.triangles);
            // The loop below reads i + 1 and i + 2 unchecked, so the indices must come in whole
            // triples.
            Assert.Equal(0, mesh.triangles.Length % 3);
            foreach (var n in mesh.normals) Assert.Equal(1f, n.Length(), 3);
            foreach (var uv in mesh.uvs)
                Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f, $"{shape}: uv {uv} outside 0 … 1");

            for (int i = 0; i < mesh.triangles.Length; i += 3)
            {
                int a = mesh.triangles[i], b = mesh.triangles[i + 1], c = mesh.triangles[i + 2];
                var cross = Vector3.Cross(mesh.vertices[b] - mesh.vertices[a], mesh.vertices[c] - mesh.vertices[a]);
                // The cross product is twice the triangle's area, so this rejects collapsed
                // triangles, such as a quad at a pole or tip with two corners in one place. Such a
                // triangle has no direction to compare with the normals.
                Assert.True(cross.Length() > 1e-6f, $"{shape} ({segments} segments): triangle {i / 3} is degenerate");
                // Each corner's normal need only lie within 90° of the face. At 3 segments a
                // smooth normal stands far from its flat face, so a tighter limit would fail sound
                // shapes.
                foreach (int k in new[] { a, b, c })
                    Assert.True(Vector3.Dot(cross, mesh.normals[k]) > 0f,
                        $"{shape} ({segments} segments, rotation {rotation}): triangle {i / 3} winds against the normal of vertex {k}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Normals_follow_the_surface(PrimitiveShape shape, Vector3 size)
    {
        // Every vertex normal lies close to the faces around it: smooth on curved surfaces
        // (within about a segment's turn), exact on flat faces and caps.
        var mesh = Build(Part(shape, size, 32));
        // With 32 segments a circular ring turns 360 / 32 = 11.25° per segment. A ring stretched
        // along one axis turns faster in places, which the 20° limit below leaves room for.
        for (int i = 0; i < mesh.triangles.Length; i += 3)
        {
            int a = mesh.triangles[i], b = mesh.triangles[i + 1], c = mesh.triangles[i + 2];
            var face = Vector3.Normalize(Vector3.Cross(mesh.vertices[b] - mesh.vertices[a], mesh.vertices[c] - mesh.vertices[a]));
            foreach (int k in new[] { a, b, c })
            {
                // Rounding can push the dot product of two unit vectors just past 1, where Acos
                // gives NaN and the comparison below would fail; the clamp prevents that.
                float angle = MathF.Acos(Math.Clamp(Vector3.Dot(face, mesh.normals[k]), -1f, 1f)) * MathUtil.Rad2Deg;
                Assert.True(angle < 20f, $"{shape}: vertex {k} normal is {angle:0.#}° off its face");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Bounds_match_the_size_and_follow_the_part_placement(PrimitiveShape shape, Vector3 size)
    {
        var centred = Build(Part(shape, size)).bounds;
        AssertClose(-size / 2f, centred.min, shape);
        AssertClose(size / 2f, centred.max, shape);

        // A quarter turn about y swaps the x and z extents; the position moves the box.
        var moved = Build(Part(shape, size, position: new Vector3(5f, 1f, -2f), rotation: new Vector3(0f, 90f, 0f))).bounds;
        // For the 1 × 2 × 3 box this is (1.5, 1, 0.5), so the moved bounds run from (3.5, 0, -2.5)
        // to (6.5, 2, -1.5).
        var half = new Vector3(size.Z, size.Y, size.X) / 2f;
        AssertClose(new Vector3(5f, 1f, -2f) - half, moved.min, shape);
        AssertClose(new Vector3(5f, 1f, -2f) + half, moved.max, shape);
    }

    [Fact]
    public void Part_rotation_turns_the_normals_with_the_vertices()
    {
        // A plane faces +y; tipped 90° about x (which pitches forward down) its face turns to +z.
        var mesh = Build(Part(PrimitiveShape.Plane, new Vector3(1f, 0f, 1f), rotation: new Vector3(90f, 0f, 0f)));
        foreach (var n in mesh.normals) AssertClose(new Vector3(0f, 0f, 1f), n, PrimitiveShape.Plane);
        // The upright plane has no thickness along z; the check is to four decimals because a 90°
        // turn is not exact in floats.
        Assert.Equal(0f, mesh.bounds.size.Z, 4);
    }

    /// <summary>
    /// Sizes are full extents, so the formulas use halves. The torus of size (4, 1, 4) has a tube
    /// radius of 0.5 around a ring of radius 2 - 0.5 = 1.5, and the capsule is a cylinder 3 - 1 = 2
    /// high plus one sphere of radius 0.5. The plane is left out because it encloses nothing.
    /// </summary>
    public static TheoryData<PrimitiveShape, Vector3, float> Volumes => new()
    {
        { PrimitiveShape.Box, new Vector3(1f, 2f, 3f), 6f },
        { PrimitiveShape.Sphere, new Vector3(2f, 1f, 3f), 4f / 3f * MathF.PI * 1f * 0.5f * 1.5f },
        { PrimitiveShape.Cylinder, new Vector3(2f, 3f, 1f), MathF.PI * 1f * 0.5f * 3f },
        { PrimitiveShape.Cone, new Vector3(2f, 3f, 1f), MathF.PI * 1f * 0.5f * 3f / 3f },
        { PrimitiveShape.Torus, new Vector3(4f, 1f, 4f), 2f * MathF.PI * MathF.PI * 1.5f * 0.25f },
        { PrimitiveShape.Capsule, new Vector3(1f, 3f, 1f), MathF.PI * 0.25f * 2f + 4f / 3f * MathF.PI * 0.125f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void Solid_shapes_are_closed_and_enclose_their_volume(PrimitiveShape shape, Vector3 size, float volume)
    {
        // The signed volume of the triangles seen from the origin: positive only when they all
        // wind outward, and the full volume only when no cap or seam is missing.
        var mesh = Build(Part(shape, size, 48));
        float sum = 0f;
        for (int i = 0; i < mesh.triangles.Length; i += 3)
        {
            var a = mesh.vertices[mesh.triangles[i]];
            var b = mesh.vertices[mesh.triangles[i + 1]];
            var c = mesh.vertices[mesh.triangles[i + 2]];
            // The volume of the tetrahedron between the origin and this triangle, negative where
            // the triangle faces the origin.
            sum += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        // Flat facets cut inside a curved surface: a 48-sided polygon covers about 99.7% of its
        // circle, and surfaces curved both ways lose more. The upper limit leaves room for little
        // but rounding.
        Assert.InRange(sum, volume * 0.97f, volume * 1.001f);
    }

    [Fact]
    public void Each_part_keeps_its_own_colour_and_indices()
    {
        var red = new Color(1f, 0f, 0f);
        var blue = new Color(0f, 0f, 1f);
        // The box built alone tells how many vertices and indices the first part takes up in the
        // joined mesh.
        var box = Build(Part(PrimitiveShape.Box, Vector3.One));
        var mesh = Build(
            new MeshPart { shape = PrimitiveShape.Box, color = red },
            new MeshPart { shape = PrimitiveShape.Sphere, color = blue, position = new Vector3(0f, 3f, 0f) });

        int boxVertices = box.vertices.Length;
        Assert.Equal(mesh.vertices.Length, mesh.colors.Length);
        for (int i = 0; i < mesh.colors.Length; i++) Assert.Equal(i < boxVertices ? red : blue, mesh.colors[i]);
        // The sphere's triangles use the sphere's vertices, not the box's.
        for (int i = box.triangles.Length; i < mesh.triangles.Length; i++)
        {
            // The second part's indices must be shifted by the first part's vertex count, or they
            // would pick box corners.
            Assert.InRange(mesh.triangles[i], boxVertices, mesh.vertices.Length - 1);
            Assert.True(mesh.vertices[mesh.triangles[i]].Y > 2f);
        }
    }

    /// <summary>
    /// The tolerance bounds the distance between the points, not each axis; the shape only names
    /// the failing case.
    /// </summary>
    static void AssertClose(Vector3 expected, Vector3 actual, PrimitiveShape shape, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{shape}: expected {expected}, got {actual}");
}
