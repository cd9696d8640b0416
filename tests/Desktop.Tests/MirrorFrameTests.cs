/*
 * Checks that moving a placement into raylib's frame and applying it there gives the same result
 * as applying it in the engine's frame and moving the outcome across. One test does this for
 * points and directions over a table of placements. The other builds a scene with a camera and
 * compares the engine's own projection with the view that is handed to raylib.
 */
using System.Numerics;
using Fletch.Desktop.Rendering;
using Fletch.Engine;
using Fletch.Engine.Core;
using Camera = Fletch.Engine.Rendering.Camera;

namespace Fletch.Desktop.Tests;

/// <summary>The conversion from the engine's frame to raylib's keeps every placement and puts engine +x on the screen's right.</summary>
[Collection(nameof(InProcessScenes))]
public sealed class MirrorFrameTests
{
    public static TheoryData<Vector3, Vector3, Vector3> Placements => new()
    {
        { new(0, 0, 0), new(0, 0, 0), new(1, 1, 1) },
        { new(3, -1, 12), new(0, 90, 0), new(1, 1, 1) },
        { new(-2, 5, 7), new(30, -45, 10), new(2, 0.5f, 3) },
        { new(1, 2, 3), new(-80, 170, 95), new(0.2f, 4, 1) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void World_matrix_and_rotation_commute_with_the_mirror(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var rotation = MathUtil.Euler(euler);
        // System.Numerics multiplies row vectors, so the leftmost factor acts first: scale, then
        // rotate, then translate.
        var engine = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        // raylib multiplies column vectors: undo the transpose to apply it with System.Numerics.
        var raylib = Matrix4x4.Transpose(MirrorFrame.WorldMatrix(engine));

        // The first point lies on x alone; the other two mix the axes, so a swapped or wrongly
        // signed axis shows up as a distance.
        foreach (var local in new[] { new Vector3(1, 0, 0), new Vector3(0.3f, -2, 5), new Vector3(-1, 1, -1) })
        {
            AssertClose(MirrorFrame.Point(Vector3.Transform(local, engine)), Vector3.Transform(MirrorFrame.Point(local), raylib));
            AssertClose(MirrorFrame.Direction(Vector3.Transform(local, rotation)),
                Vector3.Transform(MirrorFrame.Direction(local), MirrorFrame.Rotation(rotation)));
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(35f, 0f)]
    [InlineData(20f, 60f)]
    public void A_point_to_the_camera_s_right_in_the_engine_is_on_the_right_in_raylib(float pitch, float yaw)
    {
        var scene = new Scene();
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        camera.node.Position = new Vector3(1, 8, -9);
        camera.node.Rotation = MathUtil.Euler(pitch, yaw, 0);
        var rightOfCamera = camera.node.Position + camera.node.Forward * 10 + camera.node.Right * 2;
        // The engine's projection has to put the point in the right half first; otherwise the
        // raylib check below would compare against nothing.
        Assert.True(camera.WorldToScreenPoint(rightOfCamera).X > scene.screen.width / 2f);

        var view = WorldPass.RaylibCamera(camera);
        var forward = Vector3.Normalize(view.Target - view.Position);
        // OpenGL's view: the screen's right is forward × up.
        var screenRight = Vector3.Cross(forward, view.Up);
        // The point is 2 units right and 10 ahead, so a mirrored side would turn this product
        // negative. The cross product is not normalised, so the result can fall below 2 when Up is
        // not perpendicular to forward.
        Assert.True(Vector3.Dot(MirrorFrame.Point(rightOfCamera) - view.Position, screenRight) > 1f);
        Assert.True(Vector3.Dot(MirrorFrame.Point(rightOfCamera) - view.Position, forward) > 1f);
    }

    static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
