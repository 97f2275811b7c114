using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Assets;

/// <summary>
/// Loads scenes and creates objects by address ("city/Moscow", "piece/straight60").
/// An address stands for a scene builder or an object template of the runtime; registering one is a
/// single call:
/// <code>
/// var loader = AssetLoader.Current;
/// loader.RegisterScene("city/Moscow", scene => BuildMoscow(scene));            // scene named "Moscow"
/// loader.RegisterTemplate("piece/straight60", root => BuildStraight(root, 60));
/// loader.RegisterTemplate("piece/curve", () => ParsePiece("curve"), (root, data) => Build(root, data)); // parsed off the main thread
/// </code>
/// Preparation (parsing, mesh data) runs on a worker thread; objects are created on the main thread at
/// the start of a frame, as many as fit in <see cref="FrameBudgetMilliseconds"/> (at least one per
/// frame). Handles complete on the main thread; awaiting one resumes inside the frame loop.
/// </summary>
public sealed class AssetLoader : IFrameSystem
{
    public const double DefaultFrameBudgetMilliseconds = 4.0;

    private readonly GameRuntime runtime;
    private readonly Dictionary<string, AssetEntry> entries = new(StringComparer.Ordinal);
    private readonly List<PendingRequest> waitingForPreparation = new();
    private readonly Queue<PendingRequest> creationQueue = new();
    private readonly Dictionary<GameObject, TrackedInstance> instances = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AssetHandle<Scene>, AssetEntry> loadedScenes = new(ReferenceEqualityComparer.Instance);
    private readonly List<(AssetHandle<Scene> Handle, TaskCompletionSource Done)> unloadQueue = new();
    private readonly List<(AssetHandle<Scene> Handle, TaskCompletionSource Done)> unloadAfterLoad = new();

    public AssetLoader(GameRuntime runtime)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        TimeSource = static () => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>The loader of the current runtime (created and added to its frame systems on first use).</summary>
    public static AssetLoader Current => GameRuntime.Current.GetOrCreateService(static rt => new AssetLoader(rt));

    /// <summary>After input (which samples at frame start), before anything else in the frame.</summary>
    public int Order => 50;

    /// <summary>Main-thread milliseconds per frame that object creation may use.</summary>
    public double FrameBudgetMilliseconds { get; set; } = DefaultFrameBudgetMilliseconds;

    /// <summary>A clock in milliseconds used to keep frames under budget; tests replace it with a counted one.</summary>
    public Func<double> TimeSource { get; set; }

    /// <summary>Where preparations run; the thread pool unless set.</summary>
    public TaskScheduler PreparationScheduler { get; set; } = TaskScheduler.Default;

    /// <summary>Main-thread milliseconds spent creating objects in the last frame.</summary>
    public double LastFrameMilliseconds { get; private set; }

    /// <summary>Objects created in the last frame.</summary>
    public int LastFrameCreations { get; private set; }

    /// <summary>Longest creation time of any frame so far.</summary>
    public double PeakFrameMilliseconds { get; private set; }

    /// <summary>Requests not yet completed (waiting for preparation or for their turn).</summary>
    public int PendingCount => waitingForPreparation.Count + creationQueue.Count;

    /// <summary>Objects made by this loader and not yet released.</summary>
    public int TrackedInstanceCount => instances.Count;

    public IEnumerable<string> Addresses => entries.Keys;

    public bool Contains(string address) => entries.ContainsKey(address);

    // ---- registration ----

    /// <summary>An object template built by <paramref name="builder"/>; the object is named after the address.</summary>
    public void RegisterTemplate(string address, Action<GameObject> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        CheckAddress(address);
        runtime.Templates.Register(address, builder);
        entries[address] = new AssetEntry(address, AssetEntryKind.Template, address, null);
    }

