using System.Collections.Concurrent;

namespace Tarnwick.Platform.Runtime;

/// <summary>Queues actions from any thread to run on the main thread at the next frame.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly GameRuntime runtime;

    internal MainThreadDispatcher(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The dispatcher of the current runtime.</summary>
    public static MainThreadDispatcher Instance => GameRuntime.Current.Dispatcher;

    /// <summary>Thread-safe: queues an action for the next frame of the main thread.</summary>
    public void Enqueue(Action action) => queue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    public int Pending => queue.Count;

    internal void Drain()
    {
        var n = queue.Count;
        for (var i = 0; i < n && queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { runtime.ReportException(e, "queued main-thread action"); }
        }
    }
}
