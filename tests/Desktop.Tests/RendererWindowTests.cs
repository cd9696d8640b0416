using System.Text.Json;
using Fletch.Desktop.Platform;

namespace Fletch.Desktop.Tests;

/// <summary>
/// The renderer in the game's window, on the shipped level with the bot steering: every mesh the
/// level's templates copy later (pools, spawners) is on the GPU before the first frame, and the
/// raylib calls a frame was drawn with, written down and replayed with plain raylib calls, give
/// the game's very pixels, with anti-aliasing off and on. The window runs in a child program,
/// tests/RenderProbe, which a native fault cannot carry the test host down with. Needs an X
/// display (xvfb-run) and is skipped without one.
/// </summary>
public sealed class RendererWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-render-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableTheory]
    [InlineData("off")]
    [InlineData("on")]
    public void A_replay_of_a_frames_recorded_calls_draws_the_games_pixels(string antiAliasing)
    {
        // The start, the first boards and balloons, and the busiest stretch of the run.
        using var probe = Probe(antiAliasing, 1, 200, 440);

        var frames = probe.RootElement.GetProperty("frames").EnumerateArray().ToList();
        Assert.Equal(3, frames.Count);
        foreach (var f in frames)
        {
            int frame = f.GetProperty("frame").GetInt32();
            Assert.True(f.GetProperty("meshDraws").GetInt32() > 0 && f.GetProperty("texts").GetInt32() > 0, $"frame {frame}: {f}");
            Assert.True(f.GetProperty("differing").GetInt32() == 0, $"frame {frame}: {f.GetProperty("differing")} pixels of the replay differ");
        }
        // The particles' own calls are in the replayed frames too.
        Assert.Contains(frames, f => f.GetProperty("vertices").GetInt32() > 0);
    }

    [SkippableFact]
    public void Every_mesh_of_the_templates_is_uploaded_before_the_first_frame()
    {
        using var probe = Probe("off", 1);

        var meshes = probe.RootElement.GetProperty("templates").EnumerateArray()
            .Select(t => (template: t.GetProperty("template").GetString(), mesh: t.GetProperty("mesh").GetString(), uploaded: t.GetProperty("uploaded").GetBoolean()))
            .ToList();
        // What the pools and the spawners copy: coins, gifts, darts, boards, balloons, the end's chests.
        Assert.Superset(new HashSet<string> { "Coin", "Gift", "Dart", "Board", "Balloons", "ChestGoldBoard" }, meshes.Select(m => m.template).ToHashSet());
        Assert.Empty(meshes.Where(m => !m.uploaded).Select(m => $"{m.template}: {m.mesh}"));
    }

    JsonDocument Probe(string antiAliasing, params int[] frames)
    {
        using (var display = new DisplayCheck())
            Skip.If(display.Problem() != null, "needs an X display; run the tests under xvfb-run");
        var results = Path.Combine(folder, $"render-{antiAliasing}.json");
        var args = new List<string> { results, antiAliasing };
        args.AddRange(frames.Select(f => f.ToString()));

        var run = FletchProcess.RunProgram(FletchProcess.Built("RenderProbe.dll", "tests", "RenderProbe"), false, args.ToArray());

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}: {run.stderr}");
        return JsonDocument.Parse(File.ReadAllText(results));
    }
}
