namespace Fletch.Engine.Core;

/// <summary>
/// Writes every log line to standard error, so standard output stays free for summaries. The
/// default of a scene built without a log (tests, tools); the game's own console is quieter (see
/// the session's <c>TextLogSink</c>).
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) =>
        Console.Error.WriteLine(LogEntry.Prefix(level) + message);
}
