using System.Collections;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Assets;

/// <summary>
/// Loads scenes, creates objects and finds pictures by address ("city/Moscow", "piece/straight60",
/// "sprite/truck0"). It is the one place scenes, object templates and pictures are registered:
/// <code>
/// var loader = AssetLoader.Of(runtime);
/// loader.RegisterScene("city/Moscow", scene => BuildMoscow(scene));            // scene named "Moscow"
/// loader.RegisterTemplate("piece/straight60", root => BuildStraight(root, 60));
/// loader.RegisterTemplate("piece/curve", () => ParsePiece("curve"), (root, data) => Build(root, data)); // parsed off the main thread
/// loader.RegisterPicture("sprite/truck0", () => ShootModel("vehicle/tractor")); // drawn on first use
/// </code>
/// An address is registered once: a second registration throws, naming where both were made. An
/// unknown address names the nearest registered one.
/// Preparation (parsing, mesh data) runs on a worker thread; objects are created on the main thread at
/// the start of a frame, as many as fit in <see cref="FrameBudgetMilliseconds"/> (at least one per
/// frame). Handles complete on the main thread; awaiting one resumes inside the frame loop.
/// </summary>
public sealed class AssetLoader : IFrameSystem
{
    public const double DefaultFrameBudgetMilliseconds = 4.0;

    /// <summary>Objects a deterministic runtime creates per frame.</summary>
    public const int DefaultCreationsPerFrame = 8;

