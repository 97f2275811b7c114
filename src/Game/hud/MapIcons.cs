using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>
/// The map's icons in the world, on the map layer: one per gas and repair station of what is
/// built (placed again after every build) and one on the current target, which is the delivery
/// point while a route is kept and the arrow's target otherwise.
/// </summary>
public class MapIcons : Behaviour
{
    /// <summary>Height of the icons above what they mark, over roofs and trees.</summary>
    public const float ICON_HEIGHT = 40f;

    public PathController? pathController;
    public NavigationController? navigation;
    public Arrow? arrow;

    /// <summary>The truck the icons turn with.</summary>
    public Func<Transform?>? player;

    /// <summary>Switches the icons' size with the map's mode; none keeps them at the minimap's size.</summary>
    public Map? map;

    /// <summary>How much bigger the icons are on the full map, which shows far more ground.</summary>
    public float fullMapIconScale = 3f;

    /// <summary>The truck's marker picture, sized with the icons.</summary>
    public Transform? truckMarker;

    public Mesh? iconMesh;
    public Material? gasStationMaterial;
    public Material? repairStationMaterial;
    public Material? targetMaterial;

    /// <summary>Shown on the target while it is the trailer to couple rather than a place to drive to.</summary>
    public Material? trailerMaterial;

    private readonly List<GameObject> stationIcons = new();
    private GameObject? targetIcon;
    private MeshRenderer? targetRenderer;
    private Transform? lastTarget;
    private int placedForBuild = -1;

    /// <summary>Station icons standing now.</summary>
    public IReadOnlyList<GameObject> StationIcons => stationIcons;

    /// <summary>The target's icon; inactive while there is no target.</summary>
    public GameObject? TargetIcon => targetIcon;

    public override void Start()
    {
        targetIcon = MakeIcon("map icon target", targetMaterial);
        targetRenderer = targetIcon.GetComponent<MeshRenderer>();
    }

    public override void LateUpdate()
    {
        var instantiator = pathController?.pathInstantiator;
        if (instantiator is not null && !instantiator.IsBuilding && instantiator.BuildsStarted != placedForBuild)
        {
            placedForBuild = instantiator.BuildsStarted;
            PlaceStationIcons(instantiator);
        }
        PlaceTargetIcon();
        ScaleIcons(map is { IsFullMapOpen: true } ? fullMapIconScale : 1f);
    }

    private void ScaleIcons(float scale)
    {
        var size = new Vector3(scale);
        if (targetIcon is not null) targetIcon.Transform.LocalScale = size;
        if (truckMarker is not null) truckMarker.LocalScale = size;
        foreach (var icon in stationIcons) icon.Transform.LocalScale = size;
    }

    private void PlaceTargetIcon()
    {
        if (targetIcon is null) return;
        Vector3? at = null;
        Transform? target = null;
        if (navigation is { PathfindingKey: true } && pathController is not null) at = pathController.GetGoalPosition();
        else if (arrow?.target is { IsDestroyed: false } t)
        {
            at = t.Position;
            target = t;
        }
        if (!ReferenceEquals(target, lastTarget))
        {
            // Looked up only when the target changes: the trailer to couple gets its own badge.
            lastTarget = target;
            var trailer = target is not null && trailerMaterial is not null && target.GameObject.GetComponent<TrailerCoupling>() is not null;
            if (targetRenderer is not null) targetRenderer.Material = trailer ? trailerMaterial : targetMaterial;
        }
        if (at is { } p) targetIcon.Transform.Position = p + new Vector3(0f, ICON_HEIGHT, 0f);
        if (targetIcon.ActiveSelf != at.HasValue) targetIcon.SetActive(at.HasValue);
    }

    private void PlaceStationIcons(PathInstantiator instantiator)
    {
        foreach (var icon in stationIcons) Destroy(icon);
        stationIcons.Clear();
        foreach (var pc in instantiator.pathComponents)
        {
            foreach (var city in pc.cities)
            {
                AddStations(instantiator.TryGetCityNavAnchor(city));
            }
            foreach (var piece in pc.prefabComponents)
            {
                if (!piece.IsDestroyed) AddStations(piece.GetComponent<SegmentNavigationAnchor>());
            }
        }
    }

    private void AddStations(SegmentNavigationAnchor? anchor)
    {
        if (anchor is null) return;
        AddStation(anchor.gasStation, "map icon gas station", gasStationMaterial);
        AddStation(anchor.repairStation, "map icon repair station", repairStationMaterial);
    }

    private void AddStation(Transform? station, string name, Material? material)
    {
        if (station is null || station.IsDestroyed) return;
        // A city shared by two roads is listed twice: one icon per station.
        foreach (var icon in stationIcons)
        {
            if (Vector3.DistanceSquared(icon.Transform.Position, station.Position + new Vector3(0f, ICON_HEIGHT, 0f)) < 1f) return;
        }
        var made = MakeIcon(name, material);
        made.Transform.Position = station.Position + new Vector3(0f, ICON_HEIGHT, 0f);
        stationIcons.Add(made);
    }

    private GameObject MakeIcon(string name, Material? material)
    {
        var icon = new GameObject(name, Transform) { Layer = GameLayers.Map };
        var renderer = icon.AddComponent<MeshRenderer>();
        renderer.Mesh = iconMesh;
        renderer.Material = material;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        icon.AddComponent<MapObjectRotation>().player = player;
        icon.Transform.Rotation = MapObjectRotation.IconRotation(0f);
        return icon;
    }
}
