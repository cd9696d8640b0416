namespace Fletch.Engine.Rendering;

/// <summary>
/// The capture of a scene without a window (tests, simulations): it draws and writes nothing and
/// keeps the path of every capture asked for, in order.
/// </summary>
public sealed class HeadlessScreenCapture : IScreenCapture
{
    /// <summary>The folder the names are placed in; empty for the working folder.</summary>
    public string folder = "";

    public readonly List<string> captured = new();

    public bool Capture(string fileName, out string error)
    {
        captured.Add(Path.Combine(folder, fileName));
        error = null;
        return true;
    }
}
