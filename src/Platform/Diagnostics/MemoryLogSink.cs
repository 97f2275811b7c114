/*
 * Collects every message it is given, whatever its level, in arrival order. One lock guards the
 * list, so threads may write while others read.
 */
namespace Tarnwick.Platform.Diagnostics;

/// <summary>Keeps log lines in memory; tests read what the game wrote.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Message)> entries = new();

    public void Write(LogLevel level, string message)
    {
        lock (gate) entries.Add((level, message));
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        // Returns a copy, so a caller can enumerate it while new lines arrive.
        get { lock (gate) return entries.ToArray(); }
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return entries.Select(e => e.Message).ToArray(); }
    }

    public bool Contains(string message)
    {
        // Matches the whole message exactly, not a part of it.
        lock (gate) return entries.Any(e => e.Message == message);
    }

    public int Count(LogLevel level)
    {
        lock (gate) return entries.Count(e => e.Level == level);
    }

    public void Clear()
    {
        lock (gate) entries.Clear();
    }
}
