using Fletch.Engine.Core;

namespace Fletch.Game.Session;

/// <summary>Writes log lines to a text writer (standard error for headless runs).</summary>
public sealed class TextLogSink(TextWriter writer) : ILogSink
{
    public void Write(LogLevel level, string message) =>
        writer.WriteLine(level == LogLevel.Error ? "error: " + message : "info: " + message);
}
