namespace Fletch.Engine.Core;

/// <summary>The scene's log at information, warning and error level, fanned out to its sinks.</summary>
public sealed class Log
{
    readonly List<ILogSink> sinks = new();

    public Log(params ILogSink[] initial) => sinks.AddRange(initial);

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    /// <summary>Stops sending lines to <paramref name="sink"/> (a trace that was closed); false when it was not a sink of this log.</summary>
    public bool RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public int ErrorCount { get; private set; }

    public void Info(string message)
    {
        foreach (var s in sinks) s.Write(LogLevel.Information, message);
    }

    /// <summary>Something the player may want to know about that the game carries on through (a bad settings file).</summary>
    public void Warning(string message)
    {
        foreach (var s in sinks) s.Write(LogLevel.Warning, message);
    }

    public void Error(string message)
    {
        ErrorCount++;
        foreach (var s in sinks) s.Write(LogLevel.Error, message);
    }
}
