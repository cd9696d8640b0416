using Fletch.Game.Feedback;
using Fletch.Game.Flow;
using Fletch.Game.Tests.Support;

namespace Fletch.Game.Tests.Feedback;

/// <summary>
/// The end as a player sees it: once the success screen rests its cash counts up from 0 to the
/// run's cash, the other rows follow one after another, each best popping in once its figure is
/// final; the "Next" button breathes on real time, paused game or not; and the collision that wins
/// the level costs its years as every knock-back does but shows no penalty, only "Finish!".
/// </summary>
public sealed class SuccessScreenTests
{
    const float At30 = 1f / 30f, At60 = 1f / 60f;

    public static TheoryData<long, float> Counts()
    {
        var data = new TheoryData<long, float>();
        foreach (long cash in new long[] { 0, 1, 7, 60, 987_654_321 })
            foreach (float dt in new[] { At30, At60 })
                data.Add(cash, dt);
        return data;
    }

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_cash_counts_up_from_0_to_the_runs_cash_in_about_a_second_never_past_it(long cash, float dt)
    {
        var f = new FeedbackScene();
        f.Begin();
        var sequence = f.Effect<SuccessSequence>();
        f.Tick(3, dt);
        Assert.Equal(0, sequence.Cash(cash));

        f.SuccessRests();
        Assert.Equal(0, sequence.Cash(cash));
        long last = 0, atHalf = -1;
        while (sequence.elapsed < SuccessSequence.CountSeconds + 2 * dt)
        {
            f.Tick(1, dt);
            long shown = sequence.Cash(cash);
            Assert.True(shown >= last && shown <= cash, $"{sequence.elapsed:0.000} s: shows {shown} after {last}, of {cash}");
            if (sequence.elapsed < SuccessSequence.CountSeconds * 0.9f && cash > 0) Assert.True(shown < cash, $"{sequence.elapsed:0.000} s: the count is over already");
            if (atHalf < 0 && sequence.elapsed >= 0.5f) atHalf = shown;
            last = shown;
        }
        Assert.Equal(cash, last);
        // Eased: fast at first, slowing into the figure.
        if (cash >= 60) Assert.InRange(atHalf, cash * 3 / 4, cash - 1);
    }

    [Fact]
    public void The_count_shows_the_same_at_the_same_moment_at_30_and_60_frames_a_second_and_stands_while_the_game_does()
    {
        const long cash = 987_654_321;
        var at30 = Count(At30, 1, cash);
        var at60 = Count(At60, 2, cash);
        for (int i = 0; i < at30.Count; i++)
            Assert.True(Math.Abs(at30[i] - at60[i]) <= cash / 100_000, $"frame {i}: {at30[i]} at 30 frames a second, {at60[i]} at 60");

        var f = new FeedbackScene();
        f.Begin();
        f.SuccessRests();
        f.Tick(10);
        f.scene.time.timeScale = 0f;
        f.Tick();
        long held = f.Effect<SuccessSequence>().Cash(cash);
        f.Tick(30);
        Assert.Equal(held, f.Effect<SuccessSequence>().Cash(cash));
    }

    /// <summary>The cash shown every <paramref name="step"/> frames of <paramref name="dt"/> after the screen rested, for 1.2 s.</summary>
    static List<long> Count(float dt, int step, long cash)
    {
        var f = new FeedbackScene();
        f.Begin();
        f.SuccessRests();
        var shown = new List<long>();
        for (int i = 0; i < 36 * step; i++)
        {
            f.Tick(1, dt);
            if ((i + 1) % step == 0) shown.Add(f.Effect<SuccessSequence>().Cash(cash));
        }
        return shown;
    }

    [Fact]
    public void The_rows_come_in_after_the_count_one_after_another_and_each_best_pops_in_once_its_figure_is_final()
    {
        var f = new FeedbackScene();
        f.Begin();
        var sequence = f.Effect<SuccessSequence>();
        // While the screen fades in, only the cash row is there, at 0.
        Assert.Equal((1f, 0f, 0f, 0f), (sequence.Row(0), sequence.Row(1), sequence.Row(2), sequence.Mark(0)));

        f.SuccessRests();
        const int rows = SuccessSequence.Rows;
        var rowIn = new float[rows];
        var rowFull = new float[rows];
        var markIn = new float[rows];
        var markFull = new float[rows];
        Array.Fill(rowIn, float.NaN); Array.Fill(rowFull, float.NaN); Array.Fill(markIn, float.NaN); Array.Fill(markFull, float.NaN);
        for (int frame = 0; frame <= 120; frame++)
        {
            float t = sequence.elapsed;
            for (int i = 0; i < rows; i++)
            {
                if (float.IsNaN(rowIn[i]) && sequence.Row(i) > 0f) rowIn[i] = t;
                if (float.IsNaN(rowFull[i]) && sequence.Row(i) >= 1f) rowFull[i] = t;
                if (float.IsNaN(markIn[i]) && sequence.Mark(i) > 0f) markIn[i] = t;
                if (float.IsNaN(markFull[i]) && sequence.Mark(i) >= 1f) markFull[i] = t;
            }
            f.Tick();
        }

        Assert.Equal(0f, rowFull[0]);
        Assert.True(markIn[0] >= SuccessSequence.CountSeconds, $"the cash's best came in at {markIn[0]} s, before the count ended");
        for (int i = 1; i < rows; i++)
        {
            Assert.True(rowIn[i] > markIn[i - 1], $"row {i} came in at {rowIn[i]} s, before the row above was final");
            Assert.True(markIn[i] >= rowFull[i], $"row {i}'s best came in at {markIn[i]} s, before the row was in ({rowFull[i]} s)");
        }
        Assert.All(markFull, done => Assert.InRange(done, 0f, SuccessSequence.Seconds + RunnerScene.Dt));

        // "New best!" pops: from nothing, a little past its size, settling on it.
        var sizes = Enumerable.Range(0, 101).Select(k => SuccessSequence.Pop(k / 100f)).ToList();
        Assert.Equal((0f, 1f), (sizes[0], sizes[^1]));
        Assert.InRange(sizes.Max(), 1.05f, 1.2f);
    }

