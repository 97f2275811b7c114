using Tarnwick.Pathfinding;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.World;

/// <summary>A headless runtime with the real world registered and a path controller on a "World" object.</summary>
internal sealed class WorldRig : IDisposable
{
    public WorldRig(WorldCatalogue? catalogue = null)
    {
        Host = new HeadlessHost();
        Catalogue = catalogue ?? RealCatalogue;
        GameScenes.Register(Host.Runtime, Catalogue);
        var go = new GameObject("World");
        Controller = WorldSetup.Create(go, Catalogue);
        Instantiator = Controller.pathInstantiator;
        Host.Step();
    }

    public static WorldCatalogue RealCatalogue { get; } = WorldCatalogue.LoadFrom(WorldFixtures.ContentDirectory);

    public HeadlessHost Host { get; }
    public WorldCatalogue Catalogue { get; }
    public PathController Controller { get; }
    public PathInstantiator Instantiator { get; }

    public City City(string name) => Controller.GetCityByName(name) ?? throw new ArgumentException(name);

    public Pathfinding.Path Road(string name) => Catalogue.Paths.Single(p => p.name == name);

    /// <summary>Steps frames until the task is done; rethrows its error.</summary>
    public void Run(Task task, int maxFrames = 2_000)
    {
        Assert.True(StepUntilDone(task, maxFrames), "the build did not finish");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Steps until the task is done and returns its error (null when it succeeded).</summary>
    public Exception? RunExpectingFailure(Task task, int maxFrames = 2_000)
    {
        Assert.True(StepUntilDone(task, maxFrames), "the build did not finish");
        return task.Exception?.GetBaseException();
    }

    // Pieces are parsed on the thread pool: wait for that work each frame instead of hoping it
    // finishes within a number of frames (it does not on a busy machine).
    private bool StepUntilDone(Task task, int maxFrames)
    {
        var loader = Host.Runtime.GetService<AssetLoader>();
        for (var i = 0; i < maxFrames && !task.IsCompleted; i++)
        {
            loader?.WaitForPreparations();
            Host.Step();
        }
        return task.IsCompleted;
    }

    /// <summary>Every game object of every loaded scene.</summary>
    public int CountObjects()
    {
        var count = 0;
        foreach (var scene in Host.Runtime.Scenes.Scenes)
        {
            foreach (var root in scene.RootObjects) count += Count(root.Transform);
        }
        return count;
    }

    private static int Count(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    public void Dispose() => Host.Dispose();
}
