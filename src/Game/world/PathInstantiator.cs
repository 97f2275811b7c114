using System.Numerics;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Pathfinding;

/// <summary>
/// Builds what the game drives on: loads a lone city, or roads with the cities at their ends,
/// through the asset loader; lays the pieces flush on the grid and links them into one chain;
/// closes every unused opening with a barrier; and releases it all before the next build.
/// </summary>
public partial class PathInstantiator : Behaviour
{
    public const string DefaultBorderTemplate = "border";

    /// <summary>Object template of the barrier that closes an unused opening.</summary>
    public string borderPrefab = DefaultBorderTemplate;

    public readonly List<PathComponents> pathComponents = new();
    public readonly List<GameObject> bordersList = new();
    public readonly List<SegmentNavigationAnchor> segmentAnchors = new();

    /// <summary>
    /// The haul whose roads are being built; its destination is the goal city. Set by a haul build,
    /// cleared by a plain road build (which makes the last road's far city the goal).
    /// </summary>
    public IHaulRoute? currentRoute;

    /// <summary>
    /// Where a city's centre will be, when known before its scene loads (the world catalogue knows).
    /// Pieces are then created at their final place, so placing them moves nothing.
    /// </summary>
    public Func<City, Vector3?>? expectedCityCentre;

    /// <summary>
    /// When set (the default), a build that released a world waits until its objects are gone and
    /// then collects the young generation, while almost nothing in it is alive: the old world was
    /// young garbage and the new one is not built yet, so the pause is short, and the new world's
    /// allocations then start on an empty young generation instead of running into a collection that
    /// would have to copy the half-built world.
    /// </summary>
    public bool collectAfterRelease = true;

    public List<SegmentNavigationAnchor> SegmentAnchors => segmentAnchors;

    /// <summary>The delivery point of the built road set.</summary>
    public Vector3 TargetPosition { get; internal set; }

    private static AssetLoader Loader => AssetLoader.Current;

    // The build in progress (or the last one); a new build waits for it.
    private Task building = Task.CompletedTask;

    /// <summary>True while a build is loading (or waiting for the one before it).</summary>
    public bool IsBuilding => !building.IsCompleted;

    // Whether the current build found nothing standing to release (the first build of a world).
    private bool startedEmpty;

    // Every load the current build asked for (city scenes and road pieces), for its progress figure.
    private readonly List<AssetHandle> buildLoads = new();

    /// <summary>How many builds have begun (each begins by releasing the one before).</summary>
    public int BuildsStarted { get; private set; }

    /// <summary>City scenes and road pieces the current build has asked for.</summary>
    public int PiecesRequested => buildLoads.Count;

    /// <summary>Of those, the ones whose load has finished (failed loads count as finished).</summary>
    public int PiecesCreated
    {
        get
        {
            var done = 0;
            for (var i = 0; i < buildLoads.Count; i++)
            {
                if (buildLoads[i].IsDone) done++;
            }
            return done;
        }
    }

    private T Track<T>(T handle) where T : AssetHandle
    {
        buildLoads.Add(handle);
        return handle;
    }

    /// <summary>Loads a city scene for the build; its colliders are built into the physics world in the frame it wakes.</summary>
    private AssetHandle<Scene> LoadCity(City city)
    {
        var handle = Track(Loader.LoadSceneAsync(city.asset));
        // Otherwise the next query or step builds them: in a frame without a fixed step that is the
        // next frame's first road piece, inside the loader's budget and far over it.
        handle.Completed += static _ => Tarnwick.Game.WorldColliders.Settle();
        return handle;
    }

    // ---- loading ----

