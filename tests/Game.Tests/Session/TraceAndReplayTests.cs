/*
 * Runs the game without a window and compares what it leaves behind: the summary printed to
 * standard output, the trace with one JSON line per frame, and the recording that can be fed back
 * as input. The tests of whole runs go through Simulate, which turns a failing exit code into a
 * test failure, and then read the files the run wrote. The tests of input scripts call
 * InputScript.Parse directly, and one hands the result to HeadlessRun to see how many frames and
 * seconds it plays. Scripts, traces and recordings share one temporary folder, so runs within a
 * test need different file names.
 */
using System.Globalization;
using System.Text.Json;
using Fletch.Engine.Core;
using Fletch.Game.Runner;
using Fletch.Game.Session;

namespace Fletch.Game.Tests.Session;

/// <summary>
/// Headless runs as <c>fletch simulate</c> makes them: the same seed and input give the same trace,
/// the trace says what a reader needs, and a recorded run plays back to the same end.
/// </summary>
public sealed class TraceAndReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so cases cannot see each other's files, even
    /// where they use the same names.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("fletch-session-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// This method hides System.IO.File inside the class, which is why calls to the framework's
    /// type are written out in full here.
    /// </summary>
    string File(string name) => Path.Combine(folder, name);

    /// <summary>Runs like the command line does; the summary's JSON, or the test fails with what the run printed.</summary>
    static string Simulate(SimulationOptions options)
    {
        // Fills in the shipped level only where the caller gave none, and does so on the caller's
        // own options object.
        options.levelPath ??= ShippedLevelTests.LevelPath();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The exit code is the sign of failure; text on stderr alone does not fail the test, it
        // only becomes the message when the code is not 0.
        int exit = Simulation.Run(options, stdout, stderr);
        Assert.True(exit == 0, stderr.ToString());
        return stdout.ToString();
    }

    /// <summary>
    /// The summary without the allocation figures, which depend on what else the run did (the bot's
    /// share only where the bot played), and without the bot's skill, which a replay from the file
    /// does not have: the file steers it.
    /// </summary>
    static string Comparable(string summary) =>
        string.Join('\n', summary.Split('\n').Where(l =>
            !l.Contains("llocatedBytesPerFrame") && !l.Contains("framesThatAllocated") && !l.Contains("\"skill\"")));

    /// <summary>Steering, a drag and a key, with frame times changing every frame.</summary>
    string VaryingScript()
    {
        // None of these equals its neighbour, and the cycle has five entries, so the frame time
        // differs from one frame to the next throughout the 600 frames.
        float[] dts = [1f / 30f, 1f / 45f, 1f / 20f, 1f / 60f, 0.1f];
        var lines = new List<string>();
        for (int f = 1; f <= 600; f++)
        {
            // "R" writes enough digits for the same float to be read back, and the invariant
            // culture keeps the decimal point a point; a comma from the machine's locale would
            // break the JSON.
            var parts = new List<string> { $"\"frame\": {f}", $"\"dt\": {dts[f % dts.Length].ToString("R", CultureInfo.InvariantCulture)}" };
            // Integer division makes the axis step through -1, 0 and 1 once every 60 frames: frame
            // 1 gives 0 % 3 - 1 = -1, frame 61 gives 0, frame 121 gives 1, and frame 181 is back
            // at -1.
            if (f % 60 == 1) parts.Add($"\"axis\": {(f / 60 % 3) - 1}");
            // The touch goes down at frame 200 and is lifted at frame 230, between the axis
            // changes at 181 and 241, so the drag has frames of its own.
            if (f == 200) parts.Add("\"touchCount\": 1, \"touchDx\": -30");
            if (f == 230) parts.Add("\"touchCount\": 0, \"touchDx\": 0");
            if (f == 300) parts.Add("\"keys\": [\"C\"]");
            lines.Add("{" + string.Join(", ", parts) + "}");
        }
        var path = File("script.jsonl");
        System.IO.File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// Both sources of input are covered: the bot, which gets no input file, and the script. The
    /// script is written once and read by all three runs, so the seed is the only setting that
    /// differs in what they play.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_same_seed_and_input_give_the_same_trace_and_another_seed_another(bool autoplay)
    {
        string input = autoplay ? null : VaryingScript();
        string Trace(int seed, string name)
        {
            var path = File(name);
            // The 900 frames asked for go past the script's 600, so the run must carry on after
            // the last scripted line.
            Simulate(new SimulationOptions { seed = seed, frames = 900, autoplay = autoplay, inputPath = input, tracePath = path });
            return System.IO.File.ReadAllText(path);
        }

        string a = Trace(5, "a.jsonl"), b = Trace(5, "b.jsonl"), other = Trace(6, "c.jsonl");

        // One header line and 900 frame lines. The count also rules out two traces that are equal
        // merely because both are empty or cut short.
        Assert.Equal(901, a.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // The two runs write to different paths, so this holds only as long as nothing about the
        // output file, the clock or the machine's state gets into the trace.
        Assert.Equal(a, b);
        Assert.NotEqual(a, other);
    }

    /// <summary>
    /// The expected figures are taken from the loaded level instead of being written out here, so
    /// retuning the level's speeds or years does not by itself break the header checks.
    /// </summary>
    [Fact]
    public void The_trace_header_carries_seed_and_tuning_and_each_frame_line_the_run_state()
    {
        var path = File("trace.jsonl");
        Simulate(new SimulationOptions { seed = 9, frames = 60, dt = 0.025f, autoplay = true, tracePath = path });
        var lines = System.IO.File.ReadAllLines(path);
        // Built from the same level and seed as the run, and before the static instances are read
        // below, so that they hold the figures of a loaded session.
        var expected = new GameSession(ShippedLevelTests.LevelPath(), 9, new Log(new MemoryLogSink()));
        var runner = PlayerMovement.instance;
        var years = YearHandler.instance;

        var header = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal(9, header.GetProperty("seed").GetInt32());
        Assert.Equal(ShippedLevelTests.LevelPath(), header.GetProperty("level").GetString());
        // Compared exactly: the frame time must survive being written as text and read back as a
        // float.
        Assert.Equal(0.025f, header.GetProperty("dt").GetSingle());
        Assert.Equal(runner.boundaryX, header.GetProperty("boundaryX").GetSingle());
        Assert.Equal(runner.verSpeed, header.GetProperty("verSpeed").GetSingle());
        Assert.Equal(runner.horSpeed, header.GetProperty("horSpeed").GetSingle());
        Assert.Equal(years.initialYear, header.GetProperty("initialYear").GetInt32());
        Assert.Equal(years.yearDis, header.GetProperty("yearDis").GetInt32());
        Assert.Equal(years.maxDartInd, header.GetProperty("maxDartInd").GetInt32());

        Assert.Equal(61, lines.Length);
        var last = JsonDocument.Parse(lines[60]).RootElement;
        string[] fields = ["f", "t", "dt", "state", "x", "y", "z", "damaged", "year", "band", "power", "curSpeed", "range", "cash", "darts", "goal", "events"];
        // TryGetProperty checks presence only, so a missing field is reported by name together
        // with the line it is missing from.
        foreach (var name in fields) Assert.True(last.TryGetProperty(name, out _), $"no '{name}' in {lines[60]}");
        Assert.Equal(60, last.GetProperty("f").GetInt32());
        // 60 frames of 0.025 s make 1.5 s. The sum builds up in floats, hence the comparison to
        // three decimals.
        Assert.Equal(60 * 0.025f, last.GetProperty("t").GetSingle(), 3);
        Assert.Equal("Playing", last.GetProperty("state").GetString());
        Assert.Equal(years.initialYear, last.GetProperty("year").GetInt32());
        // With precision 0 both sides are rounded to whole units, so the distance run in 1.5 s is
        // checked only roughly.
        Assert.Equal(60 * 0.025f * runner.verSpeed, last.GetProperty("z").GetSingle(), 0);
        Assert.Equal(JsonValueKind.Array, last.GetProperty("events").ValueKind);
    }

    /// <summary>
    /// Two independent views of one run are held against each other: the counters in the summary,
    /// and the event names found by going through the frames of the trace.
    /// </summary>
    [Fact]
    public void A_traced_run_to_the_end_lists_each_event_as_often_as_the_summary_counts_it()
    {
        var path = File("trace.jsonl");
        var summary = JsonDocument.Parse(Simulate(new SimulationOptions { seed = 4, autoplay = true, untilComplete = true, tracePath = path })).RootElement;
        var frames = System.IO.File.ReadAllLines(path).Skip(1).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Counts occurrences and not frames: two coins paid in the same frame must appear as two
        // entries in that frame's list.
        int Events(string name) => frames.Sum(f => f.GetProperty("events").EnumerateArray().Count(e => e.GetString() == name));

        Assert.True(summary.GetProperty("completed").GetBoolean());
        var counted = new (string evt, string field)[]
        {
            ("knockback", "knockbacks"), ("boardBroken", "boardsBroken"), ("balloonBurst", "balloonsBurst"), ("coinPaid", "coinsCollected"),
            ("gateTaken", "gatesTaken"), ("giftCollected", "giftsCollected"), ("yearGateTaken", "yearGatesTaken"),
        };
        foreach (var (evt, field) in counted)
        {
            int n = summary.GetProperty(field).GetInt32();
            // Without this, a run in which something did not happen would pass as 0 = 0. If a
            // change to the level or the bot trips it, another seed may be needed to show all
            // seven kinds.
            Assert.True(n > 0, $"{field} is 0: the run shows nothing of it");
            Assert.Equal(n, Events(evt));
        }

        // The level completes once, in the first frame whose state is Completed; the run stops with the success screen.
        var done = frames.First(f => f.GetProperty("state").GetString() == "Completed");
        Assert.Equal(1, Events("levelCompleted"));
        Assert.Contains("levelCompleted", done.GetProperty("events").EnumerateArray().Select(e => e.GetString()));
        // The summary's time and the trace's time may be rounded differently when written, so a
        // millisecond of difference is allowed.
        Assert.Equal(summary.GetProperty("completedAtSeconds").GetDouble(), done.GetProperty("t").GetDouble(), 0.001);
        Assert.Equal(1, Events("successShown"));
        Assert.Contains("successShown", frames[^1].GetProperty("events").EnumerateArray().Select(e => e.GetString()));
    }

    /// <summary>
    /// The bot's run is recorded for 900 frames, while the scripted run gets no count and so lasts
    /// the script's 600. Playing back the bot's recording without autoplay shows that the file
    /// alone is enough to steer the run.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_recorded_run_played_back_from_its_file_ends_the_same(bool autoplay)
    {
        var recording = File("recording.jsonl");
        var first = Simulate(new SimulationOptions
        {
            seed = 2, autoplay = autoplay, frames = autoplay ? 900 : null, inputPath = autoplay ? null : VaryingScript(), recordPath = recording,
        });

        // No frame count: the playback runs as many frames as the file has, at the frame times it gives.
        var again = Simulate(new SimulationOptions { seed = 2, inputPath = recording });

        Assert.Equal(Comparable(first), Comparable(again));
        // The seed's line, then one per frame.
        Assert.Equal(1 + (autoplay ? 900 : 600), System.IO.File.ReadAllLines(recording).Length);
    }

    /// <summary>
    /// Frames 1 to 4 take 0.05 s and frames 5 to 10 take 0.02 s, so 0.2 + 0.12 = 0.32 s. The line
    /// for frame 10 sets nothing, yet it stretches the run to ten frames.
    /// </summary>
    [Fact]
    public void A_scripts_frame_time_holds_until_a_later_line_changes_it_and_the_script_sets_the_frame_count()
    {
        var script = InputScript.Parse(["""{"frame": 1, "dt": 0.05}""", """{"frame": 5, "dt": 0.02}""", """{"frame": 10}"""], "times.jsonl");
        var session = new GameSession(ShippedLevelTests.LevelPath(), 1, new Log(new MemoryLogSink()));

        var s = new HeadlessRun(session, new SimulationOptions(), script).Play();

        Assert.Equal(10, s.frames);
        Assert.Equal(4 * 0.05f + 6 * 0.02f, s.seconds, 4);
    }

    /// <summary>
    /// The 1 in each message is the line's place in the file, counted from 1, not the frame, which
    /// is 2 in these cases. A click needs more than one number, and a screen size must be above 0
    /// and whole.
    /// </summary>
    [Theory]
    [InlineData("""{"frame": 2, "dt": -0.1}""", "steer.jsonl:1: dt: expected a frame time")]
    [InlineData("""{"frame": 2, "dt": "fast"}""", "steer.jsonl:1: dt: expected a number")]
    [InlineData("""{"frame": 2, "click": [10]}""", "steer.jsonl:1: click: expected a click point")]
    [InlineData("""{"frame": 2, "screen": [0, 960]}""", "steer.jsonl:1: screen: expected a width and height")]
    [InlineData("""{"frame": 2, "screen": [540.5, 960]}""", "steer.jsonl:1: screen: expected a width and height")]
    public void A_bad_frame_time_click_or_screen_size_names_the_file_line_and_field(string line, string message)
    {
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse([line], "steer.jsonl"));
        // Only the start is compared, so the wording after the expected part can change freely.
        Assert.StartsWith(message, ex.Message);
    }
}
