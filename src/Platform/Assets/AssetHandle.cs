using System.Runtime.CompilerServices;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Assets;

/// <summary>
/// One request to the <see cref="AssetLoader"/>: poll it, register a completion callback, or await it.
/// Callbacks and awaited continuations run on the main thread.
/// </summary>
public abstract class AssetHandle
{
    internal AssetHandle(string address) => Address = address;

    public string Address { get; }

    public AssetStatus Status { get; private protected set; }

    public bool IsDone => Status != AssetStatus.None;

    public bool Succeeded => Status == AssetStatus.Succeeded;

    /// <summary>Why the request failed; null while loading and on success.</summary>
    public Exception? OperationException { get; private protected set; }

    /// <summary>True once the handle has been given back to the loader (instance released or scene unloaded).</summary>
    public bool IsReleased { get; internal set; }

    internal abstract void Fail(Exception error);

    public override string ToString() => $"{GetType().Name}({Address}, {Status})";
}

/// <summary>A request whose result is a <typeparamref name="T"/> (a loaded scene or a new scene object).</summary>
public sealed class AssetHandle<T> : AssetHandle where T : class
{
    private readonly TaskCompletionSource<T> completion = new();
    private List<Action<AssetHandle<T>>>? callbacks;

    internal AssetHandle(string address) : base(address) { }

    /// <summary>The loaded scene or the new object; null until the request succeeded.</summary>
    public T? Result { get; private set; }

    /// <summary>Completes with the result, or faults with the error that failed the request.</summary>
    public Task<T> Task => completion.Task;

    public TaskAwaiter<T> GetAwaiter() => completion.Task.GetAwaiter();

    /// <summary>Called once when the request completes (at once when it already has), on the main thread.</summary>
    public event Action<AssetHandle<T>> Completed
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            if (IsDone)
            {
                Invoke(value);
                return;
            }
            (callbacks ??= new List<Action<AssetHandle<T>>>(1)).Add(value);
        }
        remove => callbacks?.Remove(value);
    }

    internal void Succeed(T result)
    {
        if (IsDone) return;
        Result = result;
        Status = AssetStatus.Succeeded;
        FrameLoopCompletion.SetResult(completion, result);
        RaiseCompleted();
    }

    internal override void Fail(Exception error)
    {
        if (IsDone) return;
        OperationException = error;
        Status = AssetStatus.Failed;
        // Nobody may await a failed handle (the status says it all): keep the fault from being reported as unobserved.
        _ = completion.Task.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        FrameLoopCompletion.SetException(completion, error);
        RaiseCompleted();
    }

    private void RaiseCompleted()
    {
        var list = callbacks;
        callbacks = null;
        if (list is null) return;
        foreach (var callback in list) Invoke(callback);
    }

    private void Invoke(Action<AssetHandle<T>> callback)
    {
        try { callback(this); }
        catch (Exception e) { AssetLoader.ReportCallbackFailure(e, Address); }
    }
}
