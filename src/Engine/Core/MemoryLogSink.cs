/*
 * Appends each line to a public list, which the queries scan afresh on every call.
 */
namespace Fletch.Engine.Core;

/// <summary>Keeps every log line in memory for tests and run summaries.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public List<LogEntry> Entries { get; } = new();

    public void Write(LogLevel level, string message) => Entries.Add(new LogEntry(level, message));

    public int ErrorCount
    {
        // Counted from Entries on each read, so clearing that list also resets the count.
        get { int n = 0; foreach (var e in Entries) if (e.level == LogLevel.Error) n++; return n; }
    }

    public bool Contains(LogLevel level, string fragment)
    {
        foreach (var e in Entries)
            if (e.level == level && e.message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }
}
