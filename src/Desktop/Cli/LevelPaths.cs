namespace Fletch.Desktop.Cli;

/// <summary>Where the shipped level and the bundled assets are: next to the executable, else below the working folder.</summary>
public sealed class LevelPaths
{
    public string DefaultLevel()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "levels", "level1.yaml");
        if (File.Exists(beside)) return beside;
        var local = Path.Combine("levels", "level1.yaml");
        return File.Exists(local) ? local : beside;
    }

    public string Font() => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf");
}
