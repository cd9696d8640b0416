using Fletch.Desktop.Cli;

namespace Fletch.Desktop.Tests;

/// <summary>Bad options are refused with one line naming the option, before any window or level is touched.</summary>
[Collection(nameof(InProcessScenes))]
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--frames", "-1", "--frames")]
    [InlineData("--frames", "many", "--frames")]
    [InlineData("--width", "4", "--width")]
    [InlineData("--height", "0", "--height")]
    [InlineData("--screenshot", "shot.jpg", "--screenshot")]
    [InlineData("--no-such-option", "1", "--no-such-option")]
    public void A_bad_window_option_is_one_error_naming_it_and_exit_1(string option, string value, string named)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int exit = new FletchCommandLine(stdout, stderr).Run([option, value]);

        Assert.Equal(1, exit);
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(named, lines[0]);
        Assert.StartsWith("fletch:", lines[0]);
        Assert.Equal("", stdout.ToString());
    }

    [Theory]
    [InlineData(new[] { "simulate", "--dt", "0" }, "--dt")]
    [InlineData(new[] { "simulate", "--frames", "-3" }, "--frames")]
    [InlineData(new[] { "simulate", "--seed", "x" }, "--seed")]
    public void A_bad_simulate_option_is_one_error_naming_it(string[] args, string named)
    {
        var stderr = new StringWriter();

        int exit = new FletchCommandLine(new StringWriter(), stderr).Run(args);

        Assert.NotEqual(0, exit);
        Assert.Contains(named, stderr.ToString().Split('\n')[0]);
    }

    [Fact]
    public void Simulate_plays_the_shipped_level_and_prints_a_summary()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int exit = new FletchCommandLine(stdout, stderr).Run(["simulate", "--frames", "30", "--seed", "7"]);

        Assert.True(exit == 0, stderr.ToString());
        var summary = System.Text.Json.JsonDocument.Parse(stdout.ToString()).RootElement;
        Assert.Equal(30, summary.GetProperty("frames").GetInt32());
        Assert.Equal(7, summary.GetProperty("seed").GetInt32());
    }
}
