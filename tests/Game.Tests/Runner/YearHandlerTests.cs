using Fletch.Game.Tests.Support;

namespace Fletch.Game.Tests.Runner;

public class YearHandlerTests
{
    [Fact]
    public void Starts_in_band_zero_with_its_model_power_and_labels()
    {
        var s = new RunnerScene();
        s.Tick();
        Assert.Equal(2000, s.years.year);
        Assert.Same(s.models[0], s.runner.curDart);
        Assert.True(s.models[0].sceneObject.ActiveSelf);
        Assert.Equal(5f, s.runner.bulletData.bulletPower);
        Assert.Equal("2000", s.years.prevYearTxt.text);
        Assert.Equal("2010", s.years.nextYearTxt.text);
        Assert.Equal(0f, s.years.progressImg.fillAmount);
    }

    // Bands of 10 years from 2000, cap at band 3, two models only.
    [Theory]
    [InlineData(new[] { 5 }, 2005, 0, 0.5f)]            // within the band: only the bar
    [InlineData(new[] { 10 }, 2010, 1, 0f)]             // exactly the next band's first year moves on
    [InlineData(new[] { 5, 30 }, 2030, 1, 1f)]          // index stops at the last model while the year rises to its cap; bar full
    [InlineData(new[] { 12, -20 }, 2000, 0, 0f)]        // never below the first year
    [InlineData(new[] { -5 }, 2000, 0, 0f)]             // a loss in band 0 changes no model
    [InlineData(new[] { 15, -3 }, 2012, 1, 0.2f)]       // a loss that stays in band 1: only the bar
    public void Years_move_between_bands(int[] changes, int year, int band, float fill)
    {
        var s = new RunnerScene();
        s.Tick();
        foreach (var c in changes) s.years.UpdateYear(c);
        Assert.Equal(year, s.years.year);
        Assert.Equal(band, s.years.band);
        Assert.Same(s.models[band], s.runner.curDart);
        Assert.False(s.models[1 - band].sceneObject.ActiveSelf);
        Assert.Equal(5f + 3f * band, s.runner.bulletData.bulletPower);
        Assert.Equal(fill, s.years.progressImg.fillAmount, 4);
    }

    [Fact]
    public void A_band_change_spins_the_gun_once_and_it_ends_where_it_began()
    {
        var s = new RunnerScene();
        s.Tick();
        var rest = s.gun.node.LocalRotation;
        s.years.UpdateYear(10);
        s.Tick(3);
        Assert.NotEqual(rest, s.gun.node.LocalRotation);
        s.Tick(30);
        // The roll starts and ends at a half turn about up.
        var half = Fletch.Engine.Core.MathUtil.Euler(0, 180, 0);
        Assert.True(Fletch.Engine.Core.MathUtil.Angle(half, s.gun.node.LocalRotation) < 0.5f);
    }
}
