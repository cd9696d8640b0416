using Fletch.Engine.Core;

namespace Fletch.Game.Session;

/// <summary>
/// Writes log lines to a text writer: the player's console (standard error) of the window and of
/// headless runs. Warnings and errors always; information lines (the seed in use …)
/// only when <paramref name="verbose"/>, which `--verbose` asks for. A trace lists every line
/// logged while frames play, whatever the console shows (see <see cref="TraceWriter"/>).
/// </summary>
public sealed class TextLogSink(TextWriter writer, bool verbose = false) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Information && !verbose) return;
        writer.WriteLine(LogEntry.Prefix(level) + message);
    }
}
