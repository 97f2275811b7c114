using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Diagnostics;

/// <summary>
/// The one logging facade of the game. Sinks decide what they keep; the facade only skips
/// formatting when nobody listens at that level. Sinks, level and the once-only keys belong to
/// the current runtime: a runtime starts with the sinks and level the process has when it first
/// logs, and sinks added while it is current hear only it.
/// </summary>
public static class Log
{
    private static readonly RuntimeLocal<LogState> Local = new(static start => start is null ? new LogState() : start.Copy());

    private sealed class LogState
    {
        public readonly object Gate = new();
        public ILogSink[] Sinks = { new ConsoleLogSink() };
        public LogLevel Level = LogLevel.Info;
        public readonly HashSet<string> OnceKeys = new();

        public LogState Copy()
        {
            lock (Gate) return new LogState { Sinks = Sinks, Level = Level };
        }
    }

    /// <summary>Lowest level any sink is interested in; set by the host (--verbose lowers it).</summary>
    public static LogLevel Level
    {
        get => Local.Value.Level;
        set => Local.Value.Level = value;
    }

    public static IReadOnlyList<ILogSink> Sinks => Local.Value.Sinks;

    public static void AddSink(ILogSink sink)
    {
        var state = Local.Value;
        lock (state.Gate) state.Sinks = state.Sinks.Append(sink).ToArray();
    }

    public static void RemoveSink(ILogSink sink)
    {
        var state = Local.Value;
        lock (state.Gate) state.Sinks = state.Sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    public static void ClearSinks()
    {
        var state = Local.Value;
        lock (state.Gate) state.Sinks = Array.Empty<ILogSink>();
    }

    public static bool IsEnabled(LogLevel level) => level >= Local.Value.Level;

    public static void Write(LogLevel level, string message)
    {
        var state = Local.Value;
        if (level < state.Level) return;
        var current = state.Sinks;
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
        var state = Local.Value;
        lock (state.Gate)
        {
            if (!state.OnceKeys.Add(key)) return;
        }
        Write(level, message);
    }

    internal static void ResetOnce()
    {
        var state = Local.Value;
        lock (state.Gate) state.OnceKeys.Clear();
    }
}
