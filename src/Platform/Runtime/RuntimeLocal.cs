namespace Tarnwick.Platform.Runtime;

/// <summary>
/// State that belongs to the current runtime rather than to the process, so two runtimes side by
/// side (a test and a bot) never see each other's. Outside any runtime (start-up, tools) the
/// process-wide value is used; a runtime makes its own copy of it on first use, so what the host
/// sets up before creating the runtime carries over, and nothing changed afterwards leaks back.
/// </summary>
public sealed class RuntimeLocal<T> where T : class
{
    private readonly Func<T?, T> create;
    private readonly object gate = new();
    private T? processWide;

    /// <param name="create">Makes the state; its argument is the process-wide state to start from, or null when the process-wide one itself is made.</param>
    public RuntimeLocal(Func<T?, T> create)
    {
        this.create = create;
        Slot = GameRuntime.NextLocalSlot();
    }

    internal int Slot { get; }

    /// <summary>The current runtime's state, or the process-wide one when no runtime is current.</summary>
    public T Value
    {
        get
        {
            var runtime = GameRuntime.CurrentOrNull;
            return runtime is null ? ProcessWide : runtime.GetLocal(this);
        }
    }

    /// <summary>The state outside any runtime, and the start of every runtime's own.</summary>
    public T ProcessWide
    {
        get
        {
            var value = Volatile.Read(ref processWide);
            if (value is not null) return value;
            lock (gate)
            {
                processWide ??= create(null);
                return processWide;
            }
        }
    }

    /// <summary>Replaces the current runtime's state (or the process-wide one outside a runtime).</summary>
    public void Set(T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var runtime = GameRuntime.CurrentOrNull;
        if (runtime is null)
        {
            lock (gate) processWide = value;
        }
        else runtime.SetLocal(this, value);
    }

    internal T CreateFor() => create(ProcessWide);
}
