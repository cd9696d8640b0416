using Fletch.Engine.Core;

namespace Fletch.Game.Session;

/// <summary>Writes log lines to a text writer (standard error for headless runs).</summary>
public sealed class TextLogSink(TextWriter writer) : ILogSink
{
    public void Write(LogLevel level, string message) =>
        writer.WriteLine(Prefix(level) + message);

    static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Error => "error: ",
        LogLevel.Warning => "warning: ",
        _ => "info: ",
    };
}
