/*
 * Names log levels; the numbers don't rank severity: Warning (2) exceeds Error (1).
 */
namespace Fletch.Engine.Core;

public enum LogLevel { Information, Error, Warning }
