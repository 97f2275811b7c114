namespace Tarnwick.Platform.Runtime;

/// <summary>
/// Completes engine task sources at the frame loop's continuation phase instead of where the work
/// finished. Continuations then run on the main thread at a safe point, and chains such as
/// <c>Task.WhenAll</c> over engine tasks finish in the same frame without a hop through the thread
/// pool, whose timing would make frame counts depend on the machine's load.
/// Outside a frame (start-up code, tests between frames) they complete at once. Task sources used
/// with it are created without RunContinuationsAsynchronously.
/// </summary>
public static class FrameLoopCompletion
{
    public static void SetResult<T>(TaskCompletionSource<T> source, T result)
    {
        if (!TryPost(() => source.TrySetResult(result))) source.TrySetResult(result);
    }

    public static void SetResult(TaskCompletionSource source)
    {
        if (!TryPost(() => source.TrySetResult())) source.TrySetResult();
    }

    public static void SetException<T>(TaskCompletionSource<T> source, Exception error)
    {
        if (!TryPost(() => source.TrySetException(error))) source.TrySetException(error);
    }

    private static bool TryPost(Action complete)
    {
        if (!GameRuntime.HasCurrent) return false;
        var runtime = GameRuntime.Current;
        if (runtime.IsDisposed) return false;
        // On the main thread outside a frame nothing is being iterated: complete at once.
        if (runtime.IsMainThread && !runtime.InFrame) return false;
        runtime.SynchronizationContext.Post(static s => ((Action)s!)(), complete);
        return true;
    }
}
