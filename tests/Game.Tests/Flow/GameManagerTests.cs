/*
 * Plays a RunnerScene through its first tick, then reads the game manager's start values or pays
 * cash in through CollectCash. Each payment must add to cashVal and rewrite the counter text in
 * the same call, as no tick runs between the payment and the check.
 */
using Fletch.Game.Flow;
using Fletch.Game.Tests.Support;

namespace Fletch.Game.Tests.Flow;

public class GameManagerTests
{
    [Fact]
    public void Starts_with_zero_cash_a_counter_of_0_and_the_frame_rate_set()
    {
        var s = new RunnerScene();
        s.Tick();
        Assert.Equal(0d, s.game.cashVal);
        Assert.Equal("0", s.game.totalCoinTxt.text);
        Assert.Equal(30, s.scene.time.targetFrameRate);
        Assert.Same(s.game, GameManager.instance);
        Assert.True(s.logSink.Contains(Fletch.Engine.Core.LogLevel.Information, "publisher SDK"));
    }

    /// <summary>
    /// The text follows the running sum, not the last payment: 999 + 1 = 1000 reads "1K", and 1234
    /// + 0 still reads "1.2K".
    /// </summary>
    [Theory]
    [InlineData(new double[] { 10, 10, 10 }, "30")]
    [InlineData(new double[] { 999, 1 }, "1K")]
    [InlineData(new double[] { 1234, 0 }, "1.2K")]
    public void Collecting_cash_renews_the_counter(double[] payments, string shown)
    {
        var s = new RunnerScene();
        s.Tick();
        foreach (var p in payments)
        {
            s.game.totalCoinTxt.text = "stale";
            s.game.CollectCash(p);
            Assert.NotEqual("stale", s.game.totalCoinTxt.text); // renewed on every call, also for 0
        }
        Assert.Equal(shown, s.game.totalCoinTxt.text);
    }

    [Fact]
    public void Cash_still_adds_up_after_the_level_ended()
    {
        var s = new RunnerScene();
        s.Tick();
        s.game.gameState = GameState.Completed;
        s.game.CollectCash(10);
        Assert.Equal(10d, s.game.cashVal);
        Assert.Equal("10", s.game.totalCoinTxt.text);
    }
}
