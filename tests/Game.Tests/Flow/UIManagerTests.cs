/*
 * Checks the result screens, the damage notice and the Next button by stepping a scene in fixed
 * frames of Dt. Most tests take a begun BoardScene from Started, call GameCompleted,
 * ShowDamageYear or Next directly, then compare alpha or position frame by frame with the game's
 * own popCurve, so the expected values follow whatever curve the scene holds. The last test runs a
 * whole GameSession on the shipped level instead, because only there can a reload replace the
 * scene and the static instances be checked afterwards.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.UI;
using Fletch.Game.Flow;
using Fletch.Game.Runner;
using Fletch.Game.Session;
using Fletch.Game.Tests.Session;
using Fletch.Game.Tests.Support;

namespace Fletch.Game.Tests.Flow;

public class UIManagerTests
{
    const float Dt = RunnerScene.Dt;

    static BoardScene Started()
    {
        var s = new BoardScene();
        s.Begin();
        return s;
    }

    /// <summary>Ticks until the group shows (at most <paramref name="within"/> seconds) and returns the seconds it took.</summary>
    static float TickUntilShown(BoardScene s, CanvasGroup group, float within)
    {
        // Time is read from the scene's clock, so the result is a whole number of frames and is 0
        // when the group already shows. The limit is tested before each tick, which ends the loop
        // for a group that never opens; the 1e-4 absorbs rounding in the summed time.
        float from = s.scene.time.time;
        while (!group.sceneObject.ActiveSelf)
        {
            Assert.True(s.scene.time.time - from <= within + 1e-4f, $"{group.sceneObject.name} did not show within {within} s");
            s.run.Tick();
        }
        return s.scene.time.time - from;
    }

    // ---------- result screens ----------

    [Fact]
    public void Success_completes_at_once_and_the_screen_fades_in_along_the_curve_two_seconds_later()
    {
        var s = Started();
        s.game.GameCompleted(true, 2f);
        Assert.Equal(GameState.Completed, s.game.gameState);
        Assert.False(s.success.sceneObject.ActiveSelf);

        float waited = TickUntilShown(s, s.success, 2f + Dt);
        // The wait ends on a frame boundary, so it may run up to one frame past 2 seconds; the
        // extra hundredth of a frame allows for float rounding.
        Assert.InRange(waited, 2f - Dt / 2, 2f + Dt * 1.01f);

        // Half a second of fade, its alpha the curve's value at the progress.
        for (int k = 1; k <= 15; k++)
        {
            // The first check comes before any further tick, so the frame that shows the screen
            // must already have taken one fade step. Progress is 2 × k × Dt: 0.2 at k = 3 with 30
            // frames a second, and 1 at k = 15.
            Assert.Equal(s.game.popCurve.Evaluate(MathF.Min(1f, 2f * k * Dt)), s.success.alpha, 4);
            s.run.Tick();
        }
        Assert.Equal(1f, s.success.alpha, 4);
        // Two more seconds show that the screen stays open after its fade and that the other one
        // does not follow late.
        s.run.Tick(60);
        Assert.True(s.success.sceneObject.ActiveSelf);
        Assert.False(s.failure.sceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Failure_opens_only_the_failure_screen_after_the_delay(float delay)
    {
        var s = Started();
        s.game.GameCompleted(false, delay);
        Assert.Equal(GameState.Failed, s.game.gameState);

        float waited = TickUntilShown(s, s.failure, delay + Dt);
        Assert.InRange(waited, delay - Dt / 2, delay + Dt * 1.01f);
        // Ninety frames outlast the half-second fade, so alpha must have settled at 1.
        s.run.Tick(90);
        Assert.Equal(1f, s.failure.alpha, 4);
        Assert.False(s.success.sceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_second_call_sets_the_state_again_and_both_screens_open(bool first, bool second)
    {
        var s = Started();
        s.game.GameCompleted(first, 1f);
        s.game.GameCompleted(second, 1.5f);
        // The later call decides the state at once, while both delays are still running.
        Assert.Equal(second ? GameState.Completed : GameState.Failed, s.game.gameState);

        var (early, late) = first ? (s.success, s.failure) : (s.failure, s.success);
        TickUntilShown(s, early, 1f + Dt);
        Assert.False(late.sceneObject.ActiveSelf);
        // Both delays count from the same moment, so once the 1-second screen shows, the
        // 1.5-second one has only half a second left.
        TickUntilShown(s, late, 0.5f + Dt);
        s.run.Tick(30);
        Assert.Equal((1f, 1f), (early.alpha, late.alpha));
    }

    // ---------- damage notice ----------

    [Fact]
    public void The_damage_notice_reads_the_years_rises_100_units_from_its_rest_along_the_curve_and_hides()
    {
        var s = Started();
        var rest = BoardScene.NoticeRest;
        // The second round proves that a notice starts from its rest position, not from the spot
        // 100 units higher where the first one ended.
        for (int notice = 0; notice < 2; notice++)
        {
            s.ui.ShowDamageYear(-20);
            Assert.Equal("-20\nYears", s.notice.text);
            // At k = 0 no tick has run since the call, so ShowDamageYear itself must show the text
            // and place it; each tick then moves it one step along the curve.
            for (int k = 0; k < 15; k++)
            {
                Assert.True(s.notice.sceneObject.ActiveSelf);
                float rise = 100f * MathUtil.Clamp01(s.game.popCurve.Evaluate(2f * k * Dt));
                Assert.Equal(rest.X, s.noticeRect.anchoredPosition.X);
                Assert.Equal(rest.Y + rise, s.noticeRect.anchoredPosition.Y, 3);
                s.run.Tick();
            }
            // The loop's 15th tick brings progress to 1, and the notice is hidden by the tick
            // after it, keeping its raised position.
            s.run.Tick();
            Assert.False(s.notice.sceneObject.ActiveSelf);
            Assert.Equal(rest + new Vector2(0, 100), s.noticeRect.anchoredPosition);
            s.run.Tick(10);
        }
    }

    [Fact]
    public void A_second_notice_within_half_a_second_starts_again_from_rest()
    {
        var s = Started();
        var rest = BoardScene.NoticeRest;
        s.ui.ShowDamageYear(-20);
        // Eight frames bring progress to about 0.53, far enough up for a return to rest to be
        // noticeable.
        s.run.Tick(8);
        Assert.True(s.noticeRect.anchoredPosition.Y > rest.Y + 20f);

        s.ui.ShowDamageYear(-20);
        Assert.Equal(rest, s.noticeRect.anchoredPosition);
        Assert.True(s.notice.sceneObject.ActiveSelf);
        // A first rise still running would put the notice at the progress of frames 9 to 12, so
        // these checks also show that only the new rise moves it.
        for (int k = 1; k <= 4; k++)
        {
            s.run.Tick();
            float rise = 100f * MathUtil.Clamp01(s.game.popCurve.Evaluate(2f * k * Dt));
            Assert.Equal(rest.Y + rise, s.noticeRect.anchoredPosition.Y, 3);
        }

        s.run.Tick(30);
        Assert.False(s.notice.sceneObject.ActiveSelf);
        Assert.Equal(rest + new Vector2(0, 100), s.noticeRect.anchoredPosition);
    }

    // ---------- Next ----------

    [Theory]
    [InlineData(GameState.Playing)]
    [InlineData(GameState.Completed)]
    public void Next_asks_for_the_level_again_whatever_the_state(GameState state)
    {
        var s = Started();
        // No tick follows, so Next is called before any result screen has had a frame to open.
        if (state != GameState.Playing) s.game.GameCompleted(true, 0f);
        Assert.False(s.scene.reloadRequested);
        s.ui.Next();
        Assert.True(s.scene.reloadRequested);
        Assert.Equal(1, s.scene.Count(RunEvent.ButtonPressed));
    }

    [Fact]
    public void Next_on_the_success_screen_of_the_shipped_level_starts_the_level_afresh()
    {
        var session = new GameSession(ShippedLevelTests.LevelPath(), seed: 1, new Log(new MemoryLogSink()));
        for (int i = 0; i < 30; i++) session.Tick(Dt);
        var old = session.scene;
        // Cash, year and state are all moved off their start values below, so that the checks
        // after the reload can tell a fresh level from the old one.
        int initialYear = YearHandler.instance.initialYear;
        GameManager.instance.CollectCash(30);
        YearHandler.instance.UpdateYear(15);
        GameManager.instance.GameCompleted(true, 0f);
        for (int i = 0; i < 30; i++) session.Tick(Dt);
        Assert.NotEqual("0", GameManager.instance.totalCoinTxt.text);

        // The player taps "Next" where the success screen shows it.
        var button = UIManager.instance.successGroup.sceneObject.GetComponentInChildren<UIButton>();
        Assert.NotNull(button);
        var r = button.GetComponent<UIRect>().rect;
        // The click is the centre of the button's drawn rectangle, and the next Tick must handle
        // both the press and the reload it asks for.
        session.scene.input.Feed(new Fletch.Engine.Input.InputFrame { click = new Vector2(r.x + r.width / 2, r.y + r.height / 2) });
        session.Tick(Dt);
        Assert.Equal(1, session.reloads);
        Assert.NotSame(old, session.scene);

        // The new scene gets one frame before it is read. The static instances must then belong to
        // it, or the checks below would be reading the old level.
        session.Tick(Dt);
        Assert.Same(session.scene, GameManager.instance.sceneObject.scene);
        Assert.Equal(GameState.Playing, GameManager.instance.gameState);
        Assert.Equal(0d, GameManager.instance.cashVal);
        Assert.Equal("0", GameManager.instance.totalCoinTxt.text);
        Assert.Equal(initialYear, YearHandler.instance.year);
        Assert.False(UIManager.instance.successGroup.sceneObject.ActiveSelf);
        // A request still set here would load the level again.
        Assert.False(session.scene.reloadRequested);
    }
}
