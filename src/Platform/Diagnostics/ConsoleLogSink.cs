namespace Tarnwick.Platform.Diagnostics;

/// <summary>Writes warnings and errors to stderr and the rest to stdout.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; }

    public ConsoleLogSink(LogLevel minimumLevel = LogLevel.Warning) => MinimumLevel = minimumLevel;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var writer = level >= LogLevel.Warning ? Console.Error : Console.Out;
        writer.WriteLine(message);
    }
}
