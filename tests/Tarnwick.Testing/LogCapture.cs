/*
 * Sets the shared Log to Trace with a memory sink attached; the field initializer reads the old
 * level before the constructor changes it, so Dispose can restore it.
 */
using Tarnwick.Platform.Diagnostics;

namespace Tarnwick.Testing;

/// <summary>Keeps what the game logs from its creation until disposed.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly MemoryLogSink sink = new();
    private readonly LogLevel previousLevel = Log.Level;

    public LogCapture()
    {
        Log.Level = LogLevel.Trace;
        Log.AddSink(sink);
    }

    public IReadOnlyList<string> Lines => sink.Lines;

    public void Dispose()
    {
        Log.RemoveSink(sink);
        Log.Level = previousLevel;
    }
}
