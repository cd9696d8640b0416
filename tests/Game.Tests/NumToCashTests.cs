// Checks the counter's short cash texts, the long grouped texts and the power texts, with their rounding and unit edges.
using System.Globalization;
using Fletch.Toolkit;

namespace Fletch.Game.Tests;

public class NumToCashTests
{
    [Theory]
    [InlineData(0d, "0", "0", "0")]
    [InlineData(7d, "7", "7", "7")]
    [InlineData(999d, "999", "999", "999")]
    [InlineData(12.7, "12", "12", "12")]
    [InlineData(1000d, "1K", "1K", "1,000")]
    [InlineData(1050d, "1K", "1K", "1,050")]
    [InlineData(1234d, "1.2K", "1.2K", "1,234")]
    [InlineData(1250d, "1.2K", "1.2K", "1,250")]
    [InlineData(1350d, "1.4K", "1.4K", "1,350")]
    [InlineData(1450d, "1.4K", "1.4K", "1,450")] // 1.45 read as 32-bit, then widened, would round up
    [InlineData(9950d, "10K", "10K", "9,950")]
    [InlineData(12345d, "12.3K", "12.3K", "12,345")]
    [InlineData(99999d, "100K", "100K", "99,999")]
    [InlineData(100000d, "0.1M", "100K", "100,000")]
    [InlineData(123456d, "0.1M", "123.4K", "123,456")]
    [InlineData(999999d, "1M", "1000K", "999,999")]
    [InlineData(1234567d, "1.2M", "1.2M", "1,234,567")]
    [InlineData(12345678d, "12.3M", "12.3M", "12,345,678")]
    [InlineData(123456789d, "1.2B", "123.4M", "123,456,789")]
    [InlineData(1234567890d, "12.3B", "1.2B", "1,234,567 K")]
    [InlineData(1234567890123d, "1.2Aa", "1.2T", "1,234,567 M")]
    [InlineData(1e15, "10Ab", "1Aa", "1,000,000 B")]
    [InlineData(1.5e20, "1.5Ae", "150Ab", "150,000,000 T")]
    [InlineData(9.99e63, "99.9Az", "10Aq", "9,990,000 Ao")]
    [InlineData(1e64, null, "10Aq", "10,000,000 Ao")] // past Az for two digits per step
    public void Amounts(double num, string byTwo, string byThree, string longText)
    {
        if (byTwo != null)
            Assert.Equal(byTwo, NumToCash.DisplayFourDigitText(num, 2));
        Assert.Equal(byThree, NumToCash.DisplayFourDigitText(num, 3));
        Assert.Equal(longText, NumToCash.DisplayText(num));
    }

    [Fact]
    public void Negative_zero_shows_as_zero()
    {
        // A total can end as negative zero; it must not show a minus sign.
        Assert.Equal("0", NumToCash.DisplayFourDigitText(-0d, 2));
        Assert.Equal("0", NumToCash.DisplayText(-0d));
    }

    [Theory]
    [InlineData(1234d, 4, "1234")] // too short for "K" when a step is four digits
    [InlineData(1234567d, 4, "1234.6K")] // longest text that still ends in "K"
    [InlineData(12345678d, 4, "12.3M")]
    public void WiderSteps(double num, int index, string expected) =>
        Assert.Equal(expected, NumToCash.DisplayFourDigitText(num, index));

    [Fact]
    public void EveryUnitInOrder()
    {
        // 10^(6 + 2a) lands exactly on unit a with two digits per step.
        var shown = Enumerable.Range(0, 29).Select(a => NumToCash.DisplayFourDigitText(Math.Pow(10, 6 + 2 * a), 2));
        Assert.Equal(
            "1M 1B 1T 1Aa 1Ab 1Ac 1Ad 1Ae 1Af 1Ag 1Ah 1Ai 1Aj 1Ak 1Al 1Am 1An 1Ao 1Ap 1Aq 1Ar 1As 1At 1Au 1Av 1Aw 1Ax 1Ay 1Az",
            string.Join(" ", shown));
    }

    [Theory]
    [InlineData(50, "50")]
    [InlineData(100, "1KW")]
    [InlineData(125, "1.2KW")]
    [InlineData(135, "1.4KW")]
    [InlineData(150, "1.5KW")]
    [InlineData(999, "10KW")]
    [InlineData(1000, "1MW")]
    [InlineData(1150, "1.2MW")]
    [InlineData(12345, "12.MW")]
    [InlineData(123456, "123MW")]
    [InlineData(-5, "-5")]
    public void Power(int val, string expected) =>
        Assert.Equal(expected, NumToCash.DisplayPower(val));

    // A null index means the long form (DisplayText).
    [Theory]
    [InlineData(1e64, 2, "num")]
    [InlineData(1e99, 2, "num")]
    [InlineData(1e99, 3, "num")]
    [InlineData(1e99, null, "num")]
    [InlineData(-1d, 2, "num")]
    [InlineData(-1d, null, "num")]
    [InlineData(0.00005, 2, "num")]
    [InlineData(0.00005, null, "num")]
    [InlineData(double.NaN, 3, "num")]
    [InlineData(double.PositiveInfinity, null, "num")]
    [InlineData(1000d, 1, "index")]
    [InlineData(1000d, -2, "index")]
    public void OutOfRange(double num, int? index, string argument)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() =>
            index is int i ? NumToCash.DisplayFourDigitText(num, i) : NumToCash.DisplayText(num));
        Assert.Equal(argument, error.ParamName);
    }

    [Fact]
    public void IgnoresPlayerCulture()
    {
        // A culture of our own, since invariant globalization allows no named ones.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = comma;
        try
        {
            Assert.Equal("1.2K", NumToCash.DisplayFourDigitText(1234, 2));
            Assert.Equal("1,234,567 K", NumToCash.DisplayText(1234567890));
            Assert.Equal("1.2KW", NumToCash.DisplayPower(125));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
