using System.Buffers;
using System.Text.Json;

namespace Fletch.Game.Session;

/// <summary>
/// A JSON Lines file written one object at a time through one reused buffer and writer, so a
/// line costs no allocation. Failures come out as <see cref="OutputFileException"/>, one line
/// naming the file.
/// </summary>
public sealed class JsonLinesFile : IDisposable
{
    readonly ArrayBufferWriter<byte> buffer = new(1024);
    readonly Utf8JsonWriter writer;
    readonly Stream stream;
    readonly string what;

    public string path { get; }

    /// <summary>Creates (or empties) the file; <paramref name="what"/> names it in messages ("trace", "recording").</summary>
    public JsonLinesFile(string path, string what) : this(OpenAlone(path, what), path, what) { }

    /// <summary>Writes to a stream already opened (see <see cref="OutputFiles"/>); <paramref name="path"/> names it in messages.</summary>
    public JsonLinesFile(Stream stream, string path, string what)
    {
        this.path = path;
        this.what = what;
        this.stream = stream;
        writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true });
    }

    static Stream OpenAlone(string path, string what)
    {
        var files = new OutputFiles();
        var stream = files.Open(path, what);
        try { files.Empty(); }
        catch (OutputFileException) { files.Abandon(); throw; }
        return stream;
    }

    /// <summary>A writer for the next line, emptied; write one object, then call <see cref="EndLine"/>.</summary>
    public Utf8JsonWriter BeginLine()
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        return writer;
    }

    public void EndLine()
    {
        writer.Flush();
        try
        {
            stream.Write(buffer.WrittenSpan);
            stream.WriteByte((byte)'\n');
        }
        catch (IOException ex)
        {
            throw new OutputFileException($"{path}: cannot write the {what} file: {ex.Message}");
        }
    }

    /// <summary>Writes out what is buffered; the file stays open.</summary>
    public void Flush()
    {
        try { stream.Flush(); }
        catch (IOException ex)
        {
            throw new OutputFileException($"{path}: cannot write the {what} file: {ex.Message}");
        }
    }

    public void Dispose()
    {
        writer.Dispose();
        try { stream.Dispose(); }
        catch (IOException) { }
    }
}
