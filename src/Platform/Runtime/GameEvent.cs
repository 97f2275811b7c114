namespace Tarnwick.Platform.Runtime;

/// <summary>
/// A multicast notification without payload. Handlers run in subscription order over a snapshot
/// taken when the raise starts; a handler subscribed twice runs twice; removing takes out the
/// most recent matching subscription; a handler that throws is logged and the rest still run.
/// A handler whose target is a destroyed game object or component (once the destroy has taken
/// effect at the end of its frame) is no longer called, and is dropped at the next change of the
/// list. Only handlers that are methods of the object itself count: subscribe behaviours with
/// method groups (<c>e.Add(OnArrived)</c>). A lambda's target is its closure, not the behaviour
/// that wrote it, so a lambda stays subscribed until it is removed.
/// </summary>
public sealed class GameEvent
{
    private HandlerList<Action> list;

    public int Count => list.Count;

    public void Add(Action handler) => list.Add(handler);

    public bool Remove(Action handler) => list.Remove(handler);

    /// <summary>Removes every subscription whose handler belongs to <paramref name="subscriber"/>.</summary>
    public int RemoveAllOf(object subscriber) => list.RemoveAllOf(subscriber);

    public void Clear() => list.Clear();

    public void Raise()
    {
        var snapshot = list.Snapshot;
        for (var i = 0; i < snapshot.Length; i++)
        {
            if (HandlerList<Action>.IsGone(snapshot[i])) continue;
            try { snapshot[i](); }
            catch (Exception e) { HandlerFailures.Report(e, snapshot[i]); }
        }
    }
}

/// <summary>A multicast notification with one payload; same rules as <see cref="GameEvent"/>.</summary>
public sealed class GameEvent<T>
{
    private HandlerList<Action<T>> list;

    public int Count => list.Count;

    public void Add(Action<T> handler) => list.Add(handler);

    public bool Remove(Action<T> handler) => list.Remove(handler);

    public int RemoveAllOf(object subscriber) => list.RemoveAllOf(subscriber);

    public void Clear() => list.Clear();

    public void Raise(T value)
    {
        var snapshot = list.Snapshot;
        for (var i = 0; i < snapshot.Length; i++)
        {
            if (HandlerList<Action<T>>.IsGone(snapshot[i])) continue;
            try { snapshot[i](value); }
            catch (Exception e) { HandlerFailures.Report(e, snapshot[i]); }
        }
    }
}

/// <summary>Copy-on-write list of handlers: raising reads an immutable array, so it never allocates.</summary>
internal struct HandlerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate[]? handlers;

    public readonly int Count => handlers?.Length ?? 0;

    public readonly TDelegate[] Snapshot => handlers ?? Array.Empty<TDelegate>();

    /// <summary>A handler of an object that has been destroyed.</summary>
    public static bool IsGone(TDelegate handler) => handler.Target is EngineObject { IsDestroyed: true };

    public void Add(TDelegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        DropGone();
        var old = handlers ?? Array.Empty<TDelegate>();
        var next = new TDelegate[old.Length + 1];
        Array.Copy(old, next, old.Length);
        next[^1] = handler;
        handlers = next;
    }

    public bool Remove(TDelegate? handler)
    {
        DropGone();
        if (handler is null || handlers is null) return false;
        for (var i = handlers.Length - 1; i >= 0; i--)
        {
            if (!handlers[i].Equals(handler)) continue;
            var next = new TDelegate[handlers.Length - 1];
            Array.Copy(handlers, 0, next, 0, i);
            Array.Copy(handlers, i + 1, next, i, handlers.Length - i - 1);
            handlers = next.Length == 0 ? null : next;
            return true;
        }
        return false;
    }

    public int RemoveAllOf(object subscriber)
    {
        if (handlers is null) return 0;
        var kept = handlers.Where(h => !ReferenceEquals(h.Target, subscriber)).ToArray();
        var removed = handlers.Length - kept.Length;
        handlers = kept.Length == 0 ? null : kept;
        return removed;
    }

    public void Clear() => handlers = null;

    // The list is copied on every change anyway; leaving destroyed subscribers out then lets them be collected.
    private void DropGone()
    {
        if (handlers is null) return;
        var gone = 0;
        for (var i = 0; i < handlers.Length; i++)
        {
            if (IsGone(handlers[i])) gone++;
        }
        if (gone == 0) return;
        var kept = new TDelegate[handlers.Length - gone];
        var k = 0;
        for (var i = 0; i < handlers.Length; i++)
        {
            if (!IsGone(handlers[i])) kept[k++] = handlers[i];
        }
        handlers = kept.Length == 0 ? null : kept;
    }
}

internal static class HandlerFailures
{
    public static void Report(Exception e, Delegate handler)
    {
        var context = $"event handler {handler.Method.DeclaringType?.Name}.{handler.Method.Name}";
        if (GameRuntime.HasCurrent) GameRuntime.Current.ReportException(e, context);
        else Diagnostics.Log.Exception(e, context);
    }
}
