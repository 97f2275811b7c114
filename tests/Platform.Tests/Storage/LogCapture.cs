using Tarnwick.Platform.Diagnostics;

namespace Tarnwick.Platform.Tests.Storage;

/// <summary>Collects what the game logs while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture() => Log.AddSink(Sink);

    public MemoryLogSink Sink { get; } = new();

    public IReadOnlyList<string> Warnings => Sink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToArray();

    public void Dispose() => Log.RemoveSink(Sink);
}
