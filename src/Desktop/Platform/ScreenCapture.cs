using Raylib_cs;

namespace Fletch.Desktop.Platform;

/// <summary>
/// Saves what has been drawn so far in this frame to a PNG at exactly the given path (raylib's own
/// screenshot call keeps only the file name and writes to the working folder). The picture goes
/// to a temporary file beside it first, is checked to be a whole PNG (raylib's writer does not
/// notice a full disk), and only then takes the name, so a failed save keeps the earlier file.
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

        // raylib picks the format by the name's ending, so the temporary name ends in .png too.
        var temp = Path.Combine(folder ?? "", $".{Path.GetFileName(full)}.{Environment.ProcessId}.part.png");
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool written;
        // raylib reports a failed write on standard output as well; keep it quiet, the line below says it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { written = Raylib.ExportImage(image, temp); }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.UnloadImage(image);
        }
        string problem = !written ? WhyNotWritable(temp) : !IsWholePng(temp) ? "the disk is full or the file was cut short" : null;
        if (problem == null)
        {
            try
            {
                File.Move(temp, full, overwrite: true);
                return null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = ex.Message;
            }
        }
        try { File.Delete(temp); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return $"{label}: cannot write '{path}': {problem}";
    }

    static readonly byte[] PngSignature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
    static readonly byte[] PngEnd = { 0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82 };

    /// <summary>Whether the file starts as a PNG does and ends with its closing chunk: a cut-short write does not.</summary>
    public static bool IsWholePng(string file)
    {
        try
        {
            using var f = new FileStream(file, FileMode.Open, FileAccess.Read);
            if (f.Length < PngSignature.Length + PngEnd.Length) return false;
            Span<byte> head = stackalloc byte[8], tail = stackalloc byte[12];
            f.ReadExactly(head);
            f.Seek(-PngEnd.Length, SeekOrigin.End);
            f.ReadExactly(tail);
            return head.SequenceEqual(PngSignature) && tail.SequenceEqual(PngEnd);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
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
