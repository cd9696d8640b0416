namespace Fletch.Engine.Level;

/// <summary>
/// Reads a level file (levels/FORMAT.md) into a scene that has not begun: environment, assets,
/// templates and scene objects with their components. Every problem of the file is collected;
/// when there is any, a <see cref="LevelLoadException"/> carries all of them and the scene must
/// be thrown away. On success the caller begins the scene.
/// </summary>
public static class LevelLoader
{
    public static void Load(string path, Scene scene, ComponentTypes types)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(types);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            scene.source = path;
            var message = ex is FileNotFoundException or DirectoryNotFoundException
                ? "file not found"
                : $"cannot read the file: {ex.Message}";
            throw new LevelLoadException(new[] { new LevelError(path, 0, "", "", "", message) });
        }
        LoadText(text, path, scene, types);
    }

    public static void LoadText(string yaml, string fileName, Scene scene, ComponentTypes types)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(types);
        if (scene.isRunning) throw new InvalidOperationException("A level loads into a scene that has not begun.");
        var errors = new LevelReader(fileName ?? "", scene, types).Read(yaml ?? "");
        if (errors.Count > 0) throw new LevelLoadException(errors);
    }
}
