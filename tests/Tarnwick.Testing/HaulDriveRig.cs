using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Testing;

/// <summary>
/// One road's haul on the real world with route keeping, the route line and the arrow: the tractor
/// on the start city's truck base and the scripted driver at its wheel, bound for the delivery zone.
/// The haul's moments are raised by hand (the mission flow is not part of it).
/// </summary>
public sealed class HaulDriveRig : IDisposable
{
    public HaulDriveRig(string from, string to)
    {
        World = new WorldRig();
        var start = World.City(from);
        var destination = World.City(to);
        var road = World.Catalogue.Paths.Single(p =>
            (p.city1 == start && p.city2 == destination) || (p.city2 == start && p.city1 == destination));
        World.Run(World.Controller.InstantiatePath([road], destination), maxFrames: 6_000);

        var basePoint = World.Controller.GetTruckBaseInCity(start);
        Truck = World.SpawnTractor(basePoint.Position, Rotations.YawOf(basePoint.Rotation));
        Events = World.Add<EventDispatcher>("events");

        var guidance = World.Object("guidance");
        Line = guidance.AddComponent<LineRenderer>();
        Drawer = guidance.AddComponent<NavigationDrawer>();
        Drawer.lineRenderer = Line;
        Navigation = guidance.AddComponent<NavigationController>();
        Navigation.pathController = World.Controller;
        Navigation.eventDispatcher = Events;
        Navigation.navigationDrawer = Drawer;
        Navigation.aStarCoroutine = guidance.AddComponent<AStarNavigationCoroutine>();
        Navigation.navigationCoroutine = guidance.AddComponent<HierarchicalNavigationCoroutine>();
        Navigation.playerTransform = () => Truck.Transform;

        var model = new GameObject("arrow model", Truck.Transform);
        model.Transform.LocalPosition = new Vector3(0, 5, 0);
        var renderer = MeshRenderer.Attach(model, Mesh.Box(0.6f, 0.3f, 2f), new Material("arrow", Color.White));
        Arrow = World.Add<Arrow>("arrow", a =>
        {
            a.arrow = model.Transform;
            a.arrowRenderer = renderer;
        });

        var goal = World.Instantiator.GetCityNavAnchor(destination).endHaulFreight;
        DeliveryZone = goal.GameObject.GetComponent<BoxCollider>()!;
        World.Frame();
    }

    public WorldRig World { get; }
    public VehicleController Truck { get; }
    public EventDispatcher Events { get; }
    public NavigationController Navigation { get; }
    public NavigationDrawer Drawer { get; }
    public LineRenderer Line { get; }
    public Arrow Arrow { get; }
    public BoxCollider DeliveryZone { get; }
    public ScriptedDriver? Driver { get; private set; }

    /// <summary>The haul is taken and the trailer coupled: route keeping starts; the driver sets off for the delivery zone.</summary>
    public void SetOff()
    {
        Events.PlayerHasChoosenMission();
        Events.PlayerAttachedTrailer();
        Arrow.PointTo(DeliveryZone.Transform, string.Empty, string.Empty);
        Driver = World.DriverFor(Truck);
        if (!Driver.StopIn(Navigation.graph!, DeliveryZone)) throw new InvalidOperationException(Driver.Message);
    }

    /// <summary>Length of the route line from its first point to its last.</summary>
    public float LineLength()
    {
        var points = Line.Positions;
        var length = 0f;
        for (var i = 1; i < points.Length; i++) length += Vector3.Distance(points[i - 1] with { Y = 0 }, points[i] with { Y = 0 });
        return length;
    }

    public void Dispose() => World.Dispose();
}
