/*
 * Runs a whole simulated level with the bot playing and compares two accounts of its sounds: the
 * trace file, written line by line, and the JSON summary on the output writer. The trace goes into
 * a temporary folder that belongs to the test instance and is deleted in Dispose.
 */
using System.Text.Json;
using Fletch.Game.Session;
using Fletch.Game.Tests.Session;

namespace Fletch.Game.Tests.Audio;

/// <summary>A headless run plays its sounds on the recording device, and the trace and the summary say which.</summary>
public sealed class HeadlessSoundTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-sound-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_bot_playing_the_level_to_its_end_is_heard_in_at_least_15_sounds_and_the_summary_counts_what_the_trace_lists()
    {
        var path = Path.Combine(folder, "trace.jsonl");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var options = new SimulationOptions { levelPath = ShippedLevelTests.LevelPath(), seed = 3, autoplay = true, untilComplete = true, tracePath = path };
        // The error text is read only after the run has returned, so a failed run shows its own
        // message.
        Assert.True(Simulation.Run(options, stdout, stderr) == 0, stderr.ToString());

        var lines = File.ReadAllLines(path);
        Assert.Equal("recording", JsonDocument.Parse(lines[0]).RootElement.GetProperty("audio").GetString());
        // The first line is the header that names the audio device; each later one has a "sounds"
        // array. Flattened and grouped, they give the number of starts per sound name.
        var traced = lines.Skip(1)
            .SelectMany(l => JsonDocument.Parse(l).RootElement.GetProperty("sounds").EnumerateArray().Select(e => e.GetString()))
            .GroupBy(n => n).ToDictionary(g => g.Key, g => g.Count());
        // Counts different names, not plays: a dart released 500 times adds one.
        Assert.True(traced.Count >= 15, "heard only: " + string.Join(", ", traced.Keys));

        var summary = JsonDocument.Parse(stdout.ToString()).RootElement;
        Assert.True(summary.GetProperty("completed").GetBoolean());
        var counted = summary.GetProperty("sounds").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        // The summary may list sounds with a count of 0, which the trace can't show, so those are
        // dropped before comparing. The order of entries doesn't matter.
        Assert.Equal(traced, counted.Where(p => p.Value > 0).ToDictionary());
        // Holds only while no shot's release sound is left out, for example by the cap on copies
        // sounding at once.
        Assert.Equal(summary.GetProperty("dartsFired").GetInt32(), counted["dartRelease"]);
    }
}
