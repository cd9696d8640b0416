/*
 * Checks the vertex data that MirroredGeometry.From makes out of an engine mesh. The tests cover
 * the winding of closed shapes, the converted positions, normals and colours, the layout for
 * meshes too big for 16-bit indices, and the null result for a mesh without triangles. Triangles
 * are read through Corner and Position, which serve both the indexed and the unindexed layout, so
 * the checks need not know which one was chosen.
 */
using System.Numerics;
using Fletch.Desktop.Rendering;
using Fletch.Engine.Rendering;
using EngineColor = Fletch.Engine.Core.Color;

namespace Fletch.Desktop.Tests;

/// <summary>Meshes go to the GPU mirrored, with every triangle facing outward for raylib's back-face culling.</summary>
public sealed class MirroredGeometryTests
{
    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Cone)]
    [InlineData(PrimitiveShape.Capsule)]
    public void Closed_primitives_are_wound_counter_clockwise_seen_from_outside(PrimitiveShape shape)
    {
        var mesh = Mesh.FromParts("part", [new MeshPart { shape = shape, size = new Vector3(1, 2, 1.5f), position = new Vector3(3, 1, -2), segments = 12 }]);
        var g = MirroredGeometry.From(mesh);
        // The part stands off the origin, so its centre has to be mirrored as well: (3, 1, -2)
        // becomes (-3, 1, -2).
        var center = MirrorFrame.Point(new Vector3(3, 1, -2));

        int wrong = 0, faces = 0;
        for (int t = 0; t < g.triangleCount; t++)
        {
            var a = g.Position(g.Corner(t, 0));
            var b = g.Position(g.Corner(t, 1));
            var c = g.Position(g.Corner(t, 2));
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with no area has no side to face, so it is skipped and not counted.
            if (face.LengthSquared() < 1e-12f) continue;
            faces++;
            // Convex and closed: the outside of every face is away from the centre.
            if (Vector3.Dot(face, (a + b + c) / 3f - center) <= 0f) wrong++;
        }
        // Without this, a mesh with no usable triangle would pass with zero wrong faces.
        Assert.True(faces > 0);
        Assert.Equal(0, wrong);
    }

    [Fact]
    public void Positions_and_normals_lose_the_sign_of_x_and_colours_become_bytes()
    {
        var mesh = new Mesh
        {
            vertices = [new(1, 0, 0), new(0, 1, 0), new(2, 3, 4)],
            normals = [new(0, 0, -1), new(0, 0, -1), new(0, 0, -1)],
            colors = [new EngineColor(1, 0, 0), new EngineColor(0, 0.5f, 0), new EngineColor(0, 0, 1, 0.5f)],
            triangles = [0, 1, 2],
        };

        var g = MirroredGeometry.From(mesh);

        Assert.Equal(new Vector3(-2, 3, 4), g.Position(2));
        Assert.Equal(new Vector3(0, 0, -1), g.Normal(0));
        // Four bytes a vertex, in the order red, green, blue, alpha. 0.5 gives 127.5 and is
        // rounded to 128; a colour made without an alpha ends in 255.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 128, 0, 255, 0, 0, 255, 128 }, g.colors);
        Assert.Equal((0f, 3f), (g.minY, g.maxY));
    }

    [Fact]
    public void A_mesh_beyond_16_bit_indices_is_laid_out_unindexed_with_the_same_triangles()
    {
        // A strip of triangles over 70,000 vertices, each triangle facing -z.
        int vertexCount = 70_002;
        // 70,002 is more than the 65,536 values a 16-bit index can hold, and it divides by 3, so
        // the loop below uses each vertex once, in 23,334 triangles.
        var mesh = new Mesh { vertices = new Vector3[vertexCount], normals = new Vector3[vertexCount] };
        for (int i = 0; i < vertexCount; i++)
        {
            // The alternating y keeps three neighbouring vertices off one line, as in (0, 0),
            // (0.01, 1), (0.02, 0).
            mesh.vertices[i] = new Vector3(i * 0.01f, i % 2, 0);
            mesh.normals[i] = new Vector3(0, 0, -1);
        }
        var tris = new List<int>();
        for (int i = 0; i + 2 < vertexCount; i += 3) tris.AddRange([i, i + 1, i + 2]);
        mesh.triangles = tris.ToArray();

        var g = MirroredGeometry.From(mesh);

        // Null indices mean that each corner has a vertex of its own, so the vertex count equals
        // the length of the triangle list.
        Assert.Null(g.indices);
        Assert.Equal(mesh.triangles.Length, g.vertexCount);
        // The last triangle uses vertices 69,999 to 70,001, which would come out wrong if cut to
        // 16 bits. Only membership is checked, as the winding may reorder the corners.
        int last = g.triangleCount - 1;
        var corners = new[] { g.Position(g.Corner(last, 0)), g.Position(g.Corner(last, 1)), g.Position(g.Corner(last, 2)) };
        foreach (int source in mesh.triangles.AsSpan(mesh.triangles.Length - 3))
            Assert.Contains(MirrorFrame.Point(mesh.vertices[source]), corners);
    }

    [Fact]
    public void A_mesh_without_triangles_has_nothing_to_upload()
    {
        // The mesh does have a vertex, so it is the missing triangles that decide the null.
        Assert.Null(MirroredGeometry.From(new Mesh { vertices = [Vector3.One] }));
    }
}
