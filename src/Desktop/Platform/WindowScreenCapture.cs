using Fletch.Engine.Rendering;

namespace Fletch.Desktop.Platform;

/// <summary>
/// The window's capture for the screenshot key: saves what has been drawn of the current frame as
/// a PNG in the captures folder, never over an earlier picture: a name already taken gets " (2)",
/// " (3)" … before its ".png". A folder that is missing or cannot be written is told at the
/// capture, in one line naming the file and the folder.
/// </summary>
public sealed class WindowScreenCapture : IScreenCapture
{
    readonly ScreenCapture saver = new("screenshot");

    /// <summary>The captures folder: by default the folder the game was started in, or the --captures folder.</summary>
    public string folder;

    public WindowScreenCapture(string folder) => this.folder = folder;

    public bool Capture(string fileName, out string error)
    {
        error = saver.Save(FreePath(folder, fileName));
        return error == null;
    }

    /// <summary>The path in <paramref name="folder"/> for <paramref name="fileName"/>, with " (2)", " (3)" … before its extension while the name is taken.</summary>
    public static string FreePath(string folder, string fileName)
    {
        string path = Path.Combine(folder, fileName);
        string stem = Path.GetFileNameWithoutExtension(fileName), extension = Path.GetExtension(fileName);
        for (int n = 2; File.Exists(path) || Directory.Exists(path); n++)
            path = Path.Combine(folder, $"{stem} ({n}){extension}");
        return path;
    }
}
