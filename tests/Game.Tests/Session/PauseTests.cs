using System.Globalization;
using Fletch.Engine.Core;
using System.Text.RegularExpressions;
using Fletch.Game.Session;

namespace Fletch.Game.Tests.Session;

/// <summary>
/// The game's pause and restart as a run's input gives them (a window's recording writes the same
/// lines): paused frames hold everything and the run carries on exactly as if they had not been
/// played; a restart plays the same track again from its start; and a recording of both replays
/// to the same trace.
/// </summary>
public sealed partial class PauseTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-pause-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    const int Frames = 500;

    /// <summary>
    /// Steering that is moving when a pause may come: the keys' axis changes every 40 frames (so
    /// it is still easing), a drag from frame 200 to 260, frame times that change every frame.
    /// </summary>
    static string Line(int frame, int played)
    {
        float[] dts = [1f / 30f, 1f / 45f, 1f / 20f, 1f / 60f];
        var parts = new List<string> { $"\"frame\": {frame}", $"\"dt\": {dts[played % dts.Length].ToString("R", CultureInfo.InvariantCulture)}" };
        if (played % 40 == 1) parts.Add($"\"axis\": {(played / 40 % 3) - 1}");
        if (played == 200) parts.Add("\"touchCount\": 1, \"touchX\": 500, \"touchY\": 300, \"touchDx\": -12");
        if (played == 260) parts.Add("\"touchCount\": 0, \"touchDx\": 0");
        return "{" + string.Join(", ", parts) + "}";
    }

    /// <summary>The script of <see cref="Frames"/> played frames with <paramref name="pausedFrames"/> paused ones after played frame <paramref name="pauseAfter"/>.</summary>
    string Script(string name, int pauseAfter, int pausedFrames)
    {
        var lines = new List<string>();
        int frame = 0;
        for (int played = 1; played <= Frames; played++)
        {
            lines.Add(Line(++frame, played));
            if (played != pauseAfter) continue;
            for (int i = 0; i < pausedFrames; i++) lines.Add($"{{\"frame\": {++frame}, \"dt\": 0.05, \"paused\": true}}");
        }
        var path = Path.Combine(folder, name);
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>Plays the script as `simulate` does (the bot steering too when asked: a window's autoplay can pause) and reads its trace.</summary>
    string[] Trace(string input, string name, bool autoplay = false, string record = null)
    {
        var path = Path.Combine(folder, name);
        var log = new Log();
        var session = new GameSession(ShippedLevelTests.LevelPath(), 3, log);
        session.UseSound(new Engine.Audio.RecordingAudioDevice(playCapacity: 4096));
        using (var trace = new TraceWriter(path))
        using (var recorder = record != null ? new InputRecorder(record) : null)
        {
            new HeadlessRun(session, new SimulationOptions { seed = 3, autoplay = autoplay }, InputScript.Load(input)) { trace = trace, recorder = recorder }.Play();
            trace.Flush();
            recorder?.Flush();
        }
        Assert.Equal(0, log.ErrorCount);
        return File.ReadAllLines(path);
    }

    [GeneratedRegex(",\"log\":\\[[^\\]]*\\]")]
    private static partial Regex LogLines();

    [GeneratedRegex("^\\{\"f\":\\d+,")]
    private static partial Regex FrameNumber();

    /// <summary>The frame lines that were played, without their frame numbers.</summary>
    static List<string> Played(string[] trace) =>
        trace.Skip(1).Where(l => !l.Contains("\"paused\":true")).Select(l => FrameNumber().Replace(l, "{")).ToList();

    public static TheoryData<string, int, bool> Pauses => new()
    {
        { "while the keys' steering eases", 45, false },
        { "in the middle of a drag", 230, false },
        { "while the bot steers", 150, true },
        { "right after the first frame, as the start screen waits", 1, false },
    };

    [Theory]
    [MemberData(nameof(Pauses))]
    public void A_pause_holds_the_run_and_it_carries_on_exactly_as_without_the_pause(string when, int pauseAfter, bool autoplay)
    {
        var without = Trace(Script("plain.jsonl", 0, 0), "plain-trace.jsonl", autoplay);
        var with = Trace(Script("paused.jsonl", pauseAfter, 45), "paused-trace.jsonl", autoplay);

        var paused = with.Where(l => l.Contains("\"paused\":true")).ToList();
        Assert.Equal(45, paused.Count);
        // Nothing moves while paused: the clock, the runner and the cash stand, no event, no sound.
        var standing = paused.Select(l => FrameNumber().Replace(l, "{")).Distinct().ToList();
        Assert.True(standing.Count == 1, $"{when}: the paused frames differ:\n{string.Join('\n', standing.Take(3))}");
        Assert.Contains("\"events\":[]", standing[0]);
        Assert.Contains("\"sounds\":[]", standing[0]);
        Assert.Equal(Played(without), Played(with));
    }

    [Fact]
    public void A_recording_of_a_paused_and_restarted_run_replays_to_the_same_trace()
    {
        var script = Script("restarted.jsonl", 120, 30);
        var lines = File.ReadAllLines(script).ToList();
        // A restart right after the pause, as the pause menu's Restart does it.
        int after = lines.FindLastIndex(l => l.Contains("\"paused\": true")) + 1;
        lines[after] = lines[after].Replace("{", "{\"restart\": true, ");
        File.WriteAllLines(script, lines);
        var recording = Path.Combine(folder, "recorded.jsonl");

        var first = Trace(script, "first.jsonl", record: recording);
        var recorded = File.ReadAllLines(recording);
        Assert.Equal(30, recorded.Count(l => l.Contains("\"paused\":true")));
        Assert.Single(recorded, l => l.Contains("\"restart\":true"));

        var replay = Trace(recording, "replay.jsonl");
        Assert.Equal(first.Skip(1), replay.Skip(1));
    }

    [Fact]
    public void A_restart_plays_the_same_track_again_from_its_start()
    {
        var lines = new List<string>();
        for (int f = 1; f <= 400; f++) lines.Add($"{{\"frame\": {f}, \"dt\": 0.0333333{(f == 201 ? ", \"restart\": true" : "")}}}");
        var script = Path.Combine(folder, "restart.jsonl");
        File.WriteAllLines(script, lines);

        var trace = Played(Trace(script, "restart-trace.jsonl"));
        // The 200 frames after the restart are the first 200 frames again: same clock, place, cash,
        // events and sounds, but for the music, which plays on through the restart.
        // The rebuilt scene's set-up lines are logged on the frame of the restart.
        static string WithoutMusic(string line) => LogLines().Replace(line, "").Replace("\"music\",", "").Replace(",\"music\"", "").Replace("\"music\"", "");
        Assert.Equal(trace.Take(200).Select(WithoutMusic), trace.Skip(200).Take(200).Select(WithoutMusic));
        Assert.Contains("\"music\"", trace[0]);
        Assert.DoesNotContain("\"music\"", trace[200]);
    }
}
