namespace Tarnwick.Platform.Diagnostics;

/// <summary>
/// The one logging facade of the game. Sinks decide what they keep; the facade only skips
/// formatting when nobody listens at that level.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = { new ConsoleLogSink() };
    private static readonly HashSet<string> OnceKeys = new();

    /// <summary>Lowest level any sink is interested in; set by the host (--verbose lowers it).</summary>
    public static LogLevel Level { get; set; } = LogLevel.Info;

    public static IReadOnlyList<ILogSink> Sinks => sinks;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = sinks.Append(sink).ToArray();
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    public static void ClearSinks()
    {
        lock (Gate) sinks = Array.Empty<ILogSink>();
    }

    public static bool IsEnabled(LogLevel level) => level >= Level;

    public static void Write(LogLevel level, string message)
    {
        if (level < Level) return;
        var current = sinks;
        foreach (var sink in current)
        {
            try { sink.Write(level, message); }
            catch (IOException) { /* a full disk must not take the game down */ }
        }
    }

    public static void Trace(string message) => Write(LogLevel.Trace, message);
    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context is null ? exception.ToString() : $"{context}: {exception}");

    /// <summary>Writes a message only the first time its key is seen (missing keys, fallbacks).</summary>
    public static void Once(LogLevel level, string key, string message)
    {
        lock (Gate)
        {
            if (!OnceKeys.Add(key)) return;
        }
        Write(level, message);
    }

    internal static void ResetOnce()
    {
        lock (Gate) OnceKeys.Clear();
    }
}
