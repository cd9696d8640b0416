namespace Fletch.Desktop.Tests;

/// <summary>
/// Particles on screen: a small level of two emitters, one in the open on the left and one hidden
/// behind a wall on the right, drawn by the built executable and read back from its screenshot.
/// The particles barely move and outlive the run, so slow frames on a busy machine (each up to a
/// third of a second) neither carry them across the middle nor end them. Needs an X display
/// (xvfb-run); skipped without one.
/// </summary>
public sealed class ParticleWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-particles-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    const string Level = """
        environment:
          background: "#202020"
          ambientColor: "#808080"
          fogStart: 100
          fogEnd: 200
        assets:
          meshes:
            wall:
              parts:
                - { shape: box, size: [3, 3, 0.2], color: "#404040" }
          materials:
            plain: { shader: unlit, color: "#ffffff" }
        scene:
          - name: Cam
            position: [0, 0, -8]
            components:
              - { type: Camera, fieldOfView: 60 }
          - name: Wall
            position: [2, 0, 0]
            components:
              - { type: MeshFilter, mesh: wall }
              - { type: MeshRenderer, sharedMaterials: [plain] }
          - name: Open
            position: [-1.5, 0, 0]
            components:
              - { type: ParticleEmitter, looping: true, shape: Sphere, shapeRadius: 0.5, startSpeed: [0.02, 0.05], startLifetime: [60, 60], startSize: [0.3, 0.4], startColor: "#00ff00", fadeOut: false, rateOverTime: 0, bursts: [{ time: 0, count: 120 }] }
          - name: Hidden
            position: [2, 0, 3]
            components:
              - { type: ParticleEmitter, looping: true, shape: Sphere, shapeRadius: 0.3, startSpeed: [0.01, 0.03], startLifetime: [60, 60], startSize: [0.3, 0.4], startColor: "#ff0000", fadeOut: false, rateOverTime: 0, renderMode: Cube, bursts: [{ time: 0, count: 120 }] }
        """;

    [SkippableFact]
    public void Particles_show_in_their_colour_where_the_engine_puts_them_and_not_through_a_wall()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs an X display; run the tests under xvfb-run");
        var level = Path.Combine(folder, "particles.yaml");
        File.WriteAllText(level, Level);
        var shot = Path.Combine(folder, "shot.png");

        var run = FletchProcess.Run(false, "--level", level, "--no-start", "--frames", "10", "--screenshot", shot);

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}: {run.stderr}");
        var image = PngImage.Read(shot);
        int half = image.width / 2;
        // Engine −x is the screen's left: the open emitter's green shows there and nowhere else.
        Assert.True(Count(image, 0, half, IsGreen) > 800, "too few particle-green pixels on the left");
        Assert.Equal(0, Count(image, half, image.width, IsGreen));
        // The red emitter sits behind the wall: depth testing hides it.
        Assert.True(Count(image, half, image.width, IsWallGrey) > 5000, "the wall is not on the right");
        Assert.Equal(0, Count(image, 0, image.width, IsRed));
    }

    static bool IsGreen((byte r, byte g, byte b) p) => p.g > 200 && p.r < 60 && p.b < 60;

    static bool IsRed((byte r, byte g, byte b) p) => p.r > 120 && p.g < 60 && p.b < 60;

    static bool IsWallGrey((byte r, byte g, byte b) p) => Math.Abs(p.r - 0x40) < 12 && Math.Abs(p.g - 0x40) < 12 && Math.Abs(p.b - 0x40) < 12;

    static int Count(PngImage image, int x0, int x1, Func<(byte, byte, byte), bool> test)
    {
        int n = 0;
        for (int y = 0; y < image.height; y++)
            for (int x = x0; x < x1; x++)
                if (test(image[x, y])) n++;
        return n;
    }
}
