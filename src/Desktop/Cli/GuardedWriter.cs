using System.Text;

namespace Fletch.Desktop.Cli;

/// <summary>
/// Standard output or standard error as the command line writes to it: a write that fails (the
/// stream closed, a full device, a reader gone) is kept as <see cref="failure"/> instead of thrown,
/// and every later write is dropped, so a broken terminal ends the run with an exit code and
/// never with a stack trace.
/// </summary>
public sealed class GuardedWriter : TextWriter
{
    readonly TextWriter inner;

    /// <summary>Why the first failed write failed; null while every write went through.</summary>
    public string failure { get; private set; }

    public GuardedWriter(TextWriter inner) => this.inner = inner;

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value)
    {
        if (failure != null) return;
        try { inner.Write(value); }
        catch (Exception ex) when (Failed(ex)) { }
    }

    public override void Write(string value)
    {
        if (failure != null) return;
        try { inner.Write(value); }
        catch (Exception ex) when (Failed(ex)) { }
    }

    public override void Write(char[] buffer, int index, int count)
    {
        if (failure != null) return;
        try { inner.Write(buffer, index, count); }
        catch (Exception ex) when (Failed(ex)) { }
    }

    // Whole lines go to the stream in one write.
    public override void WriteLine(string value)
    {
        if (failure != null) return;
        try { inner.WriteLine(value); }
        catch (Exception ex) when (Failed(ex)) { }
    }

    public override void Flush()
    {
        if (failure != null) return;
        try { inner.Flush(); }
        catch (Exception ex) when (Failed(ex)) { }
    }

    /// <summary>Keeps the reason of a failed write; false for exceptions that are not about the stream.</summary>
    bool Failed(Exception ex)
    {
        if (ex is not (IOException or UnauthorizedAccessException or ObjectDisposedException)) return false;
        // A closed stream comes as "access denied" around the system's own reason.
        failure = ex.InnerException?.Message ?? ex.Message;
        return true;
    }
}
