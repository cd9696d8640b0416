using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Game.Shell;
using Fletch.Game.Tests.Support;

namespace Fletch.Game.Tests.Shell;

/// <summary>The level's progress as the bar shows it: from the runner's start to the start of the end area.</summary>
public class LevelProgressTests
{
    /// <summary>
    /// Where the end starts in the end scene with the track laid to 100: its tiles (2, 4 and 6
    /// deep from z 10) end at 104, the area stands 10 beyond and starts 5 before itself.
    /// </summary>
    const float Goal = 109f;

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 54.5f, 0.5f)]
    [InlineData(0f, 109f, 1f)]
    [InlineData(0f, 150f, 1f)]   // past the end's start
    [InlineData(0f, -3f, 0f)]    // knocked back behind the start
    [InlineData(20f, 64.5f, 0.5f)] // from where the runner stood when the level began
    public void The_fraction_runs_from_the_runners_start_to_the_end_area_clamped(float start, float z, float expected)
    {
        var s = new EndScene(trackLimit: 100f);
        s.PutRunnerAt(start);
        var progress = new LevelProgress(s.scene);

        s.PutRunnerAt(z);

        Assert.Equal(Goal, progress.goal);
        Assert.Equal(expected, progress.fraction, 4);
    }

    [Fact]
    public void The_bar_never_falls_back_as_the_end_follows_the_track_being_laid_and_is_full_once_the_end_starts()
    {
        var s = new EndScene(runnerSpeed: 8f, trackLimit: 100f);
        var progress = new LevelProgress(s.scene);
        s.Tick();
        Assert.True(s.end.endStartZ < 40f, $"the end stood at {s.end.endStartZ} after the first frame; the test wants it to move");

        float last = 0f;
        bool started = s.TickUntil(() =>
        {
            float now = progress.fraction;
            Assert.True(now >= last, $"the bar fell from {last} to {now} with the end at {s.end.endStartZ}");
            last = now;
            return s.end.hasEndStarted;
        }, limit: 900);

        Assert.True(started, "the runner never reached the end");
        Assert.Equal(Goal, s.end.endStartZ);
        Assert.Equal(1f, progress.fraction);
        s.Tick(60); // knocked back by the chest boxes, the level over
        Assert.Equal(1f, progress.fraction);
    }

    // How the platforms are laid: the goal worked out before the first frame is where the end
    // area starts once they have reached their limit.
    [Theory]
    [InlineData(100f, 0f, 0f, 3, 1f)]
    [InlineData(100f, 1.5f, 0.5f, 3, 1f)]  // gaps between tiles and a fixed extra depth
    [InlineData(57f, 0f, 0f, 2, 1f)]       // sets of two: the templates' turn carries over from set to set
    [InlineData(5f, 0f, 0f, 3, 2f)]        // the first sets are laid even beyond the limit
    [InlineData(100f, 0f, 0f, 3, 0f)]      // none at the start: the first set comes with the first frame
    public void The_goal_is_where_the_end_starts_once_the_track_is_laid(float limit, float spacing, float extraDepth, int perSet, float initialSets)
    {
        var s = new EndScene(runnerSpeed: 8f, trackLimit: limit, tune: e =>
        {
            e.platforms.spacing = spacing;
            e.platforms.randMax = new Vector3(0f, 0f, extraDepth);
            e.platforms.maxCount = perSet;
            e.platforms.initialCounts = initialSets;
        });
        var progress = new LevelProgress(s.scene);
        float before = progress.goal;

        Assert.True(s.TickUntil(() => s.end.hasEndStarted, limit: 900), "the runner never reached the end");
        Assert.Equal(s.end.endStartZ, before, 3);
        Assert.Equal(s.end.endStartZ, progress.goal, 3);
    }

    [Theory]
    [InlineData("no end area")]
    [InlineData("empty scene")]
    [InlineData("no scene")]
    public void A_scene_without_a_runner_or_an_end_reads_zero(string what)
    {
        RunnerScene run = what == "no end area" ? new RunnerScene() : null;
        var scene = what == "empty scene" ? new Scene(1, new Log(new MemoryLogSink())) : run?.scene;
        var progress = new LevelProgress(scene);
        run?.Tick(30);

        Assert.False(progress.measurable);
        Assert.Equal(0f, progress.fraction);
        Assert.True(float.IsNaN(progress.goal));
    }

    [Theory]
    [InlineData(10f, 10f, 10f, 1f)]  // the end at the start: reached
    [InlineData(10f, 10f, 9f, 0f)]
    [InlineData(10f, 4f, 7f, 1f)]    // the end behind the start: past it
    [InlineData(10f, 4f, 3f, 0f)]
    [InlineData(0f, 100f, float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity, 5f, 0f)]
    public void Odd_ends_give_a_defined_fraction(float from, float to, float z, float expected) =>
        Assert.Equal(expected, LevelProgress.Between(from, to, z));
}
