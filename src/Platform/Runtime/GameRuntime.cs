using Tarnwick.Platform.Diagnostics;

namespace Tarnwick.Platform.Runtime;

/// <summary>
/// One running game: its scenes, clock, behaviours, routines and engine systems, stepped one
/// frame at a time by a host (the desktop window or the headless host).
/// Frame order: frame start (input) → pending scene loads → fixed steps (FixedUpdate, systems,
/// fixed waits) → Start → Update → routines and awaited continuations → systems' update →
/// LateUpdate → render → end-of-frame waits → deferred destroys.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    // Follows the thread and async flow, so runtimes on two threads (or awaited tasks of each) stay apart.
    private static readonly AsyncLocal<GameRuntime?> current = new();

    private readonly List<IFrameSystem> systems = new();
    private readonly Dictionary<Type, object> services = new();
    private readonly Dictionary<Type, object> singletons = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<EngineObject> destroyScratch = new();
    private readonly object localsGate = new();
    private object?[] locals = new object?[16];
    private int mainThreadId;
    private int seed;

    /// <param name="seed">Seed of the runtime's random source; a fresh one per runtime unless given.</param>
    public GameRuntime(int? seed = null)
    {
        this.seed = seed ?? System.Random.Shared.Next();
        Random = new Random(this.seed);
        Clock = new GameClock();
        Lifecycle = new LifecycleManager(this);
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(this);
        Dispatcher = new MainThreadDispatcher(this);
        SynchronizationContext = new FrameLoopSynchronizationContext(this);
        Application = new ApplicationState(this);
        mainThreadId = Environment.CurrentManagedThreadId;
        current.Value = this;
    }

    /// <summary>
    /// The runtime game code runs in on this thread and async flow; creating a runtime, stepping it
    /// or <see cref="MakeCurrent"/> makes it current there.
    /// </summary>
    public static GameRuntime Current =>
        CurrentOrNull ?? throw new InvalidOperationException("No game runtime is running. Create a GameRuntime (or a HeadlessHost) first.");

    public static bool HasCurrent => CurrentOrNull is not null;

    public static GameRuntime? CurrentOrNull
    {
        get
        {
            var runtime = current.Value;
            return runtime is null || runtime.IsDisposed ? null : runtime;
        }
    }

    public GameClock Clock { get; }

    /// <summary>
    /// A runtime whose frames must replay exactly from the same start (the headless host sets it):
    /// engine systems then budget work in counts and wait for their workers at fixed points, never
    /// by the wall clock.
    /// </summary>
    public bool Deterministic { get; set; }

    /// <summary>The seed of <see cref="Random"/>; setting it starts the sequence again.</summary>
    public int Seed
    {
        get => seed;
        set
        {
            seed = value;
            Random = new Random(value);
        }
    }

    /// <summary>The one random source of this runtime's game code, from <see cref="Seed"/>. Main thread only.</summary>
    public Random Random { get; private set; }

    public SceneManager Scenes { get; }

    public TemplateRegistry Templates { get; }

    public MainThreadDispatcher Dispatcher { get; }

    public FrameLoopSynchronizationContext SynchronizationContext { get; }

    public ApplicationState Application { get; }

    internal LifecycleManager Lifecycle { get; }

    internal CoroutineScheduler Coroutines { get; }

    /// <summary>When set, each frame records where its time went (probes of long frames); null costs nothing.</summary>
    public FrameTimings? Timings { get; set; }

    /// <summary>Draws the frame between LateUpdate and the end of the frame; null when headless.</summary>
    public Action<float>? Renderer { get; set; }

    /// <summary>Raised for every exception a callback, routine or continuation threw; the loop goes on.</summary>
    public event Action<Exception, string>? UnhandledException;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public bool IsDisposed { get; private set; }

    /// <summary>True while <see cref="Tick"/> runs a frame (false for code that runs between frames).</summary>
    public bool InFrame { get; private set; }

    public int RunningRoutines => Coroutines.Count;

    public int UpdatingBehaviours => Lifecycle.ActiveBehaviourCount;

    /// <summary>Makes this runtime the current one of this thread and async flow (when several exist, e.g. interleaved in a test).</summary>
    public void MakeCurrent()
    {
        // Setting an async-local allocates; stepping the same runtime every frame must not.
        if (!ReferenceEquals(current.Value, this)) current.Value = this;
    }

    // ---- state of this runtime behind the static facades ----

    // One numbering for every kind of runtime-local state (a static of the generic type would restart per type).
    private static int lastLocalSlot = -1;

    internal static int NextLocalSlot() => Interlocked.Increment(ref lastLocalSlot);

    internal T GetLocal<T>(RuntimeLocal<T> local) where T : class
    {
        var slots = Volatile.Read(ref locals);
        if (local.Slot < slots.Length && slots[local.Slot] is T value) return value;
        // First use may come from a worker thread of this runtime (parsing, logging).
        lock (localsGate)
        {
            EnsureSlot(local.Slot);
            if (locals[local.Slot] is T existing) return existing;
            var created = local.CreateFor();
            locals[local.Slot] = created;
            return created;
        }
    }

    internal void SetLocal<T>(RuntimeLocal<T> local, T value) where T : class
    {
        lock (localsGate)
        {
            EnsureSlot(local.Slot);
            locals[local.Slot] = value;
        }
    }

    private void EnsureSlot(int slot)
    {
        if (slot < locals.Length) return;
        var grown = new object?[Math.Max(slot + 1, locals.Length * 2)];
        Array.Copy(locals, grown, locals.Length);
        Volatile.Write(ref locals, grown);
    }

    // ---- services and systems ----

    public void AddSystem(IFrameSystem system)
    {
        if (systems.Contains(system)) return;
        systems.Add(system);
        // Stable sort by order keeps registration order among equals.
        var sorted = systems.OrderBy(s => s.Order).ToList();
        systems.Clear();
        systems.AddRange(sorted);
    }

    public void RemoveSystem(IFrameSystem system) => systems.Remove(system);

    public IReadOnlyList<IFrameSystem> Systems => systems;

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Gets a service, creating it (and registering it as a frame system if it is one) on first use.</summary>
    public T GetOrCreateService<T>(Func<GameRuntime, T> factory) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = factory(this);
        services[typeof(T)] = created;
        if (created is IFrameSystem system) AddSystem(system);
        return created;
    }

    /// <summary>The registered instance of a once-only component type, if any.</summary>
    public object? GetSingleton(Type type) => singletons.TryGetValue(type, out var s) ? s : null;

    public void SetSingleton(Type type, object? instance)
    {
        if (instance is null) singletons.Remove(type);
        else singletons[type] = instance;
    }

    // ---- the frame ----

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Tick(double realDeltaSeconds)
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(GameRuntime));
        if (!double.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0) realDeltaSeconds = 0;
        MakeCurrent();
        mainThreadId = Environment.CurrentManagedThreadId;
        var previousContext = System.Threading.SynchronizationContext.Current;
        System.Threading.SynchronizationContext.SetSynchronizationContext(SynchronizationContext);
        try
        {
            InFrame = true;
            RunFrame(realDeltaSeconds);
        }
        finally
        {
            InFrame = false;
            System.Threading.SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private void RunFrame(double realDt)
    {
        var clock = Clock;
        var unscaled = (float)realDt;
        clock.UnscaledDeltaTime = unscaled;
        clock.RealTime += realDt;
        var capped = Math.Min(unscaled, clock.MaximumDeltaTime);
        var dt = capped * clock.TimeScale;
        clock.DeltaTime = dt;
        // Game time is the time of this frame from its start on, as Update reads it.
        clock.GameTime += dt;
        var timings = Timings;
        timings?.Begin();

        for (var i = 0; i < systems.Count; i++) Guard(systems[i], static s => s.FrameStart(), "frame start");
        timings?.End(FramePhase.FrameStart);

        Scenes.ProcessPending();
        timings?.End(FramePhase.SceneLoads);

        // Fixed steps on game time.
        clock.Accumulator += dt;
        var fixedDt = clock.FixedDeltaTime;
        var steps = 0;
        while (clock.Accumulator >= fixedDt - 1e-9 && steps < clock.MaxFixedStepsPerFrame)
        {
            clock.Accumulator -= fixedDt;
            steps++;
            clock.FixedTime += fixedDt;
            clock.FixedStepCount++;
            clock.InFixedStep = true;
            try
            {
                Lifecycle.RunStarts();
                Lifecycle.RunFixedUpdate();
                for (var i = 0; i < systems.Count; i++)
                {
                    var system = systems[i];
                    try { system.FixedStep(fixedDt); }
                    catch (Exception e) { ReportException(e, $"fixed step of {system.GetType().Name}"); }
                }
                Coroutines.Run(Coroutine.WaitKind.FixedStep);
            }
            finally
            {
                clock.InFixedStep = false;
            }
        }
        if (steps == clock.MaxFixedStepsPerFrame && clock.Accumulator >= fixedDt)
        {
            // Too far behind: drop the backlog rather than spiral.
            clock.Accumulator %= fixedDt;
        }
        if (clock.Accumulator < 0) clock.Accumulator = 0;
        clock.FixedStepsThisFrame = steps;
        clock.InterpolationAlpha = (float)Math.Clamp(clock.Accumulator / fixedDt, 0, 1);
        timings?.End(FramePhase.FixedSteps);

        Lifecycle.RunStarts();
        Lifecycle.RunUpdate();
        timings?.End(FramePhase.Update);

        Coroutines.Run(Coroutine.WaitKind.NextFrame);
        SynchronizationContext.Drain();
        Dispatcher.Drain();
        timings?.End(FramePhase.Continuations);

        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            try { system.Update(dt, unscaled); }
            catch (Exception e) { ReportException(e, $"update of {system.GetType().Name}"); }
        }
        timings?.End(FramePhase.Systems);

        Lifecycle.RunLateUpdate();
        timings?.End(FramePhase.LateUpdate);

        var alpha = clock.InterpolationAlpha;
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            try { system.BeforeRender(alpha); }
            catch (Exception e) { ReportException(e, $"render sync of {system.GetType().Name}"); }
        }
        timings?.End(FramePhase.RenderSync);
        if (Renderer is not null)
        {
            try { Renderer(alpha); }
            catch (Exception e) { ReportException(e, "rendering"); }
        }
        timings?.End(FramePhase.Render);

        Coroutines.Run(Coroutine.WaitKind.EndOfFrame);
        timings?.End(FramePhase.EndOfFrame);
        FlushDestroyed();
        timings?.End(FramePhase.Destroys);
        for (var i = 0; i < systems.Count; i++) Guard(systems[i], static s => s.FrameEnd(), "frame end");
        timings?.End(FramePhase.FrameEnd);
        clock.FrameCount++;
    }

    private void Guard(IFrameSystem system, Action<IFrameSystem> call, string what)
    {
        try { call(system); }
        catch (Exception e) { ReportException(e, $"{what} of {system.GetType().Name}"); }
    }

    // ---- destruction ----

    internal void QueueDestroy(EngineObject obj)
    {
        if (obj is Transform) throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its game object.");
        MarkDestroying(obj);
        destroyQueue.Add(obj);
    }

    private static void MarkDestroying(EngineObject obj)
    {
        obj.IsDestroying = true;
        if (obj is GameObject go)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++) components[i].IsDestroying = true;
            var t = go.Transform;
            for (var i = 0; i < t.ChildCount; i++) MarkDestroying(t.GetChild(i).GameObject);
        }
    }

    private void FlushDestroyed()
    {
        while (destroyQueue.Count > 0)
        {
            destroyScratch.Clear();
            destroyScratch.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var obj in destroyScratch)
            {
                if (!obj.IsDestroyed) DestroyNow(obj);
            }
        }
        destroyScratch.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                MarkDestroying(go);
                TearDownTree(go);
                if (go.Transform.Parent is { } parent && !parent.IsDestroyed)
                {
                    go.Transform.SetParentInternal(null, worldPositionStays: false);
                }
                go.scene?.RemoveRoot(go);
                MarkDestroyed(go);
                break;
            case Transform:
                throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its game object.");
            case Component c:
                c.IsDestroying = true;
                if (c is Behaviour b) Lifecycle.TearDown(b);
                SafeRemoved(c);
                c.IsDestroyed = true;
                c.GameObjectOrNull?.RemoveComponentInternal(c);
                break;
        }
    }

    private void TearDownTree(GameObject go)
    {
        var comps = go.Components;
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Behaviour b) Lifecycle.TearDown(b);
        }
        for (var i = 0; i < comps.Count; i++) SafeRemoved(comps[i]);
        var t = go.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--) TearDownTree(t.GetChild(i).GameObject);
    }

    private void SafeRemoved(Component c)
    {
        try { c.OnRemoved(); }
        catch (Exception e) { ReportException(e, $"removal of {c}"); }
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        go.activeInHierarchy = false;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++) components[i].IsDestroyed = true;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) MarkDestroyed(t.GetChild(i).GameObject);
        go.scene = null;
    }

    // ---- errors and broadcast ----

    internal void ReportException(Exception e, string context)
    {
        Log.Exception(e, context);
        UnhandledException?.Invoke(e, context);
    }

    /// <summary>Calls an action on every active, enabled behaviour of every loaded scene.</summary>
    public void ForEachActiveBehaviour(Action<Behaviour> action)
    {
        foreach (var root in Scenes.AllRoots()) Lifecycle.ForEachActiveBehaviour(action, root);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        foreach (var s in Scenes.Scenes.ToArray())
        {
            foreach (var root in s.GetRootGameObjects()) DestroyNow(root);
        }
        foreach (var service in services.Values)
        {
            if (service is IDisposable d && !ReferenceEquals(d, this)) d.Dispose();
        }
        services.Clear();
        systems.Clear();
        singletons.Clear();
        IsDisposed = true;
        if (ReferenceEquals(current.Value, this)) current.Value = null;
    }
}
