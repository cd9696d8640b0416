using Fletch.Engine.Rendering;

namespace Fletch.Desktop.Platform;

/// <summary>
/// The window's capture for the screenshot key: saves what has been drawn of the current frame as
/// a PNG in the captures folder. A folder that is missing or cannot be written is told at the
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
        error = saver.Save(Path.Combine(folder, fileName));
        return error == null;
    }
}
