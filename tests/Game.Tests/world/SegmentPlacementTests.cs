/*
 * Checks the arithmetic that lays road pieces end to end: turning directions, finding the next
 * centre, converting a rotation to a yaw and testing footprints for overlap. The cases share one
 * set of axes, with East along +X and North along +Z; an unturned piece has its length along X and
 * its width along Z. Each test passes plain values to static functions, so no test depends on
 * another.
 */
using System.Numerics;
using Tarnwick.Pathfinding;
using static Tarnwick.Pathfinding.PathSegment;

namespace Tarnwick.Game.Tests.World;

public class SegmentPlacementTests
{
    [Theory]
    [InlineData(CardinalDirection.North, CardinalDirection.South, CardinalDirection.East, CardinalDirection.West)]
    [InlineData(CardinalDirection.South, CardinalDirection.North, CardinalDirection.West, CardinalDirection.East)]
    [InlineData(CardinalDirection.West, CardinalDirection.East, CardinalDirection.North, CardinalDirection.South)]
    [InlineData(CardinalDirection.East, CardinalDirection.West, CardinalDirection.South, CardinalDirection.North)]
    public void Direction_turns(CardinalDirection input, CardinalDirection opposite, CardinalDirection clockwise, CardinalDirection counter)
    {
        Assert.Equal(opposite, SegmentPlacement.Opposite(input));
        Assert.Equal(clockwise, SegmentPlacement.Clockwise(input));
        Assert.Equal(counter, SegmentPlacement.CounterClockwise(input));
    }

    [Theory]
    // City 40 x 60 at the origin, first piece 20 x 10 unturned to the East.
    [InlineData(RotationType.No, RotationType.No, CardinalDirection.East, 60, 40, 20, 10, 0, 0, 0, 40, 0, 0)]
    // That piece leaves East; the next one is a quarter turn, length 30, width 10.
    [InlineData(RotationType.No, RotationType.Clockwise90, CardinalDirection.East, 20, 10, 30, 10, 40, 0, 0, 55, 0, 0)]
    // A quarter-turned neighbour (30 x 10) and an unturned piece of width 12 to the North.
    [InlineData(RotationType.CounterClockwise90, RotationType.No, CardinalDirection.North, 30, 10, 50, 12, 5, 2, 7, 5, 2, 28)]
    [InlineData(RotationType.HalfTurn, RotationType.Clockwise90, CardinalDirection.South, 30, 10, 40, 20, 0, 0, 0, 0, 0, -25)]
    [InlineData(RotationType.Clockwise90, RotationType.No, CardinalDirection.West, 30, 10, 40, 20, 0, 0, 0, -25, 0, 0)]
    public void A_piece_lies_flush_against_its_neighbour(
        RotationType oldRotation, RotationType newRotation, CardinalDirection direction,
        float oldLength, float oldWidth, float newLength, float newWidth,
        float sx, float sy, float sz, float ex, float ey, float ez)
    {
        // The centre moves along the direction by half of each piece's extent on that axis, and a
        // quarter turn swaps length and width. In the South row the old piece gives 10 / 2 = 5 and
        // the turned new one 40 / 2 = 20, hence z = -25. Halves of whole numbers are exact in
        // floats, so no tolerance is needed.
        var centre = SegmentPlacement.NextCentre(oldRotation, newRotation, direction, oldLength, oldWidth, newLength, newWidth, new Vector3(sx, sy, sz));
        Assert.Equal(new Vector3(ex, ey, ez), centre);
    }

    [Theory]
    [InlineData(RotationType.No, 0f, 1, 0)]
    [InlineData(RotationType.Clockwise90, 90f, 0, -1)]
    [InlineData(RotationType.CounterClockwise90, -90f, 0, 1)]
    [InlineData(RotationType.HalfTurn, 180f, -1, 0)]
    public void A_turn_is_a_pure_yaw_and_a_quarter_turn_sends_the_piece_east_side_where_the_axes_say(RotationType r, float yaw, float eastX, float eastZ)
    {
        Assert.Equal(yaw, SegmentPlacement.YawDegrees(r));
        var east = Vector3.Transform(Vector3.UnitX, SegmentPlacement.Rotation(r));
        // Sine and cosine leave tiny remainders at quarter turns, so the components are compared
        // to five decimals.
        Assert.Equal(eastX, east.X, 5);
        Assert.Equal(eastZ, east.Z, 5);
        // The side the piece's own East faces in the world agrees with the rotation itself.
        Assert.Equal(SegmentPlacement.ToVector(SegmentPlacement.OwnToWorld(CardinalDirection.East, r)).X, east.X, 5);
        // The two conversions must undo each other for every direction, or a side looked up in the
        // world would map back to the wrong side of the piece.
        foreach (var d in Enum.GetValues<CardinalDirection>())
            Assert.Equal(d, SegmentPlacement.WorldToOwn(SegmentPlacement.OwnToWorld(d, r), r));
    }

    [Fact]
    public void Footprints_that_only_touch_do_not_overlap()
    {
        // On X, a covers -50 to 50 and b covers 50 to 150, so they share only an edge. The quarter
        // turn makes c 40 wide on X, from 40 to 80, which cuts 10 into a.
        var a = SegmentPlacement.FootprintAt(Vector3.Zero, RotationType.No, 100, 40);
        var b = SegmentPlacement.FootprintAt(new Vector3(100, 0, 0), RotationType.No, 100, 40);
        var c = SegmentPlacement.FootprintAt(new Vector3(60, 0, 0), RotationType.Clockwise90, 100, 40);
        Assert.False(a.Overlaps(b));
        Assert.True(a.Overlaps(c));
    }
}
