using System.Collections.Concurrent;

namespace Tarnwick.Platform.Runtime;

/// <summary>
/// Runs awaited continuations on the main thread, inside the frame, so async game code never
/// touches game state from another thread.
/// </summary>
public sealed class FrameLoopSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private readonly GameRuntime runtime;

    internal FrameLoopSynchronizationContext(GameRuntime runtime) => this.runtime = runtime;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (runtime.IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        queue.Enqueue((_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null));
        done.Wait();
        if (error is not null) throw new InvalidOperationException("A callback sent to the main thread failed.", error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call; what those continuations queue runs next frame.</summary>
    internal void Drain()
    {
        var n = queue.Count;
        for (var i = 0; i < n && queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception e) { runtime.ReportException(e, "awaited continuation"); }
        }
    }
}
