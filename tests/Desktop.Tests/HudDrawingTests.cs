using Fletch.Desktop.Rendering;
using Fletch.Engine.UI;

namespace Fletch.Desktop.Tests;

/// <summary>
/// The heads-up display as the window draws it, from a small portrait window to a landscape one:
/// the year labels come out at least 14 pixels high however small the canvas's scale, and the
/// speaker icon stays a clear target in its corner, away from the play area's centre. The
/// window runs need an X display (xvfb-run).
/// </summary>
public sealed class HudDrawingTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-hud-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The year labels' font size in the shipped level, in reference units.</summary>
    const float YearFontSize = 52f;

    public static TheoryData<int, int> Windows => new()
    {
        { 360, 640 },
        { 640, 360 },  // 9.75 pixels on the canvas's scale: drawn at 14
        { 960, 540 },
        { 1280, 720 },
    };

    [SkippableTheory]
    [MemberData(nameof(Windows))]
    public void The_year_label_is_drawn_at_least_14_pixels_high(int width, int height)
    {
        Skip.IfNot(HasDisplay, "needs an X display; run the tests under xvfb-run");
        var shot = Path.Combine(folder, "shot.png");

        var run = FletchProcess.Run(false, "--seed", "1", "--no-start", "--frames", "5", "--width", $"{width}", "--height", $"{height}", "--screenshot", shot);

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}: {run.stderr}");
        var image = PngImage.Read(shot);
        Assert.Equal((width, height), (image.width, image.height));
        float scale = MathF.Min(width / 1080f, height / 1920f);
        float drawn = MathF.Max(YearFontSize * scale, UIText.MinPixelSize);
        // Left of the year bar (380 units either side of the middle) in the top quarter: only the
        // earlier year's white digits are there.
        int x1 = (int)(width / 2f - 200f * scale), y1 = height / 4;
        int first = -1, last = -1;
        for (int y = 0; y < y1; y++)
        {
            int white = 0;
            for (int x = 0; x < x1; x++)
                if (IsWhite(image[x, y])) white++;
            if (white < 2) continue;
            if (first < 0) first = y;
            last = y;
        }
        Assert.True(first >= 0, "no white year digits left of the bar");
        // Digits stand about three quarters of the font's size; the soft edges take a pixel or two.
        int digits = last - first + 1;
        Assert.InRange(digits, (int)MathF.Ceiling(drawn * 0.5f), (int)(drawn * 0.85f) + 2);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void The_speaker_icon_is_a_clear_target_in_the_top_right_corner_away_from_the_centre(int width, int height)
    {
        var r = SpeakerIcon.Area(width, height);

        Assert.InRange(r.Width, 20f, 96f);
        Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{r} leaves the window");
        // In the top right quarter's corner, so off the middle half of the window each way, where the runner and what comes at it are.
        Assert.True(r.X >= width * 0.75f && r.Y + r.Height <= height * 0.25f, $"{r} is not in the top right corner of {width}×{height}");
    }

    static bool IsWhite((byte r, byte g, byte b) p) => p.r > 235 && p.g > 235 && p.b > 235;
}
