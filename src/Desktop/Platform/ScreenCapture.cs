using Raylib_cs;

namespace Fletch.Desktop.Platform;

/// <summary>
/// Saves what has been drawn so far in this frame to a PNG at exactly the given path (raylib's own
/// screenshot call keeps only the file name and writes to the working folder).
/// </summary>
public sealed class ScreenCapture
{
    readonly string label;

    /// <param name="label">Starts every error line, saying what asked for the picture.</param>
    public ScreenCapture(string label = "fletch: --screenshot") => this.label = label;

    /// <summary>Null on success; otherwise one line saying why the file could not be written.</summary>
    public string Save(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{label}: '{path}' is not a usable file name";
        }
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            return $"{label}: cannot write '{path}': the folder '{folder}' does not exist";

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool written;
        // raylib reports a failed write on standard output as well; keep it quiet, the line below says it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { written = Raylib.ExportImage(image, full); }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.UnloadImage(image);
        }
        if (written) return null;
        return $"{label}: cannot write '{path}': {WhyNotWritable(full)}";
    }

    static string WhyNotWritable(string full)
    {
        bool existed = File.Exists(full);
        try
        {
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed) File.Delete(full);
            return "the image could not be encoded";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }
}
