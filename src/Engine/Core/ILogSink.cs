/*
 * Takes each message from Log synchronously, within the logging call.
 */
namespace Fletch.Engine.Core;

public interface ILogSink
{
    void Write(LogLevel level, string message);
}
