/*
 * Receives log messages with their level; each sink may filter further.
 */
namespace Tarnwick.Platform.Diagnostics;

public interface ILogSink
{
    void Write(LogLevel level, string message);
}
