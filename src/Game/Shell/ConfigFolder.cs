namespace Fletch.Game.Shell;

/// <summary>
/// Where the player's settings and records live: <c>$XDG_CONFIG_HOME/fletch/</c>, else
/// <c>~/.config/fletch/</c>. The environment is read in one place so that everything else takes
/// the folder as a value (tests hand it a temporary one).
/// </summary>
public static class ConfigFolder
{
    /// <summary>The folder from the two variables; a relative or empty XDG_CONFIG_HOME is ignored, as the XDG rules ask.</summary>
    public static string Resolve(string xdgConfigHome, string home)
    {
        if (!string.IsNullOrEmpty(xdgConfigHome) && Path.IsPathRooted(xdgConfigHome)) return Path.Combine(xdgConfigHome, "fletch");
        return Path.Combine(home ?? "", ".config", "fletch");
    }

    /// <summary>The folder for this process's environment.</summary>
    public static string FromEnvironment() =>
        Resolve(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"),
            Environment.GetEnvironmentVariable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
}