    /// <summary>
    /// Runs one build (release, load, place) after the build in progress, if any. A build started
    /// while another still loads is queued, not run beside it: its release would drop the records
    /// of pieces still on their way (which then live on for good) and pull the world out from
    /// under the first build. Every build always starts by releasing what stands, so the queued
    /// one starts from a clean slate and both callers get what they asked for, in order.
    /// </summary>
    public async Task RunBuild(Func<Task> build, string what)
    {
        var previous = building;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        building = done.Task;
        try
        {
            if (!previous.IsCompleted)
            {
                Tarnwick.Platform.Diagnostics.Log.Info($"World build: {what} waits for the build still loading.");
                await previous;
            }
            await build();
            if (collectAfterRelease && startedEmpty)
            {
                // Everything made so far (start-up data and this first world) is young and alive: moved
                // to the oldest generation now, behind the loading screen, rather than copied a
                // generation at a time by the collections of later builds (8-16 ms each). A collection
                // moves survivors up one generation, so it takes two to bring the youngest to the oldest.
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            }
        }
        finally
        {
            done.TrySetResult();
        }
    }

    public Task Instantiate(City? city) => InstantiateAsync(city);

    /// <summary>Releases everything, then loads one city on its own with all four sides closed.</summary>
    public Task InstantiateAsync(City? city) => RunBuild(() => BuildCity(city), $"the city {city?.name}");

    private async Task BuildCity(City? city)
    {
        await ReleaseForBuild();
        if (city is null) throw new ArgumentNullException(nameof(city), "No city to build.");
        var handle = LoadCity(city);
        await handle.Task;
        var pc = new PathComponents { scenes = { handle }, cities = { city } };
        pathComponents.Add(pc);
        var anchor = GetCityNavAnchor(handle.Result!);
        anchor.startHaulFreight.GameObject.SetActive(true);
        anchor.endHaulFreight.GameObject.SetActive(false);
        PlaceBorders();
        TransitionStitching.StitchTransitions([anchor], Tarnwick.Game.GameLayers.NodeMask);
    }

    /// <summary>
    /// Joins the lanes of neighbouring pieces across their seams, so that whatever follows a lane
    /// (traffic, the player's route) runs on into the next piece. Done once per build, after placing.
    /// </summary>
    public void StitchLanes() => TransitionStitching.StitchTransitions(segmentAnchors, Tarnwick.Game.GameLayers.NodeMask);

    /// <summary>Adds the road's record at once (before any loading), then loads its cities and pieces.</summary>
    public Task InstantiatePathAsync(Path path)
    {
        var pc = new PathComponents { path = path };
        pathComponents.Add(pc);
        return InstantiateCitiesAndSegmentsAsync(pc);
    }

    public async Task InstantiateCitiesAndSegmentsAsync(PathComponents pc)
    {
        var path = pc.path ?? throw new ArgumentException("The record has no road.", nameof(pc));
        pc.scenes = new List<AssetHandle<Scene>>();
        pc.prefabComponents = new List<GameObject>();
        var waits = new List<Task>();

        // The city checks run before the first wait, so a city shared by roads of one build is loaded once.
        if (!CityAlreadyCreated(path.city1))
        {
            var h = LoadCity(path.city1);
            pc.scenes.Add(h);
            waits.Add(h.Task);
        }
        pc.cities.Add(path.city1);
        if (!CityAlreadyCreated(path.city2))
        {
            var h = LoadCity(path.city2);
            pc.scenes.Add(h);
            waits.Add(h.Task);
        }
        pc.cities.Add(path.city2);

        var pieces = new List<AssetHandle<GameObject>>();
        var segments = path.segments ?? Array.Empty<PathSegment>();
        var poses = expectedCityCentre?.Invoke(path.city1) is { } centre ? SegmentPlacement.LayOut(path, centre) : null;
        for (var k = 0; k < segments.Length; k++)
        {
            var entry = segments[k];
            var handle = Track(poses is null
                ? Loader.InstantiateAsync(entry.segment.asset)
                : Loader.InstantiateAsync(entry.segment.asset, poses[k], SegmentPlacement.Rotation(entry.rotationType)));
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            handle.Completed += h =>
            {
                AssetInstantiationCompleted(h);
                done.TrySetResult();
            };
            pieces.Add(handle);
            waits.Add(done.Task);
        }

        // One by one rather than Task.WhenAll, which completes on the thread pool (late under load).
        foreach (var wait in waits) await wait;

        foreach (var handle in pieces)
        {
            if (handle.Succeeded && handle.Result is { } piece) pc.prefabComponents.Add(piece);
        }
    }