    /// <summary>An object template whose data is prepared once, off the main thread, and handed to every build.</summary>
    public void RegisterTemplate<TData>(string address, Func<TData> prepare, Action<GameObject, TData> build)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        ArgumentNullException.ThrowIfNull(build);
        CheckAddress(address);
        var entry = new AssetEntry(address, AssetEntryKind.Template, address, () => prepare());
        runtime.Templates.Register(address, root => build(root, (TData)EnsurePrepared(entry)!));
        entries[address] = entry;
    }

    /// <summary>Points an address at a template already in the runtime's template registry.</summary>
    public void RegisterExistingTemplate(string address, string templateName)
    {
        CheckAddress(address);
        ArgumentException.ThrowIfNullOrEmpty(templateName);
        entries[address] = new AssetEntry(address, AssetEntryKind.Template, templateName, null);
    }

    /// <summary>A scene built in one go. The scene is named <paramref name="sceneName"/>, by default the address after its last '/'.</summary>
    public void RegisterScene(string address, Action<Scene> builder, string? sceneName = null)
    {
        ArgumentNullException.ThrowIfNull(builder);
        RegisterScene(address, scene =>
        {
            builder(scene);
            return null;
        }, sceneName);
    }

    /// <summary>A scene whose builder yields between parts, so a big scene spreads over frames.</summary>
    public void RegisterScene(string address, Func<Scene, IEnumerator?> builder, string? sceneName = null)
    {
        ArgumentNullException.ThrowIfNull(builder);
        CheckAddress(address);
        var name = sceneName ?? DefaultSceneName(address);
        runtime.Scenes.Registry.Register(name, builder);
        entries[address] = new AssetEntry(address, AssetEntryKind.Scene, name, null);
    }

    /// <summary>A scene whose data is prepared off the main thread before its builder runs.</summary>
    public void RegisterScene<TData>(string address, Func<TData> prepare, Func<Scene, TData, IEnumerator?> build, string? sceneName = null)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        ArgumentNullException.ThrowIfNull(build);
        CheckAddress(address);
        var name = sceneName ?? DefaultSceneName(address);
        var entry = new AssetEntry(address, AssetEntryKind.Scene, name, () => prepare());
        runtime.Scenes.Registry.Register(name, scene => build(scene, (TData)EnsurePrepared(entry)!));
        entries[address] = entry;
    }

    /// <summary>Points an address at a scene already in the runtime's scene registry.</summary>
    public void RegisterExistingScene(string address, string sceneName)
    {
        CheckAddress(address);
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        entries[address] = new AssetEntry(address, AssetEntryKind.Scene, sceneName, null);
    }

    private static void CheckAddress(string address)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(address);
        if (address.EndsWith('/')) throw new ArgumentException($"Asset address '{address}' ends with '/'.", nameof(address));
    }

    private static string DefaultSceneName(string address)
    {
        var slash = address.LastIndexOf('/');
        return slash < 0 ? address : address[(slash + 1)..];
    }

    // ---- requests ----

    /// <summary>Loads the scene at <paramref name="address"/> next to the open ones; the handle's result is the loaded scene.</summary>
    public AssetHandle<Scene> LoadSceneAsync(string address)
    {
        var handle = new AssetHandle<Scene>(address ?? string.Empty);
        if (!TryGetEntry(address, AssetEntryKind.Scene, handle, out var entry)) return handle;
        var request = new PendingRequest(entry, handle, default, Quaternion.Identity, null);
        if (StartPreparation(entry)) BeginSceneLoad(request);
        else waitingForPreparation.Add(request);
        return handle;
    }

    /// <summary>Creates an object from the template at <paramref name="address"/>, at the root of the active scene.</summary>
    public AssetHandle<GameObject> InstantiateAsync(string address) => InstantiateAsync(address, Vector3.Zero, Quaternion.Identity);

    /// <summary>Creates an object from the template at <paramref name="address"/> at a world pose, optionally under a parent.</summary>
    public AssetHandle<GameObject> InstantiateAsync(string address, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var handle = new AssetHandle<GameObject>(address ?? string.Empty);
        if (!TryGetEntry(address, AssetEntryKind.Template, handle, out var entry)) return handle;
        var request = new PendingRequest(entry, handle, position, rotation, parent);
        if (StartPreparation(entry)) creationQueue.Enqueue(request);
        else waitingForPreparation.Add(request);
        return handle;
    }

    /// <summary>Destroys an object this loader created. An object it does not track (never made here, or already released) is left alone.</summary>
    public bool ReleaseInstance(GameObject? instance)
    {
        if (instance is null || !instances.Remove(instance, out var tracked)) return false;
        tracked.Entry.Users--;
        tracked.Handle.IsReleased = true;
        if (EngineObject.IsAlive(instance)) EngineObject.Destroy(instance);
        return true;
    }

    /// <summary>Unloads a scene loaded through <see cref="LoadSceneAsync"/> at the start of the next frame and releases the handle. Not meant to be awaited, but can be.</summary>
    public Task UnloadSceneAsync(AssetHandle<Scene> handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (handle.IsReleased) return Task.CompletedTask;
        handle.IsReleased = true;
        var done = new TaskCompletionSource();
        if (!handle.IsDone) unloadAfterLoad.Add((handle, done));
        else if (handle.Succeeded) unloadQueue.Add((handle, done));
        else FrameLoopCompletion.SetResult(done);
        return done.Task;
    }

    /// <summary>Gives a handle back: an instance is released, a scene unloaded, a pending creation cancelled.</summary>
    public void Release(AssetHandle handle)
    {
        switch (handle)
        {
            case AssetHandle<Scene> scene:
                _ = UnloadSceneAsync(scene);
                break;
            case AssetHandle<GameObject> instance:
                if (instance.Result is { } go) ReleaseInstance(go);
                else if (!instance.IsDone)
                {
                    instance.IsReleased = true;
                    instance.Fail(new OperationCanceledException($"Instantiation of '{instance.Address}' was released before it completed."));
                }
                break;
        }
    }

    /// <summary>Drops prepared data of addresses nothing uses any more (and forgets instances destroyed without a release).</summary>
    public int UnloadUnusedAssets()
    {
        List<GameObject>? dead = null;
        foreach (var (go, _) in instances)
        {
            if (go.IsDestroyed) (dead ??= new List<GameObject>()).Add(go);
        }
        if (dead is not null)
        {
            foreach (var go in dead)
            {
                instances.Remove(go, out var tracked);
                tracked!.Entry.Users--;
            }
        }
        var freed = 0;
        foreach (var entry in entries.Values)
        {
            if (entry.Users > 0 || entry.Prepare is null || !entry.IsPrepared) continue;
            if (IsRequested(entry)) continue;
            entry.Prepared = null;
            entry.IsPrepared = false;
            entry.Preparation = null;
            freed++;
        }
        return freed;
    }

    private bool IsRequested(AssetEntry entry)
    {
        foreach (var r in waitingForPreparation)
        {
            if (ReferenceEquals(r.Entry, entry)) return true;
        }
        foreach (var r in creationQueue)
        {
            if (ReferenceEquals(r.Entry, entry)) return true;
        }
        return false;
    }

    private bool TryGetEntry(string? address, AssetEntryKind kind, AssetHandle handle, out AssetEntry entry)
    {
        if (address is not null && entries.TryGetValue(address, out entry!) && entry.Kind == kind) return true;
        var what = kind == AssetEntryKind.Scene ? "scene" : "object template";
        var message = address is not null && entries.ContainsKey(address)
            ? $"Asset address '{address}' is not a {what}."
            : $"Unknown asset address '{address}': no {what} is registered under it.";
        Log.Error(message);
        handle.Fail(new KeyNotFoundException(message));
        entry = null!;
        return false;
    }

    // ---- preparation ----

    /// <summary>Starts the off-thread preparation if needed; true when the entry is ready to build.</summary>
    private bool StartPreparation(AssetEntry entry)
    {
        if (entry.Prepare is null || entry.IsPrepared) return true;
        entry.Preparation ??= Task.Factory.StartNew(entry.Prepare, CancellationToken.None, TaskCreationOptions.DenyChildAttach, PreparationScheduler);
        return false;
    }

    /// <summary>The prepared data, preparing on the spot when a build bypasses the loader (a direct template instantiation).</summary>
    private static object? EnsurePrepared(AssetEntry entry)
    {
        if (entry.IsPrepared) return entry.Prepared;
        var prepared = entry.Preparation is { } running ? running.GetAwaiter().GetResult() : entry.Prepare!();
        entry.Prepared = prepared;
        entry.IsPrepared = true;
        return prepared;
    }

    private void CollectPreparations()
    {
        for (var i = 0; i < waitingForPreparation.Count; i++)
        {
            var request = waitingForPreparation[i];
            var entry = request.Entry;
            if (!entry.IsPrepared)
            {
                var task = entry.Preparation;
                if (task is null || !task.IsCompleted) continue;
                if (!task.IsCompletedSuccessfully)
                {
                    // Let a later request try again.
                    entry.Preparation = null;
                    var error = task.Exception?.GetBaseException() ?? new OperationCanceledException();
                    FailRequest(request, new InvalidOperationException($"Preparing asset '{entry.Address}' failed: {error.Message}", error));
                    waitingForPreparation.RemoveAt(i--);
                    continue;
                }
                entry.Prepared = task.Result;
                entry.IsPrepared = true;
            }
            waitingForPreparation.RemoveAt(i--);
            if (entry.Kind == AssetEntryKind.Scene) BeginSceneLoad(request);
            else creationQueue.Enqueue(request);
        }
    }

    /// <summary>
    /// Blocks until every preparation that requests are waiting for has finished (loading screens
    /// that must finish in one go, tests); the objects are still created by the next frames.
    /// </summary>
    public void WaitForPreparations()
    {
        foreach (var request in waitingForPreparation)
        {
            if (request.Entry.Preparation is { } task) ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
        }
    }

    // ---- scenes ----

    private void BeginSceneLoad(PendingRequest request)
    {
        var handle = (AssetHandle<Scene>)request.Handle;
        var entry = request.Entry;
        SceneLoadOperation operation;
        try
        {
            operation = runtime.Scenes.LoadSceneAsync(entry.Target);
        }
        catch (Exception e)
        {
            FailRequest(request, new InvalidOperationException($"Scene at '{entry.Address}' cannot be loaded: {e.Message}", e));
            return;
        }
        operation.Completed += op =>
        {
            if (op.Error is not null || op.Scene is null)
            {
                FailRequest(request, new InvalidOperationException($"Scene at '{entry.Address}' failed to load: {op.Error?.Message}", op.Error));
                FinishEarlyUnload(handle);
                return;
            }
            entry.Users++;
            loadedScenes[handle] = entry;
            handle.Succeed(op.Scene);
            for (var i = 0; i < unloadAfterLoad.Count; i++)
            {
                if (!ReferenceEquals(unloadAfterLoad[i].Handle, handle)) continue;
                unloadQueue.Add(unloadAfterLoad[i]);
                unloadAfterLoad.RemoveAt(i);
                break;
            }
        };
    }

    private void FinishEarlyUnload(AssetHandle<Scene> handle)
    {
        for (var i = 0; i < unloadAfterLoad.Count; i++)
        {
            if (!ReferenceEquals(unloadAfterLoad[i].Handle, handle)) continue;
            FrameLoopCompletion.SetResult(unloadAfterLoad[i].Done);
            unloadAfterLoad.RemoveAt(i);
            return;
        }
    }

    private void RunUnloads()
    {
        if (unloadQueue.Count == 0) return;
        var batch = unloadQueue.ToArray();
        unloadQueue.Clear();
        foreach (var (handle, done) in batch)
        {
            if (loadedScenes.Remove(handle, out var entry)) entry.Users--;
            if (handle.Result is { IsLoaded: true } scene) runtime.Scenes.UnloadScene(scene);
            FrameLoopCompletion.SetResult(done);
        }
    }

    // ---- the frame ----

    void IFrameSystem.FrameStart() => ProcessFrame();

    /// <summary>One frame of work: finished preparations, due unloads, and object creation under the budget.</summary>
    internal void ProcessFrame()
    {
        CollectPreparations();
        RunUnloads();
        if (creationQueue.Count == 0)
        {
            LastFrameMilliseconds = 0;
            LastFrameCreations = 0;
            return;
        }

        var clock = TimeSource;
        var start = clock();
        var created = 0;
        while (creationQueue.Count > 0)
        {
            var request = creationQueue.Peek();
            if (request.Handle.IsDone)
            {
                creationQueue.Dequeue(); // released while waiting
                continue;
            }
            var entry = request.Entry;
            if (created > 0 && clock() - start + entry.CostEstimate > FrameBudgetMilliseconds) break;
            creationQueue.Dequeue();
            var before = clock();
            Create(request);
            var cost = clock() - before;
            entry.CostEstimate = entry.HasCost ? Math.Max(cost, 0.5 * (entry.CostEstimate + cost)) : cost;
            entry.HasCost = true;
            created++;
        }
        LastFrameMilliseconds = clock() - start;
        LastFrameCreations = created;
        PeakFrameMilliseconds = Math.Max(PeakFrameMilliseconds, LastFrameMilliseconds);
    }

    private void Create(PendingRequest request)
    {
        var entry = request.Entry;
        var handle = (AssetHandle<GameObject>)request.Handle;
        if (request.Parent is { } parent && !EngineObject.IsAlive(parent))
        {
            FailRequest(request, new InvalidOperationException($"The parent for '{entry.Address}' was destroyed before the object was created."));
            return;
        }
        GameObject instance;
        try
        {
            instance = runtime.Templates.Instantiate(entry.Target, request.Position, request.Rotation, request.Parent);
        }
        catch (Exception e)
        {
            FailRequest(request, new InvalidOperationException($"Creating '{entry.Address}' failed: {e.Message}", e));
            return;
        }
        entry.Users++;
        instances[instance] = new TrackedInstance(entry, handle);
        handle.Succeed(instance);
    }

    private static void FailRequest(PendingRequest request, Exception error)
    {
        Log.Error(error.Message);
        request.Handle.Fail(error);
    }

    internal static void ReportCallbackFailure(Exception e, string address)
    {
        var context = $"completion callback of asset '{address}'";
        if (GameRuntime.HasCurrent) GameRuntime.Current.ReportException(e, context);
        else Log.Exception(e, context);
    }

    private sealed record PendingRequest(AssetEntry Entry, AssetHandle Handle, Vector3 Position, Quaternion Rotation, Transform? Parent);

    private sealed record TrackedInstance(AssetEntry Entry, AssetHandle<GameObject> Handle);
}
