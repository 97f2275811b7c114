using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Vehicles;
using HaulRoute = Tarnwick.Game.MissionController.HaulRoute;

namespace Tarnwick.Game.Tests.Missions;

/// <summary>
/// The mission flow on the real world with saved data in a temp folder, the offer list and the
/// driving screen replaced by recorders, and the real trailers and coupling.
/// </summary>
public sealed class MissionRig : IDisposable
{
    private readonly TempDataFolder folder = new();

    public MissionRig()
    {
        World = new WorldRig();
        UseDataFolder();
        World.Host.Templates.Instantiate(SaveGameTemplate.Name);
        Save = SaveGameData.Instance!;
        Dispatcher = World.Add<EventDispatcher>("EventDispatcher");
        World.Controller.eventDispatcher = Dispatcher;
        Events = new EventLog(Dispatcher);
        Pricing = World.Add<PlayerInfoController>("pricing");
        Missions = World.Add<MissionController>("missions", m => m.host = Host);
    }

    public WorldRig World { get; }
    public SaveGameData Save { get; }
    public EventDispatcher Dispatcher { get; }
    public EventLog Events { get; }
    public PlayerInfoController Pricing { get; }
    public MissionController Missions { get; }
    public FakeMissionHost Host { get; } = new();
    public FakeMissionMenu Menu { get; } = new();

    public string DataFolder => folder.Path;

    public PathInstantiator Instantiator() => World.Instantiator;

    public City City(string name) => World.City(name);

    public void Enter(City city) => Missions.PlayerEnteredMissionTriggerInCity(Menu, city, World.Controller, Pricing, Dispatcher);

    /// <summary>Enters the zone of <paramref name="city"/>, takes offer <paramref name="index"/> and steps until its trailer waits.</summary>
    public HaulRoute TakeOffer(City city, int index = 0)
    {
        BuildCity(city);
        Enter(city);
        var route = Menu.Shown[^1][index];
        Menu.Take(route);
        StepUntil(() => !Missions.instantiatingPath, "the road build");
        return route;
    }

    /// <summary>Builds the city alone, as the game does at start and after a delivery; the events start afresh.</summary>
    public void BuildCity(City city)
    {
        World.Run(World.Controller.InstantiateCityWithName(city.name));
        Events.Events.Clear();
    }

    /// <summary>A tractor put with its fifth wheel under the mission trailer's kingpin; it couples at the next step.</summary>
    public VehicleController CoupleTractor()
    {
        var coupling = Missions.trailer!.GetComponent<TrailerCoupling>()!;
        var yaw = Rotations.YawOf(coupling.Transform.Rotation);
        var kingpin = coupling.Kingpin.Transform.Position;
        var tractor = World.SpawnTractor(kingpin - Vector3.Transform(new Vector3(0f, 0f, VehicleTemplates.FifthWheelZ), Rotations.Yaw(yaw)), yaw);
        StepUntil(() => coupling.IsAttached, "the coupling");
        return tractor;
    }

    /// <summary>Steps, finishing asset preparations each frame, until the condition holds.</summary>
    public void StepUntil(Func<bool> done, string what, int maxFrames = 3_000)
    {
        var loader = Tarnwick.Platform.Assets.AssetLoader.Of(World.Runtime);
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            loader.WaitForPreparations();
            World.Frame();
        }
        throw new TimeoutException($"{what} did not finish within {maxFrames} frames.");
    }

    private bool stopped;

    /// <summary>
    /// The game is quit (its quit-time save runs) and started again in a new process: the saved
    /// progress as the new process reads it.
    /// </summary>
    public GeneralData Restart()
    {
        Save.OnApplicationQuit();
        World.Dispose();
        stopped = true;
        using var next = new Tarnwick.Platform.Hosting.HeadlessHost();
        UseDataFolder();
        GameScenes.Register(next.Runtime, WorldRig.RealCatalogue);
        next.Templates.Instantiate(SaveGameTemplate.Name);
        return SaveGameData.Instance!.general;
    }

    // The current runtime's progress goes to the temp folder; tests beside this one keep theirs.
    private void UseDataFolder() => Tarnwick.Platform.Storage.DataPaths.Current = new Tarnwick.Platform.Storage.DataPaths(folder.Path, folder.ConfigPath);

    public void Dispose()
    {
        if (!stopped) World.Dispose();
        folder.Dispose();
    }
}
