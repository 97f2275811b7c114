using System.Numerics;
using Tarnwick.Platform.Mathematics;

namespace Tarnwick.Pathfinding;

/// <summary>
/// Grid math shared by the run-time placement, the loader's validation and WorldGen: direction
/// turns, footprint extents, the flush placement of one piece against its neighbour and the yaw of
/// a turn. Pure functions of the footprint sizes, so all three agree to the bit.
/// </summary>
public static class SegmentPlacement
{
    public static CardinalDirection Opposite(CardinalDirection d) => Clockwise(Clockwise(d));

    public static CardinalDirection Clockwise(CardinalDirection d) => d switch
    {
        CardinalDirection.North => CardinalDirection.East,
        CardinalDirection.South => CardinalDirection.West,
        CardinalDirection.West => CardinalDirection.North,
        CardinalDirection.East => CardinalDirection.South,
        _ => throw new ArgumentOutOfRangeException(nameof(d), d, null),
    };

    public static CardinalDirection CounterClockwise(CardinalDirection d) => Clockwise(Opposite(d));

    /// <summary>Unit vector of a direction on the ground (North = +Z, East = +X).</summary>
    public static Vector3 ToVector(CardinalDirection d) => d switch
    {
        CardinalDirection.North => Vector3.UnitZ,
        CardinalDirection.South => -Vector3.UnitZ,
        CardinalDirection.West => -Vector3.UnitX,
        CardinalDirection.East => Vector3.UnitX,
        _ => throw new ArgumentOutOfRangeException(nameof(d), d, null),
    };

    public static bool IsQuarterTurn(PathSegment.RotationType r) =>
        r is PathSegment.RotationType.CounterClockwise90 or PathSegment.RotationType.Clockwise90;

    /// <summary>North–South extent of a footprint under a turn.</summary>
    public static float NorthSouthExtent(PathSegment.RotationType r, float length, float width) => IsQuarterTurn(r) ? length : width;

    /// <summary>West–East extent of a footprint under a turn.</summary>
    public static float WestEastExtent(PathSegment.RotationType r, float length, float width) => IsQuarterTurn(r) ? width : length;

    /// <summary>Yaw in degrees of a turn (+ is clockwise seen from above).</summary>
    public static float YawDegrees(PathSegment.RotationType r) => r switch
    {
        PathSegment.RotationType.No => 0f,
        PathSegment.RotationType.CounterClockwise90 => -90f,
        PathSegment.RotationType.Clockwise90 => 90f,
        PathSegment.RotationType.HalfTurn => 180f,
        _ => throw new ArgumentOutOfRangeException(nameof(r), r, null),
    };

    public static Quaternion Rotation(PathSegment.RotationType r) => Rotations.Yaw(YawDegrees(r));

    /// <summary>The world side a piece's own side faces once the piece is turned.</summary>
    public static CardinalDirection OwnToWorld(CardinalDirection own, PathSegment.RotationType r) => r switch
    {
        PathSegment.RotationType.No => own,
        PathSegment.RotationType.Clockwise90 => Clockwise(own),
        PathSegment.RotationType.CounterClockwise90 => CounterClockwise(own),
        PathSegment.RotationType.HalfTurn => Opposite(own),
        _ => throw new ArgumentOutOfRangeException(nameof(r), r, null),
    };

    /// <summary>The piece's own side that faces a world side (the inverse of <see cref="OwnToWorld"/>).</summary>
    public static CardinalDirection WorldToOwn(CardinalDirection world, PathSegment.RotationType r) => r switch
    {
        PathSegment.RotationType.No => world,
        PathSegment.RotationType.Clockwise90 => CounterClockwise(world),
        PathSegment.RotationType.CounterClockwise90 => Clockwise(world),
        PathSegment.RotationType.HalfTurn => Opposite(world),
        _ => throw new ArgumentOutOfRangeException(nameof(r), r, null),
    };

    /// <summary>
    /// Centre of a piece laid flush against its neighbour (centre <paramref name="startingPoint"/>) in
    /// <paramref name="direction"/>: half of each extent on that axis apart, the other coordinates kept.
    /// </summary>
    public static Vector3 NextCentre(
        PathSegment.RotationType oldRotation, PathSegment.RotationType newRotation, CardinalDirection direction,
        float oldLength, float oldWidth, float newLength, float newWidth, Vector3 startingPoint)
    {
        var p = startingPoint;
        switch (direction)
        {
            case CardinalDirection.North:
                p.Z = p.Z + NorthSouthExtent(oldRotation, oldLength, oldWidth) / 2f + NorthSouthExtent(newRotation, newLength, newWidth) / 2f;
                break;
            case CardinalDirection.South:
                p.Z = p.Z - NorthSouthExtent(oldRotation, oldLength, oldWidth) / 2f - NorthSouthExtent(newRotation, newLength, newWidth) / 2f;
                break;
            case CardinalDirection.East:
                p.X = p.X + WestEastExtent(oldRotation, oldLength, oldWidth) / 2f + WestEastExtent(newRotation, newLength, newWidth) / 2f;
                break;
            case CardinalDirection.West:
                p.X = p.X - WestEastExtent(oldRotation, oldLength, oldWidth) / 2f - WestEastExtent(newRotation, newLength, newWidth) / 2f;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(direction), direction, null);
        }
        return p;
    }

    /// <summary>The ground rectangle of a footprint centred at <paramref name="centre"/>.</summary>
    public static Footprint FootprintAt(Vector3 centre, PathSegment.RotationType r, float length, float width)
    {
        var halfX = WestEastExtent(r, length, width) / 2f;
        var halfZ = NorthSouthExtent(r, length, width) / 2f;
        return new Footprint(centre.X - halfX, centre.X + halfX, centre.Z - halfZ, centre.Z + halfZ);
    }

    /// <summary>
    /// Centres of every piece of a road laid from <paramref name="city1Centre"/>, in road order. The
    /// first piece lies against city1 (taken as not turned) on the start side, each next one against
    /// the one before on that one's exit side.
    /// </summary>
    public static Vector3[] LayOut(Path path, Vector3 city1Centre)
    {
        var segments = path.segments ?? Array.Empty<PathSegment>();
        var centres = new Vector3[segments.Length];
        if (segments.Length == 0) return centres;
        var first = segments[0];
        centres[0] = NextCentre(PathSegment.RotationType.No, first.rotationType, path.startFromDirectionCity1,
            path.city1.length, path.city1.width, first.segment.length, first.segment.width, city1Centre);
        for (var k = 1; k < segments.Length; k++)
        {
            var old = segments[k - 1];
            var s = segments[k];
            centres[k] = NextCentre(old.rotationType, s.rotationType, old.outputDirection,
                old.segment.length, old.segment.width, s.segment.length, s.segment.width, centres[k - 1]);
        }
        return centres;
    }

    /// <summary>Where city2's centre must be for the road to meet its side: flush after the last piece.</summary>
    public static Vector3 ExpectedCity2Centre(Path path, Vector3 lastCentre)
    {
        var last = path.segments![^1];
        return NextCentre(last.rotationType, PathSegment.RotationType.No, last.outputDirection,
            last.segment.length, last.segment.width, path.city2.length, path.city2.width, lastCentre);
    }
}
