using Fletch.Game.Shell;

namespace Fletch.Game.Tests.Shell;

public sealed class ConfigFolderTests
{
    [Theory]
    [InlineData("/tmp/cfg", "/home/ann", "/tmp/cfg/fletch")]
    [InlineData(null, "/home/ann", "/home/ann/.config/fletch")]
    [InlineData("", "/home/ann", "/home/ann/.config/fletch")]
    // A relative XDG_CONFIG_HOME is to be ignored, not taken from wherever the game was started.
    [InlineData("cfg", "/home/ann", "/home/ann/.config/fletch")]
    public void The_folder_comes_from_XDG_CONFIG_HOME_else_the_home_folder(string xdg, string home, string expected) =>
        Assert.Equal(expected, ConfigFolder.Resolve(xdg, home));
}
