using System.Buffers;
using System.Text.Json;

namespace Fletch.Game.Session;

/// <summary>
/// A JSON Lines file written one object at a time through one reused buffer and writer, so a
/// line costs no allocation. Whole lines gather in memory and go to the file together, at least
/// once a second and whenever <see cref="PendingLimit"/> bytes wait: a process that dies between
/// two writes leaves a file of whole lines, at most a second short. Failures come out as
/// <see cref="OutputFileException"/>, one line naming the file.
/// </summary>
public sealed class JsonLinesFile : IDisposable
{
    /// <summary>Bytes of whole lines held before they are written out, whatever the time.</summary>
    public const int PendingLimit = 1 << 16;

    /// <summary>The longest whole lines wait in memory.</summary>
    public static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(1);

    readonly ArrayBufferWriter<byte> buffer = new(1024);
    readonly ArrayBufferWriter<byte> pending = new(PendingLimit + 1024);
    long lastWrite = System.Diagnostics.Stopwatch.GetTimestamp();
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
        WarmNumberFormats();
    }

    /// <summary>
    /// Writes numbers of every shape once, into nothing: the formatter makes the signs it writes
    /// (a minus, an exponent's plus) on their first use, and this way that happens with the file's
    /// opening rather than in the frame that first writes such a number.
    /// </summary>
    static void WarmNumberFormats()
    {
        Span<byte> scratch = stackalloc byte[64];
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        foreach (float f in stackalloc float[] { -1.5e-7f, 1.5e20f, -1.5e20f, -0.5f })
            f.TryFormat(scratch, out _, default, invariant);
        foreach (double d in stackalloc double[] { -1.5e-7, 1.5e20, -1.5e20, -0.5 })
            d.TryFormat(scratch, out _, default, invariant);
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
        var line = buffer.WrittenSpan;
        var into = pending.GetSpan(line.Length + 1);
        line.CopyTo(into);
        into[line.Length] = (byte)'\n';
        pending.Advance(line.Length + 1);
        if (pending.WrittenCount >= PendingLimit || System.Diagnostics.Stopwatch.GetElapsedTime(lastWrite) >= FlushInterval) Flush();
    }

    /// <summary>Writes out every whole line held so far; the file stays open.</summary>
    public void Flush()
    {
        lastWrite = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            if (pending.WrittenCount > 0) stream.Write(pending.WrittenSpan);
            pending.ResetWrittenCount();
            stream.Flush();
        }
        catch (IOException ex)
        {
            pending.ResetWrittenCount();
            throw new OutputFileException($"{path}: cannot write the {what} file: {ex.Message}");
        }
    }

    /// <summary>Writes out what it can of the lines held, then closes the file; a failure here is not reported again.</summary>
    public void Dispose()
    {
        try { Flush(); }
        catch (OutputFileException) { }
        catch (ObjectDisposedException) { }
        writer.Dispose();
        try { stream.Dispose(); }
        catch (IOException) { }
    }
}
