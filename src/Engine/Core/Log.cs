namespace Fletch.Engine.Core;

/// <summary>The scene's log at information and error level, fanned out to its sinks.</summary>
public sealed class Log
{
    readonly List<ILogSink> sinks = new();

    public Log(params ILogSink[] initial) => sinks.AddRange(initial);

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public int ErrorCount { get; private set; }

    public void Info(string message)
    {
        foreach (var s in sinks) s.Write(LogLevel.Information, message);
    }

    public void Error(string message)
    {
        ErrorCount++;
        foreach (var s in sinks) s.Write(LogLevel.Error, message);
    }
}
