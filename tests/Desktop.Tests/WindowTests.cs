/*
 * Runs the built executable and judges it from outside, by its exit code, its printed lines and
 * the screenshot it writes. The drawing test reads that PNG back and counts colours in regions
 * given as fractions of the image, so a small shift in the picture does not fail it. The other
 * tests expect exit code 2 for a missing display or an unusable level and 1 for a screenshot that
 * cannot be written, each explained in lines that name the cause.
 */
namespace Fletch.Desktop.Tests;

/// <summary>
/// The built executable: what its window draws, and how it refuses to start without a display or
/// with a broken level. The drawing checks need an X display (xvfb-run) and are skipped without one.
/// </summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no run sees another's
    /// files.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("fletch-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [SkippableFact]
    public void Shipped_level_shows_the_runner_and_the_cash_counter()
    {
        Skip.IfNot(HasDisplay, "needs an X display; run the tests under xvfb-run");
        var shot = Path.Combine(folder, "shot.png");

        var run = FletchProcess.Run(false, "--no-start", "--frames", "60", "--screenshot", shot);

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}: {run.stderr}");
        var image = PngImage.Read(shot);
        // The regions below follow from this size: the body is sought in x 135 to 404, y 432 to
        // 815, the counter in x 180 to 359, y 0 to 143.
        Assert.Equal((540, 960), (image.width, image.height));

        // The runner's body is the level's strong blue (#2f7bff), in the lower middle where the camera keeps it.
        int x0 = image.width / 4, x1 = image.width * 3 / 4, y0 = image.height * 45 / 100, y1 = image.height * 85 / 100;
        Assert.True(CountWhere(image, x0, x1, y0, y1, IsRunnerBlue) > 1500, "too few runner-blue pixels in the lower middle");
        Assert.True(HasSolidBlock(image, x0, x1, y0, y1, IsRunnerBlue), "runner-blue pixels are scattered, not a body");

        // The counter: white text ("0") on a dark pill, centred in the top 15 %.
        int cx0 = image.width / 3, cx1 = image.width * 2 / 3, cy1 = image.height * 15 / 100;
        Assert.True(CountWhere(image, cx0, cx1, 0, cy1, IsDark) > 1500, "no dark pill at the top");
        // White alone would also match a bright background, so a white pixel counts only with dark
        // ones around it, as a digit on the pill has.
        int whiteInDark = 0;
        for (int y = 0; y < cy1; y++)
            for (int x = cx0; x < cx1; x++)
                if (IsWhite(image[x, y]) && DarkOnAllSides(image, x, y, 30)) whiteInDark++;
        Assert.True(whiteInDark > 40, $"only {whiteInDark} white pixels inside the dark pill");
    }

    [SkippableFact]
    public void An_unwritable_screenshot_path_is_one_error_line_and_exit_1()
    {
        Skip.IfNot(HasDisplay, "needs an X display; run the tests under xvfb-run");
        // The parent folder is never created, so saving has to fail.
        var shot = Path.Combine(folder, "no-such-folder", "shot.png");

        var run = FletchProcess.Run(false, "--frames", "2", "--screenshot", shot);

        Assert.Equal(1, run.exitCode);
        var line = Assert.Single(run.ProblemLines);
        Assert.StartsWith("fletch:", line);
        Assert.Contains(shot, line);
        // Searches the whole of stderr, so a stack trace fails the test even if ProblemLines
        // leaves it out.
        Assert.DoesNotContain("Exception", run.stderr);
    }

    [Fact]
    public void Without_a_display_the_window_says_so_in_one_line_and_exits_2()
    {
        var shot = Path.Combine(folder, "shot.png");

        // Passes true where the drawing tests pass false, and has no skip: this run must find no
        // display even on a machine that has one.
        var run = FletchProcess.Run(true, "--frames", "1", "--screenshot", shot);

        Assert.Equal(2, run.exitCode);
        var line = Assert.Single(run.ProblemLines);
        Assert.StartsWith("fletch: no display available", line);
        Assert.Contains("DISPLAY", line);
        Assert.False(File.Exists(shot));
    }

    // Broken levels by name: the text, and each error's line with a word it must name.
    static readonly Dictionary<string, (string yaml, (int line, string word)[] errors)> BrokenLevels = new()
    {
        ["unknown component and field"] = ("""
            scene:
              - name: Thing
                components:
                  - type: NoSuchComponent
              - name: Cam
                components:
                  - { type: Camera, fieldOfVieww: 3 }
            """, [(4, "NoSuchComponent"), (7, "fieldOfVieww")]),
        ["misspelled operations"] = ("""
            assets:
              clips:
                kick: { events: [{ time: 0, call: Kickk }] }
              controllers:
                gun: { states: [{ name: Kick, clip: kick }] }
            scene:
              - name: Gun
                components:
                  - { type: Animator, controller: gun }
                  - { type: UIButton, target: ".#Animator", call: Resett }
            """, [(3, "'Kickk'"), (10, "'Resett'")]),
    };

    public static TheoryData<bool, string> BrokenLevelRuns => new()
    {
        { false, "unknown component and field" },
        { true, "unknown component and field" },
        { false, "misspelled operations" },
        { true, "misspelled operations" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevelRuns))]
    public void A_broken_level_prints_each_error_with_the_file_and_exits_2(bool simulate, string broken)
    {
        var (yaml, expected) = BrokenLevels[broken];
        var level = Path.Combine(folder, "broken.yaml");
        File.WriteAllText(level, yaml);
        string[] args = simulate ? ["simulate", "--level", level, "--frames", "5"] : ["--level", level, "--frames", "5"];

        // A missing display also exits with 2, so the code alone proves little. The line checks
        // below show that the level's errors are reported, and not the display's, even when the
        // window was asked for.
        var run = FletchProcess.Run(true, args);

        Assert.Equal(2, run.exitCode);
        var lines = run.ProblemLines;
        Assert.Equal(expected.Length, lines.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.StartsWith($"{level}:{expected[i].line}:", lines[i]);
            Assert.Contains(expected[i].word, lines[i]);
        }
        // A simulate run that succeeds prints its summary on stdout, so empty output shows that
        // none was produced.
        Assert.Equal("", run.stdout.Trim());
    }

    [Fact]
    public void A_missing_level_file_is_named_and_exits_2()
    {
        var level = Path.Combine(folder, "absent.yaml");

        var run = FletchProcess.Run(true, "--level", level);

        Assert.Equal(2, run.exitCode);
        var line = Assert.Single(run.ProblemLines);
        Assert.StartsWith(level, line);
    }

    // Level paths that hold no level the game can read: each is one line naming the path, exit 2.
    public static TheoryData<bool, string, string> UnreadableLevelPaths => new()
    {
        { true, "/dev/zero", ":1: the file goes on past 16 MiB here" },
        { false, "/dev/zero", ":1: the file goes on past 16 MiB here" },
        { true, "/", ": is a folder, not a level file" },
    };

    [Theory]
    [MemberData(nameof(UnreadableLevelPaths))]
    public void A_level_path_that_is_no_level_file_is_one_line_naming_it_and_exits_2(bool simulate, string level, string says)
    {
        string[] args = simulate ? ["simulate", "--level", level, "--frames", "5"] : ["--level", level, "--frames", "5"];

        var run = FletchProcess.Run(true, args);

        Assert.Equal(2, run.exitCode);
        var line = Assert.Single(run.ProblemLines);
        // The path and the text join without a space, as in "/: is a folder, not a level file".
        // /dev/zero never ends, so only a size limit lets its run finish.
        Assert.StartsWith(level + says, line);
        Assert.Equal("", run.stdout.Trim());
    }

    /// <summary>
    /// Leaves room for shading around #2f7bff, which is (47, 123, 255); the gap between blue and
    /// green, 132 there, keeps out cyan and pale tones.
    /// </summary>
    static bool IsRunnerBlue((byte r, byte g, byte b) p) => p.r < 90 && p.g < 160 && p.b > 170 && p.b - p.g > 70;

    /// <summary>
    /// Compares the sum of the channels, an average below 90. The runner's blue sums to 425 and so
    /// is not dark.
    /// </summary>
    static bool IsDark((byte r, byte g, byte b) p) => p.r + p.g + p.b < 3 * 90;

    static bool IsWhite((byte r, byte g, byte b) p) => p.r > 230 && p.g > 230 && p.b > 230;

    /// <summary>
    /// The upper bounds are exclusive, so neighbouring areas share no pixel and an empty area gives
    /// 0.
    /// </summary>
    static int CountWhere(PngImage image, int x0, int x1, int y0, int y1, Func<(byte, byte, byte), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(image[x, y])) n++;
        return n;
    }

    /// <summary>Some 16 × 16 block in the area that is at least 80 % of the colour.</summary>
    static bool HasSolidBlock(PngImage image, int x0, int x1, int y0, int y1, Func<(byte, byte, byte), bool> test)
    {
        // Blocks start every 4 pixels and overlap, so a solid 19 × 19 square holds a complete one
        // wherever it lies. Of a block's 256 pixels 205 must match, since 204 is just under 80 %.
        // An area narrower or lower than 16 has no block and gives false.
        for (int by = y0; by + 16 <= y1; by += 4)
            for (int bx = x0; bx + 16 <= x1; bx += 4)
                if (CountWhere(image, bx, bx + 16, by, by + 16, test) >= 205) return true;
        return false;
    }

    /// <summary>
    /// Walks left, right, up and down from the pixel, which is not itself tested; one direction
    /// without a dark pixel is enough for false.
    /// </summary>
    static bool DarkOnAllSides(PngImage image, int x, int y, int reach)
    {
        bool Dark(int dx, int dy)
        {
            for (int k = 1; k <= reach; k++)
            {
                int px = x + dx * k, py = y + dy * k;
                // Reaching the image's edge before a dark pixel counts as not enclosed. From x = 5
                // with nothing dark to the left, the sixth step gives −1 and ends the walk.
                if (px < 0 || py < 0 || px >= image.width || py >= image.height) return false;
                // The first dark pixel settles the direction; lighter ones before it are passed
                // over, so a pixel deep in a thick stroke still counts.
                if (IsDark(image[px, py])) return true;
            }
            return false;
        }
        return Dark(-1, 0) && Dark(1, 0) && Dark(0, -1) && Dark(0, 1);
    }
}