    /// <summary>Every loaded piece cleans up after itself when destroyed.</summary>
    public void AssetInstantiationCompleted(AssetHandle<GameObject> handle)
    {
        if (!handle.Succeeded || handle.Result is not { } go) return;
        if (go.GetComponent<AssetSelfCleanup>() is null) go.AddComponent<AssetSelfCleanup>();
        // Register the piece's colliders now, inside the loader's frame budget, rather than all at once later.
        Tarnwick.Game.WorldColliders.Settle();
    }

    public bool CityAlreadyCreated(City city)
    {
        foreach (var pc in pathComponents)
        {
            foreach (var c in pc.cities)
            {
                if (ReferenceEquals(c, city)) return true;
            }
        }
        return false;
    }

    // ---- release ----

    /// <summary>Road pieces a build gives back per frame when it releases the world before it (see <see cref="ReleaseForBuild"/>).</summary>
    public const int PiecesReleasedPerFrame = 12;

    // Reused by every build's release, so giving the old world back allocates nothing of its own.
    private readonly List<GameObject> releasingPieces = new();
    private readonly List<AssetHandle<Scene>> releasingScenes = new();

    /// <summary>
    /// Releases what stands for a new build, spread over frames: the records are forgotten at once
    /// (as <see cref="ReleaseAllData"/> does), then a few pieces and one city scene are given back
    /// per frame, since destroying a whole haul's world in one frame stalls it. When something was
    /// released and <see cref="collectAfterRelease"/> is set, the young generation is collected once
    /// the old world is gone. Resumes in a later frame than the one it was called in.
    /// </summary>
    public async Task ReleaseForBuild()
    {
        releasingPieces.Clear();
        releasingScenes.Clear();
        foreach (var pc in pathComponents)
        {
            releasingPieces.AddRange(pc.prefabComponents);
            releasingScenes.AddRange(pc.scenes);
        }
        var released = releasingPieces.Count > 0 || releasingScenes.Count > 0 || bordersList.Count > 0;
        startedEmpty = !released;
        pathComponents.Clear();
        ReleaseAllData();
        if (!released) return;
        var loader = Loader;
        var piece = 0;
        var scene = 0;
        while (piece < releasingPieces.Count || scene < releasingScenes.Count)
        {
            for (var end = Math.Min(releasingPieces.Count, piece + PiecesReleasedPerFrame); piece < end; piece++) loader.ReleaseInstance(releasingPieces[piece]);
            if (scene < releasingScenes.Count) _ = loader.UnloadSceneAsync(releasingScenes[scene++]);
            // Destroys are flushed at the end of a frame and scenes unloaded at the start of the next.
            await NextFrame();
        }
        releasingPieces.Clear();
        releasingScenes.Clear();
        loader.UnloadUnusedAssets();
        if (collectAfterRelease) GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }

    /// <summary>
    /// Completes on the main thread in the frame after the current one (after the next one when called
    /// between frames), whatever context the caller awaits in.
    /// </summary>
    private static Task NextFrame()
    {
        var runtime = GameRuntime.Current;
        var frame = runtime.Clock.FrameCount;
        var done = new TaskCompletionSource();
        // What a frame's continuations post runs in the next frame's.
        void Check(object? _)
        {
            if (runtime.Clock.FrameCount == frame) runtime.SynchronizationContext.Post(Check, null);
            else done.TrySetResult();
        }
        runtime.SynchronizationContext.Post(Check, null);
        return done.Task;
    }

    /// <summary>Destroys the barriers, releases every piece, unloads every city scene and forgets the chain.</summary>
    public void ReleaseAllData()
    {
        foreach (var border in bordersList) Destroy(border);
        bordersList.Clear();
        var loader = Loader;
        foreach (var pc in pathComponents)
        {
            foreach (var piece in pc.prefabComponents) loader.ReleaseInstance(piece);
            foreach (var scene in pc.scenes) _ = loader.UnloadSceneAsync(scene);
        }
        pathComponents.Clear();
        segmentAnchors.Clear();
        buildLoads.Clear();
        BuildsStarted++;
        loader.UnloadUnusedAssets();
    }
}