    private Func<double> timeSource;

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
        timeSource = WallClock;
        if (runtime.Deterministic)
        {
            CreationsPerFrame = DefaultCreationsPerFrame;
            WaitsForPreparations = true;
        }
    }

    private static double WallClock() => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    /// <summary>The loader of the current runtime (created and added to its frame systems on first use).</summary>
    public static AssetLoader Current => Of(GameRuntime.Current);

    /// <summary>The loader of <paramref name="runtime"/> (created and added to its frame systems on first use).</summary>
    public static AssetLoader Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrCreateService(static rt => new AssetLoader(rt));
    }

    /// <summary>After input (which samples at frame start), before anything else in the frame.</summary>
    public int Order => 50;

    /// <summary>Main-thread milliseconds per frame that object creation may use.</summary>
    public double FrameBudgetMilliseconds { get; set; } = DefaultFrameBudgetMilliseconds;

    /// <summary>
    /// A clock in milliseconds used to keep frames under budget (the wall clock unless replaced, e.g.
    /// by a counted one). Setting it makes the budget one of time again.
    /// </summary>
    public Func<double> TimeSource
    {
        get => timeSource;
        set
        {
            timeSource = value ?? throw new ArgumentNullException(nameof(value));
            CreationsPerFrame = 0;
        }
    }

    /// <summary>
    /// When above 0, the budget is this many creations a frame and the clock is only read for the
    /// figures below, so the frame an object appears in never depends on the machine (the default
    /// of a deterministic runtime). 0 budgets by <see cref="FrameBudgetMilliseconds"/> on <see cref="TimeSource"/>.
    /// </summary>
    public int CreationsPerFrame { get; set; }

    /// <summary>
    /// When set, each frame first waits for the preparations requested before it, so what is
    /// created in a frame does not depend on how fast the worker threads ran (deterministic runtimes).
    /// </summary>
    public bool WaitsForPreparations { get; set; }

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
    // Every registration records where it was made, so a clash names both sides.

    /// <summary>An object template built by <paramref name="builder"/>; the object is named after the address.</summary>
    public void RegisterTemplate(string address, Action<GameObject> builder,
        [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var entry = NewEntry(address, AssetEntryKind.Template, address, null, Source(member, file, line));
        runtime.Templates.Register(address, builder);
        entries.Add(address, entry);
    }

    /// <summary>An object template whose data is prepared once, off the main thread, and handed to every build.</summary>
    public void RegisterTemplate<TData>(string address, Func<TData> prepare, Action<GameObject, TData> build,
        [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        ArgumentNullException.ThrowIfNull(build);
        var entry = NewEntry(address, AssetEntryKind.Template, address, () => prepare(), Source(member, file, line));
        runtime.Templates.Register(address, root => build(root, (TData)EnsurePrepared(entry)!));
        entries.Add(address, entry);
    }

    /// <summary>Points an address at an object template registered under another address.</summary>
    public void RegisterExistingTemplate(string address, string templateName,
        [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(templateName);
        var entry = NewEntry(address, AssetEntryKind.Template, templateName, null, Source(member, file, line));
        if (!runtime.Templates.Contains(templateName)) throw new KeyNotFoundException($"Asset address '{address}' points at '{templateName}', which is not an object template.{Nearest(templateName, AssetEntryKind.Template)}");
        entries.Add(address, entry);
    }

    /// <summary>
    /// A kind of the object pool (<see cref="ObjectPool"/>) that hands out objects of the template at
    /// <paramref name="templateAddress"/>; a template that is not registered fails here, naming the pool and the template.
    /// </summary>
    public PoolKind RegisterPool(string poolName, string templateAddress, int prewarm = 0)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(poolName);
        ArgumentException.ThrowIfNullOrWhiteSpace(templateAddress);
        if (!entries.TryGetValue(templateAddress, out var entry) || entry.Kind != AssetEntryKind.Template)
            throw new KeyNotFoundException($"Pool '{poolName}' names object template '{templateAddress}', which is not registered.{Nearest(templateAddress, AssetEntryKind.Template)}");
        return ObjectPool.Of(runtime).Register(poolName, entry.Target, prewarm);
    }

    /// <summary>A scene built in one go. The scene is named <paramref name="sceneName"/>, by default the address after its last '/'.</summary>
    public void RegisterScene(string address, Action<Scene> builder, string? sceneName = null,
        [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        ArgumentNullException.ThrowIfNull(builder);
        AddScene(address, scene =>
        {
            builder(scene);
            return null;
        }, sceneName, Source(member, file, line));
    }

    /// <summary>A scene whose builder yields between parts, so a big scene spreads over frames.</summary>
    public void RegisterScene(string address, Func<Scene, IEnumerator?> builder, string? sceneName = null,
        [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        ArgumentNullException.ThrowIfNull(builder);
        AddScene(address, builder, sceneName, Source(member, file, line));
    }

    /// <summary>A scene whose data is prepared off the main thread before its builder runs.</summary>
    public void RegisterScene<TData>(string address, Func<TData> prepare, Func<Scene, TData, IEnumerator?> build, string? sceneName = null,
        [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        ArgumentNullException.ThrowIfNull(build);
        var name = sceneName ?? DefaultSceneName(address);
        AssetEntry? entry = null;
        entry = AddScene(address, scene => build(scene, (TData)EnsurePrepared(entry!)!), name, Source(member, file, line), () => prepare());
    }

    /// <summary>A picture given as it is (a file or pixels made in code).</summary>
    public void RegisterPicture(string address, Texture texture,
        [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var source = Source(member, file, line);
        entries.Add(address, NewEntry(address, AssetEntryKind.Picture, address, null, source, Picture.Of(address, texture)));
    }

    /// <summary>A picture drawn into a render texture on first use (a model shot once by a camera); drawn again after its last user released it.</summary>
    public void RegisterPicture(string address, Func<RenderTexture> draw,
        [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        ArgumentNullException.ThrowIfNull(draw);
        entries.Add(address, NewEntry(address, AssetEntryKind.Picture, address, null, Source(member, file, line), draw: () => Picture.Of(address, draw())));
    }

    /// <summary>A texture made on first use (pixels computed in code); made again after its last user released it.</summary>
    public void RegisterPicture(string address, Func<Texture> make,
        [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        ArgumentNullException.ThrowIfNull(make);
        entries.Add(address, NewEntry(address, AssetEntryKind.Picture, address, null, Source(member, file, line), draw: () => Picture.Of(address, make())));
    }

    private AssetEntry AddScene(string address, Func<Scene, IEnumerator?> builder, string? sceneName, string source, Func<object?>? prepare = null)
    {
        var name = sceneName ?? DefaultSceneName(address);
        var entry = NewEntry(address, AssetEntryKind.Scene, name, prepare, source);
        foreach (var other in entries.Values)
        {
            if (other.Kind == AssetEntryKind.Scene && other.Target == name)
                throw new InvalidOperationException($"Scene '{name}' is registered twice: for '{other.Address}' by {other.Source}, and for '{address}' by {source}.");
        }
        runtime.Scenes.Registry.Register(name, builder);
        entries.Add(address, entry);
        return entry;
    }

    /// <summary>A new entry for an address that no registration has taken yet.</summary>
    private AssetEntry NewEntry(string address, AssetEntryKind kind, string target, Func<object?>? prepare, string source, Picture? picture = null, Func<Picture>? draw = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(address);
        if (address.EndsWith('/')) throw new ArgumentException($"Asset address '{address}' ends with '/'.", nameof(address));
        if (entries.TryGetValue(address, out var first))
            throw new InvalidOperationException($"Asset address '{address}' is registered twice: first by {first.Source}, again by {source}.");
        return new AssetEntry(address, kind, target, prepare, source) { FixedPicture = picture, DrawPicture = draw };
    }

    private static string Source(string member, string file, int line)
    {
        // The file's name only: a build path says nothing to the reader and is this machine's business.
        var name = file[(file.LastIndexOfAny(['/', '\\']) + 1)..];
        return name.Length == 0 ? $"{member}" : $"{name}:{line} ({member})";
    }

    private static string DefaultSceneName(string address)
    {
        var slash = address.LastIndexOf('/');
        return slash < 0 ? address : address[(slash + 1)..];
    }

    // ---- pictures ----

    /// <summary>
    /// The picture at <paramref name="address"/>, drawn now if it is drawn on first use. Each call
    /// counts a user; give it back with <see cref="ReleasePicture"/>. An unknown address throws.
    /// </summary>
    public Picture GetPicture(string address)
    {
        var entry = GetEntry(address, AssetEntryKind.Picture);
        var picture = entry.FixedPicture ?? entry.DrawnPicture;
        if (picture is null)
        {
            try
            {
                picture = entry.DrawPicture!();
            }
            catch (Exception e)
            {
                throw new InvalidOperationException($"Drawing picture '{address}' failed: {e.Message}", e);
            }
            entry.DrawnPicture = picture;
        }
        entry.Users++;
        return picture;
    }

    /// <summary>Gives a picture back; when nobody holds a drawn picture any more it is dropped (and drawn again on next use). False when it was not held.</summary>
    public bool ReleasePicture(string address)
    {
        if (!entries.TryGetValue(address, out var entry) || entry.Kind != AssetEntryKind.Picture || entry.Users == 0) return false;
        if (--entry.Users == 0) entry.DrawnPicture = null;
        return true;
    }

    /// <summary>True while a drawn picture is kept (someone holds it); a picture given as it is always counts as drawn.</summary>
    public bool IsPictureDrawn(string address) =>
        entries.TryGetValue(address, out var entry) && entry.Kind == AssetEntryKind.Picture && (entry.FixedPicture ?? entry.DrawnPicture) is not null;

    private AssetEntry GetEntry(string? address, AssetEntryKind kind)
    {
        if (address is not null && entries.TryGetValue(address, out var entry) && entry.Kind == kind) return entry;
        throw new KeyNotFoundException(Unknown(address, kind));
    }

    private string Unknown(string? address, AssetEntryKind kind)
    {
        var what = kind switch
        {
            AssetEntryKind.Scene => "scene",
            AssetEntryKind.Template => "object template",
            _ => "picture",
        };
        if (address is not null && entries.TryGetValue(address, out var other))
            return $"Asset address '{address}' is not a {what} (it was registered by {other.Source}).";
        return $"Unknown asset address '{address}': no {what} is registered under it.{Nearest(address ?? string.Empty, kind)}";
    }

    /// <summary>" The nearest registered address is '…'." (of the same kind when there is one), or a note that there is none.</summary>
    private string Nearest(string address, AssetEntryKind kind)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        var bestSameKind = false;
        foreach (var entry in entries.Values)
        {
            var sameKind = entry.Kind == kind;
            if (bestSameKind && !sameKind) continue;
            var distance = EditDistance(address, entry.Address);
            var better = (sameKind && !bestSameKind) || distance < bestDistance ||
                         (distance == bestDistance && string.CompareOrdinal(entry.Address, best) < 0);
            if (!better) continue;
            best = entry.Address;
            bestDistance = distance;
            bestSameKind = sameKind;
        }
        return best is null ? " No address is registered." : $" The nearest registered address is '{best}'.";
    }

    /// <summary>Levenshtein distance (insertions, deletions and substitutions of one character).</summary>
    public static int EditDistance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var row = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) previous[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var substitution = previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1);
                row[j] = Math.Min(substitution, Math.Min(previous[j], row[j - 1]) + 1);
            }
            (previous, row) = (row, previous);
        }
        return previous[b.Length];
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
        var message = Unknown(address, kind);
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
        if (WaitsForPreparations) WaitForPreparations();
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
            if (CreationsPerFrame > 0 ? created >= CreationsPerFrame : created > 0 && clock() - start + entry.CostEstimate > FrameBudgetMilliseconds) break;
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
