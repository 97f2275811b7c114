using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// The solid side of what stands beside the lanes: the guard rails of a curve and the shop or
/// workshop of a station, where they are drawn. They are on the roadside layer, solid for every
/// vehicle but not what the traffic's distance rays look for, which would see the rail of a bend ahead.
/// </summary>
public static class RoadsideSolids
{
    public const string GuardRailsName = "GuardRails";
    public const string StationBuildingName = "StationBuilding";

    /// <summary>Thickness of a rail's collider across the road, metres.</summary>
    public const float RailThickness = 0.3f;

    // Rail colliders are straight: chords of about this length keep within 0.2 m of the drawn arc.
    private const float RailSegment = 8f;

    /// <summary>Colliders along both guard rails of a curve piece; other pieces have none.</summary>
    public static void AddGuardRails(GameObject root, PieceDefinition piece)
    {
        if (piece.Shape is not (PieceShape.CurveLeft or PieceShape.CurveRight)) return;
        var rails = new GameObject(GuardRailsName, root.Transform) { Layer = GameLayers.Roadside };
        var line = WorldDressing.CentreLines(piece)[0];
        foreach (var offset in new[] { WorldDressing.RailOffset, -WorldDressing.RailOffset })
        {
            var count = Math.Max(1, (int)MathF.Ceiling(line.Length / RailSegment));
            for (var i = 0; i < count; i++)
            {
                var (p, r) = line.At(line.Length * i / count);
                var (q, rq) = line.At(line.Length * (i + 1) / count);
                var a = p + r * offset;
                var b = q + rq * offset;
                var segment = new GameObject("Rail", rails.Transform) { Layer = GameLayers.Roadside };
                segment.Transform.LocalPosition = (a + b) / 2f;
                segment.Transform.LocalRotation = Rotations.LookRotation(b - a);
                // A little longer than the chord, so neighbouring boxes leave no gap on the outside of the bend.
                SolidColliders.AddBox(segment, new Vector3(RailThickness, 1f, Vector3.Distance(a, b) + RailThickness));
            }
        }
    }

    /// <summary>The collider of a station's shop or workshop, under the station's point.</summary>
    public static void AddStationBuilding(Transform station, StationKind kind)
    {
        var (centre, size) = StationArt.Building(kind);
        var building = new GameObject(StationBuildingName, station) { Layer = GameLayers.Roadside };
        building.Transform.LocalPosition = centre;
        SolidColliders.AddBox(building, size);
    }
}
