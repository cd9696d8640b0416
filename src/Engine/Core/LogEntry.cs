namespace Fletch.Engine.Core;

public readonly record struct LogEntry(LogLevel level, string message)
{
    /// <summary>What a line of this level starts with on the console and in the trace: "error: ", "warning: " or "info: ".</summary>
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Error => "error: ",
        LogLevel.Warning => "warning: ",
        _ => "info: ",
    };

    /// <summary>The line as the console shows it, its level's prefix first.</summary>
    public string line => Prefix(level) + message;
}
