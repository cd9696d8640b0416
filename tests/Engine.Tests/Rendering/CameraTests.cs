/*
 * Checks how a camera maps world points to screen points and back, from one fixed pose on one
 * fixed screen. The constructor sets both up and runs a frame, and xUnit builds a new instance for
 * each test case, so a shake set in one never reaches another. Screen points are in pixels, with
 * the distance along the view as z.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.Tests.Fixtures;

namespace Fletch.Engine.Tests.Rendering;

public class CameraTests : SceneTest
{
    readonly Camera camera;

    public CameraTests()
    {
        // Behind and above the track, looking forward and 30° down, on a 540 × 960 screen.
        var o = Create("Camera");
        o.node.Position = new Vector3(1f, 9f, -10f);
        o.node.Rotation = MathUtil.Euler(30f, 0f, 0f);
        camera = o.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        scene.screen.width = 540;
        scene.screen.height = 960;
        Tick();
    }

    /// <summary>
    /// The last point lies about 5.4 ahead of the camera and 6.6 up its view, where the view
    /// reaches only 3.1 up, so the round trip has to hold off the screen too.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-3f, 0.5f, 25f)]
    [InlineData(4f, 12f, -2f)]
    public void World_to_screen_and_back_is_the_same_point(float x, float y, float z)
    {
        var world = new Vector3(x, y, z);
        var screen = camera.WorldToScreenPoint(world);
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
    }

    [Fact]
    public void A_shaken_camera_projects_as_at_rest_so_play_that_aims_through_it_is_not_shaken()
    {
        var world = new Vector3(-3f, 0.5f, 25f);
        var still = camera.WorldToScreenPoint(world);
        var back = camera.ScreenToWorldPoint(new Vector3(100f, 900f, 10f));

        camera.shakeOffset = new Vector3(0.2f, -0.1f, 0.05f);

        // Compared without a tolerance: the shake must stay out of the projection altogether, as
        // adding it and taking it off again could leave a rounding difference.
        Assert.Equal(still, camera.WorldToScreenPoint(world));
        Assert.Equal(back, camera.ScreenToWorldPoint(new Vector3(100f, 900f, 10f)));
        Assert.Equal(new Vector3(1f, 9f, -10f), camera.node.Position);
    }

    [Fact]
    public void A_point_straight_ahead_is_at_the_screen_centre_at_its_distance()
    {
        var ahead = camera.node.Position + camera.node.Forward * 7f;
        var screen = camera.WorldToScreenPoint(ahead);

        Assert.Equal(270f, screen.X, 2);
        Assert.Equal(480f, screen.Y, 2);
        Assert.Equal(7f, screen.Z, 4);
    }

    [Fact]
    public void The_screen_origin_is_bottom_left()
    {
        var centre = camera.node.Position + camera.node.Forward * 10f;
        var right = camera.WorldToScreenPoint(centre + camera.node.Right);
        // At distance 10 half the view is 10 · tan 30° ≈ 5.77 high, so one unit up lands near y =
        // 480 + 480 / 5.77 ≈ 563.
        var up = camera.WorldToScreenPoint(centre + camera.node.Up);

        Assert.True(right.X > 270f && MathF.Abs(right.Y - 480f) < 0.01f);
        Assert.True(up.Y > 480f && MathF.Abs(up.X - 270f) < 0.01f);

        // The top edge of the view (half the field of view up) is at the top of the screen.
        var top = camera.WorldToScreenPoint(camera.node.Position + Vector3.Transform(
            Vector3.Transform(MathUtil.Forward, MathUtil.Euler(-30f, 0f, 0f)) * 5f, camera.node.Rotation));
        Assert.Equal(960f, top.Y, 1);
    }
}
