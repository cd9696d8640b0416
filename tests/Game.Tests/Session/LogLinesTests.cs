using System.Text.Json;
using Fletch.Engine.Core;
using Fletch.Game.Session;

namespace Fletch.Game.Tests.Session;

/// <summary>
/// Where the log's lines go: the console shows warnings and errors, information lines only when
/// verbose; a trace lists every line logged while frames play on the next frame's line, so a
/// quiet console loses nothing from a traced run.
/// </summary>
public sealed class LogLinesTests : IDisposable
{
    const float Dt = 1f / 30f;

    readonly string folder = Directory.CreateTempSubdirectory("fletch-log-lines-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<LogLevel, bool, string> Lines => new()
    {
        { LogLevel.Information, false, "" },
        { LogLevel.Information, true, "info: seed 4\n" },
        { LogLevel.Warning, false, "warning: seed 4\n" },
        { LogLevel.Warning, true, "warning: seed 4\n" },
        { LogLevel.Error, false, "error: seed 4\n" },
        { LogLevel.Error, true, "error: seed 4\n" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_console_shows_warnings_and_errors_and_information_only_when_verbose(LogLevel level, bool verbose, string shown)
    {
        var console = new StringWriter();

        new TextLogSink(console, verbose).Write(level, "seed 4");

        Assert.Equal(shown.ReplaceLineEndings(Environment.NewLine), console.ToString());
    }

    [Fact]
    public void Lines_logged_while_frames_play_reach_the_next_frame_line_of_the_trace_whatever_the_console_shows()
    {
        var console = new StringWriter();
        int next = 100;
        var session = new GameSession(ShippedLevelTests.LevelPath(), () => next++, new Log(new TextLogSink(console)));
        var path = Path.Combine(folder, "trace.jsonl");
        using (var trace = new TraceWriter(path))
        {
            trace.Header(session.scene, session.levelPath, session.seed, Dt, skill: null);
            session.trace = trace;
            for (int i = 0; i < 5; i++) session.Frame(Dt, 1080, 1920, null);
            // A host's warning between frames, as a settings file that cannot be saved gives.
            session.log.Warning("settings file s.json could not be saved (disk full); playing on without saving");
            session.Frame(Dt, 1080, 1920, null);
            RunSummaryTests.CompleteAndPressNext(session);
            session.Frame(Dt, 1080, 1920, null);
            session.trace = null;
            // A closed trace takes no more lines.
            Assert.False(session.log.RemoveSink(trace));
        }

        var lines = File.ReadAllLines(path);
        var logged = new List<string>();
        foreach (var line in lines[1..])
        {
            var frame = JsonDocument.Parse(line).RootElement;
            if (frame.TryGetProperty("log", out var log))
                logged.Add($"{frame.GetProperty("f").GetInt32()}: {string.Join(" | ", log.EnumerateArray().Select(e => e.GetString()))}");
        }
        int reloadFrame = session.frame - 1;
        Assert.Equal(
            [
                "6: warning: settings file s.json could not be saved (disk full); playing on without saving",
                // The new scene's set-up and its seed, on the frame "Next" was tapped in.
                $"{reloadFrame}: info: publisher SDK: not part of this build, set-up skipped | info: seed 101",
            ],
            logged);
        // Lines from loading the level come before the header and are not traced; the header names the seed.
        Assert.DoesNotContain("log", lines[0]);
        Assert.Equal(100, JsonDocument.Parse(lines[0]).RootElement.GetProperty("seed").GetInt32());
        // The frame lines list nothing else.
        Assert.Equal(logged.Count, lines.Count(l => l.Contains("\"log\":")));
        // The quiet console had the warning only.
        Assert.Equal("warning: settings file s.json could not be saved (disk full); playing on without saving" + Environment.NewLine, console.ToString());
    }
}
