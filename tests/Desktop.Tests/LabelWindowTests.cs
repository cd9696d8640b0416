namespace Fletch.Desktop.Tests;

/// <summary>
/// World labels on screen: the same number twice, 50 units away at 540 × 960, one with a floor of
/// 24 pixels a line and one without, drawn by the built executable and measured in its
/// screenshot. Needs an X display (xvfb-run); skipped without one.
/// </summary>
public sealed class LabelWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-labels-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    const string Level = """
        environment:
          background: "#202020"
          fogStart: 100
          fogEnd: 200
        scene:
          - name: Cam
            components:
              - { type: Camera, fieldOfView: 60 }
          - name: Floored
            position: [-5, 0, 50]
            components:
              - { type: WorldLabel, text: "48", size: 0.6, color: "#ffffff", outlineColor: "#000000", minPixels: 24, holdDepth: 60 }
          - name: Plain
            position: [5, 0, 50]
            components:
              - { type: WorldLabel, text: "48", size: 0.6, color: "#ffffff", outlineColor: "#000000" }
        """;

    [SkippableFact]
    public void A_label_with_a_floor_stays_readable_far_off_where_a_plain_one_shrinks()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs an X display; run the tests under xvfb-run");
        var level = Path.Combine(folder, "labels.yaml");
        File.WriteAllText(level, Level);
        var shot = Path.Combine(folder, "shot.png");

        var run = FletchProcess.Run(false, "--level", level, "--no-start", "--frames", "3", "--screenshot", shot);

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}: {run.stderr}");
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.width, image.height));
        int floored = DigitHeight(image, 0, image.width / 2), plain = DigitHeight(image, image.width / 2, image.width);
        // A player reads a number whose digits stand at least 14 pixels; the plain label's do not.
        Assert.InRange(floored, 14, 20);
        Assert.InRange(plain, 3, 9);
    }

    /// <summary>Rows between the first and last that hold the label's white fill, in one half of the picture's middle band (the speaker icon is at the top).</summary>
    static int DigitHeight(PngImage image, int x0, int x1)
    {
        int top = -1, bottom = -1;
        for (int y = image.height / 2 - 100; y < image.height / 2 + 100; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = image[x, y];
                if (r < 200 || g < 200 || b < 200) continue;
                if (top < 0) top = y;
                bottom = y;
                break;
            }
        Assert.True(top >= 0, "no label drawn");
        return bottom - top + 1;
    }
}
