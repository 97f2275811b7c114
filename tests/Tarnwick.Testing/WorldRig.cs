using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Testing;

/// <summary>A headless runtime with the game composed (the real world unless another is given) and a path controller on a "World" object.</summary>
public sealed class WorldRig : SceneFixture
{
    public WorldRig(WorldCatalogue? catalogue = null, float step = DefaultStep) : base(step)
    {
        Catalogue = catalogue ?? RealCatalogue;
        GameScenes.Register(Host.Runtime, Catalogue);
        var go = new GameObject("World");
        Controller = WorldSetup.Create(go, Catalogue);
        Instantiator = Controller.pathInstantiator;
        Frame();
    }

    public static WorldCatalogue RealCatalogue { get; } = WorldCatalogue.LoadFrom(ContentDirectory);

    public static string ContentDirectory => ContentFolder.Default.Path;

    public WorldCatalogue Catalogue { get; }
    public PathController Controller { get; }
    public PathInstantiator Instantiator { get; }

    public City City(string name) => Controller.GetCityByName(name) ?? throw new ArgumentException($"No city '{name}' in the world.", nameof(name));

    public Pathfinding.Path Road(string name) => Catalogue.Paths.Single(p => p.name == name);

    /// <summary>Steps frames until the task is done; rethrows its error.</summary>
    public void Run(Task task, int maxFrames = 2_000)
    {
        StepUntilDone(task, maxFrames);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Steps until the task is done and returns its error (null when it succeeded).</summary>
    public Exception? RunExpectingFailure(Task task, int maxFrames = 2_000)
    {
        StepUntilDone(task, maxFrames);
        return task.Exception?.GetBaseException();
    }

    /// <summary>Builds the road and both its cities (the build joins the lanes across the seams of the pieces).</summary>
    public void BuildRoad(Pathfinding.Path road) => Run(Controller.InstantiatePath([road]));

    // Pieces are parsed on the thread pool: wait for that work each frame instead of hoping it
    // finishes within a number of frames (it does not on a busy machine).
    private void StepUntilDone(Task task, int maxFrames)
    {
        var loader = Host.Runtime.GetService<AssetLoader>();
        for (var i = 0; i < maxFrames && !task.IsCompleted; i++)
        {
            loader?.WaitForPreparations();
            Frame();
        }
        if (!task.IsCompleted) throw new TimeoutException($"The world build did not finish within {maxFrames} frames.");
    }

    /// <summary>The lane graph of everything built so far (call after <see cref="BuildRoad"/>).</summary>
    public HierarchicalGraph LaneGraph() => new(Instantiator.SegmentAnchors);

    /// <summary>The tractor at a pose, at rest, its input left to whoever drives it.</summary>
    public VehicleController SpawnTractor(Vector3 position, float yaw) => RigSpawn.Tractor(Host.Templates, position, yaw);

    /// <summary>A semi-trailer standing on its legs with its kingpin at <paramref name="kingpin"/>, facing <paramref name="yaw"/>.</summary>
    public TrailerCoupling SpawnTrailer(Vector3 kingpin, float yaw) => RigSpawn.TrailerWithKingpinAt(Host.Templates, kingpin, Rotations.Yaw(yaw));

    /// <summary>A scripted driver at the wheel of <paramref name="vehicle"/>.</summary>
    public ScriptedDriver DriverFor(VehicleController vehicle)
    {
        var driver = new GameObject("scripted driver").AddComponent<ScriptedDriver>();
        driver.vehicle = vehicle;
        return driver;
    }

    /// <summary>
    /// Steps until the driver is done and fails unless it ended as <paramref name="expected"/>, with the
    /// driver's own account of where it got to. Returns the frames it took.
    /// </summary>
    public int Drive(ScriptedDriver driver, DriveStatus expected, int maxFrames)
    {
        var frames = RunUntil(() => driver.IsDone, maxFrames, $"The scripted driver's {expected}", () => driver.Message);
        if (driver.Status != expected) throw new InvalidOperationException($"The scripted driver ended {driver.Status}, not {expected}: {driver.Message}.");
        return frames;
    }

    /// <summary>Every game object of every loaded scene.</summary>
    public int CountObjects() => ObjectCount.Objects(Host.Runtime);
}