    public static TheoryData<float, float> Pulses => new()
    {
        { At30, 1f },
        { At60, 1f },
        { At30, 0f },    // the game paused
        { At60, 0.25f }, // the game slowed
    };

    [Theory]
    [MemberData(nameof(Pulses))]
    public void The_next_button_pulses_gently_within_its_bounds_on_real_time_whatever_the_time_scale(float dt, float timeScale)
    {
        var f = new FeedbackScene();
        f.Begin();
        f.Tick();
        var laidOut = f.nextButton.rect;
        f.SuccessRests();
        f.scene.time.timeScale = timeScale;
        float from = f.scene.time.unscaledTime;
        float least = float.MaxValue, most = float.MinValue;
        while (f.scene.time.unscaledTime - from < NextPulse.Delay + 3f * NextPulse.Period)
        {
            f.Tick(1, dt);
            float k = f.nextButton.drawScale, since = f.scene.time.unscaledTime - from;
            Assert.InRange(k, 1f, 1f + NextPulse.Swell);
            // The figures come in first: the button waits for them.
            if (since < NextPulse.Delay - dt) Assert.Equal(1f, k);
            else if (since > NextPulse.Delay + NextPulse.Period) { least = MathF.Min(least, k); most = MathF.Max(most, k); }
        }
        Assert.True(most > 1f + NextPulse.Swell * 0.95f && least < 1f + NextPulse.Swell * 0.05f, $"pulsed only between {least} and {most}");
        // Drawn larger only: where it is laid out, and so where a click lands, stays.
        Assert.Equal(laidOut, f.nextButton.rect);
    }

    [Fact]
    public void The_pulse_is_the_same_at_the_same_real_moment_at_30_and_60_frames_a_second_paused_or_not()
    {
        var at30 = Pulse(At30, 1, 1f);
        var at60Paused = Pulse(At60, 2, 0f);
        for (int i = 0; i < at30.Count; i++)
            Assert.True(MathF.Abs(at30[i] - at60Paused[i]) < 1e-3f, $"sample {i}: {at30[i]} at 30 frames a second, {at60Paused[i]} at 60 paused");
    }

    static List<float> Pulse(float dt, int step, float timeScale)
    {
        var f = new FeedbackScene();
        f.Begin();
        f.SuccessRests();
        f.scene.time.timeScale = timeScale;
        var scales = new List<float>();
        for (int i = 0; i < 150 * step; i++)
        {
            f.Tick(1, dt);
            if ((i + 1) % step == 0) scales.Add(f.nextButton.drawScale);
        }
        return scales;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_winning_collision_costs_its_years_but_shows_no_penalty_and_the_landing_says_finish(bool endStarted)
    {
        var f = new FeedbackScene();
        f.run.years.maxDartInd = 10; // room for years above the start
        f.Begin();
        f.run.years.UpdateYear(25);
        f.run.runner.endStarted = endStarted;

        f.board.KnockBack();

        // The rule stands: every knock-back costs 20 years and shakes the camera.
        Assert.Equal(2005, f.run.years.year);
        Assert.NotEqual(System.Numerics.Vector3.Zero, f.camera.shakeOffset);
        // Only the collision that does not end the level reads as a penalty.
        Assert.Equal(!endStarted, f.board.notice.sceneObject.ActiveSelf);
        Assert.Equal(!endStarted, f.Effect<EdgeFlash>().image.sceneObject.ActiveInHierarchy);

        f.Tick(15);
        var finish = f.Effect<FinishWord>().text;
        Assert.Equal(endStarted ? GameState.Completed : GameState.Playing, f.run.game.gameState);
        Assert.Equal(endStarted, finish.showing);
        if (endStarted) Assert.Equal(FinishWord.Word, finish.text.text);
    }
}
