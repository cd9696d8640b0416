namespace Fletch.Engine.Core;

/// <summary>Writes log lines to standard error, so standard output stays free for summaries.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) =>
        Console.Error.WriteLine(Prefix(level) + message);

    static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Error => "error: ",
        LogLevel.Warning => "warning: ",
        _ => "info: ",
    };
}
