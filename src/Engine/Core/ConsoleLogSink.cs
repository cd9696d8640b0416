namespace Fletch.Engine.Core;

/// <summary>Writes log lines to standard error, so standard output stays free for summaries.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) =>
        Console.Error.WriteLine(level == LogLevel.Error ? "error: " + message : "info: " + message);
}
