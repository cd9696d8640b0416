/*
 * Checks the figures a run's summary gives, as an object and as JSON, by playing the shipped level
 * headless in a GameSession. HeadlessRun.Play advances the session by the frames asked and returns
 * a summary that reaches back to the session's start, so plays on one session add up. The static
 * helpers force a level to its end and tap "Next", which reloads the scene; the seed tests use
 * them too.
 */
using System.Numerics;
using System.Text.Json;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.UI;
using Fletch.Game.Flow;
using Fletch.Game.Session;

namespace Fletch.Game.Tests.Session;

/// <summary>
/// The summary of a run that loaded its level again ("Next") counts the whole run and lists each
/// scene; a run without reloads reads as it always did; the frame time it names is the one played.
/// </summary>
public sealed class RunSummaryTests
{
    const float Dt = 1f / 30f;

    /// <summary>Completes the level where it is, waits for the success screen and taps "Next" on it.</summary>
    internal static void CompleteAndPressNext(GameSession session)
    {
        // Calling the manager directly ends the level at once, so the runner need not cover the
        // track first.
        session.scene.FindComponent<GameManager>().GameCompleted(true, 0f);
        // Plays until the watch reports the success screen, for at most 90 frames (3 s at this
        // Dt); if it has not come by then, the first assert of PressNext fails.
        for (int i = 0; i < 90 && !session.watch.successShown; i++) session.Frame(Dt, 1080, 1920, null);
        PressNext(session);
    }

    /// <summary>Taps "Next" on the success screen shown.</summary>
    internal static void PressNext(GameSession session)
    {
        Assert.True(session.watch.successShown);
        var button = session.scene.FindComponent<UIManager>().successGroup.sceneObject.GetComponentInChildren<UIButton>();
        // The tap goes to the middle of the button, so x 400 and width 200 give 500. Its frame
        // must have the screen size of the frames before, or the rectangle read here would not be
        // where the tap lands.
        var r = button.GetComponent<UIRect>().rect;
        // Read before the tap, because the reload happens within that one frame.
        int reloads = session.reloads;
        session.Frame(Dt, 1080, 1920, new InputFrame { click = new Vector2(r.x + r.width / 2, r.y + r.height / 2) });
        Assert.Equal(reloads + 1, session.reloads);
    }

    [Fact]
    public void After_reloads_the_summary_gives_the_runs_totals_and_each_scenes_own_figures()
    {
        var session = new GameSession(ShippedLevelTests.LevelPath(), seed: 2, new Log(new MemoryLogSink()));
        new HeadlessRun(session, new SimulationOptions { frames = 400 }, null).Play();
        CompleteAndPressNext(session);
        new HeadlessRun(session, new SimulationOptions { frames = 250 }, null).Play();
        CompleteAndPressNext(session);

        // The two earlier summaries are dropped: this one must cover the scenes already left as
        // well as its own 120 frames.
        var s = new HeadlessRun(session, new SimulationOptions { frames = 120 }, null).Play();

        Assert.Equal(2, s.reloads);
        Assert.Equal(3, s.scenes.Count);
        Assert.Equal(session.frame, s.frames);
        Assert.Equal(session.frame, s.scenes.Sum(scene => scene.frames));
        // Exactly the frames of the last play, so the frame that tapped "Next" counts for the
        // scene it closed.
        Assert.Equal(120, s.scenes[2].frames);
        Assert.Equal(s.scenes.Sum(scene => (double)scene.seconds), s.seconds, 3);
        // Keeps the sums below from passing as zero equals zero.
        Assert.True(s.scenes[0].boardsBroken > 0, "the first scene broke nothing: the test shows nothing");
        Assert.Equal(s.scenes.Sum(scene => scene.boardsBroken), s.boardsBroken);
        Assert.Equal(s.scenes.Sum(scene => scene.coinsCollected), s.coinsCollected);
        Assert.Equal(s.scenes.Sum(scene => scene.dartsFired), s.dartsFired);
        Assert.Equal(s.scenes.Sum(scene => scene.cash), s.cash);
        // The first two scenes ended completed, each on its own clock; the run ends in the third, still playing.
        Assert.All(s.scenes.Take(2), scene => Assert.True(scene.completed && scene.completedAtSeconds is > 0f && scene.completedAtSeconds < scene.seconds));
        Assert.Equal(("Playing", false, null), (s.state, s.completed, s.completedAtSeconds));
        Assert.Equal(s.scenes[2].runner, s.runner);

        var json = JsonDocument.Parse(s.ToJson()).RootElement;
        Assert.Equal(s.frames, json.GetProperty("frames").GetInt32());
        Assert.Equal(2, json.GetProperty("reloads").GetInt32());
        var scenes = json.GetProperty("scenes").EnumerateArray().ToList();
        Assert.Equal(s.scenes.Select(scene => scene.frames), scenes.Select(scene => scene.GetProperty("frames").GetInt32()));
        Assert.True(scenes[0].GetProperty("completed").GetBoolean());
    }

    [Fact]
    public void Without_reloads_the_top_level_figures_are_the_one_scenes()
    {
        var session = new GameSession(ShippedLevelTests.LevelPath(), seed: 3, new Log(new MemoryLogSink()));

        var json = JsonDocument.Parse(new HeadlessRun(session, new SimulationOptions { frames = 500, autoplay = true }, null).Play().ToJson()).RootElement;

        Assert.Equal(0, json.GetProperty("reloads").GetInt32());
        var scene = Assert.Single(json.GetProperty("scenes").EnumerateArray());
        Assert.Equal(500, json.GetProperty("frames").GetInt32());
        // Going through the fields found in the JSON also covers fields added to a scene later;
        // one missing at the top level makes GetProperty throw.
        foreach (var field in scene.EnumerateObject())
            Assert.True(JsonElement.DeepEquals(field.Value, json.GetProperty(field.Name)), $"{field.Name}: {field.Value} in the scene, {json.GetProperty(field.Name)} at the top");
        Assert.False(scene.TryGetProperty("allocatedBytesPerFrame", out _));
    }

    /// <summary>
    /// Without a script the 0.025 of the options is played, a dt in the script's first line wins
    /// over it, and a script that gives no dt leaves it in force.
    /// </summary>
    [Theory]
    [InlineData(null, 0.025f)]
    [InlineData("""{"frame": 1, "dt": 0.05}""", 0.05f)]
    [InlineData("""{"frame": 1, "axis": 1}""", 0.025f)]
    public void The_trace_header_and_the_summary_name_the_frame_time_the_run_played(string line, float played)
    {
        var trace = Path.Combine(Path.GetTempPath(), $"fletch-dt-{Environment.ProcessId}.jsonl");
        try
        {
            var session = new GameSession(ShippedLevelTests.LevelPath(), seed: 1, new Log(new MemoryLogSink()));
            var script = line == null ? null : InputScript.Parse([line, """{"frame": 20}"""], "times.jsonl");
            RunSummary s;
            // The writer must be disposed before the trace is read back, so that its lines are
            // complete and the file is closed.
            using (var writer = new TraceWriter(trace))
                s = new HeadlessRun(session, new SimulationOptions { frames = 20, dt = 0.025f }, script) { trace = writer }.Play();

            var lines = File.ReadAllLines(trace);
            Assert.Equal(played, JsonDocument.Parse(lines[0]).RootElement.GetProperty("dt").GetSingle());
            Assert.Equal(played, JsonDocument.Parse(lines[1]).RootElement.GetProperty("dt").GetSingle());
            Assert.Equal(played, s.dt);
        }
        finally
        {
            File.Delete(trace);
        }
    }
}
