using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>A service station's scene point with its trigger zone and its solid shop, beside the road.</summary>
public static class StationZones
{
    public const string GasStationName = "GasStation";
    public const string RepairStationName = "RepairStation";

    /// <summary>Size of a station's zone on the ground (x across the pad, z along it).</summary>
    public static readonly Vector3 ZoneSize = new(24f, 4f, 10f);

    public static Transform Build(Transform parent, StationKind kind, Vector3 localPosition)
    {
        var go = new GameObject(kind == StationKind.Gas ? GasStationName : RepairStationName, parent);
        go.Transform.LocalPosition = localPosition;
        TriggerZones.AddBox(go, ZoneSize);
        if (kind == StationKind.Gas) go.AddComponent<GasolineTrigger>();
        else go.AddComponent<RepairTrigger>();
        RoadsideSolids.AddStationBuilding(go.Transform, kind);
        return go.Transform;
    }
}
