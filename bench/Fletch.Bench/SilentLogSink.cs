using Fletch.Engine.Core;

namespace Fletch.Bench;

/// <summary>Counts log lines instead of printing them, so printing does not show up in the figures.</summary>
public sealed class SilentLogSink : ILogSink
{
    public int lines;
    public int errors;

    public void Write(LogLevel level, string message)
    {
        lines++;
        if (level == LogLevel.Error) errors++;
    }
}
