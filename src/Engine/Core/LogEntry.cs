namespace Fletch.Engine.Core;

public readonly record struct LogEntry(LogLevel level, string message);
