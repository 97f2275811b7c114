/*
 * Spawns barriers at the pivots of road pieces and cities where no loaded road passes.
 * PlaceBorders gathers from pathComponents the roads that touch each city, then hands the pieces
 * after a road's first, and after them the cities, to the PlaceBordersForSegment overload that
 * fits the number of open sides. Those overloads go through SpawnBorder, which adds each barrier
 * to bordersList. A barrier takes its pivot's position at that moment, so the pieces must already
 * lie in place; PathController therefore calls PlacePathComponents first.
 */
using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Pathfinding;

// Closing every opening no loaded road uses.
public partial class PathInstantiator
{
    public void PlaceBorders()
    {
        // Which roads touch each city, in the order the cities are first met.
        var order = new List<City>();
        // Keyed by instance, matching the ReferenceEquals test that later decides which end of a
        // road a city is.
        var roadsOf = new Dictionary<City, List<Path>>(ReferenceEqualityComparer.Instance);
        foreach (var pc in pathComponents)
        {
            if (pc.path is null)
            {
                // A lone city gets an empty road list, which is how the last step of this method
                // recognises it.
                if (pc.cities.Count > 0 && !roadsOf.ContainsKey(pc.cities[0]))
                {
                    roadsOf[pc.cities[0]] = new List<Path>();
                    order.Add(pc.cities[0]);
                }
                continue;
            }
            foreach (var city in new[] { pc.path.city1, pc.path.city2 })
            {
                if (!roadsOf.TryGetValue(city, out var list))
                {
                    roadsOf[city] = list = new List<Path>();
                    order.Add(city);
                }
                if (!list.Contains(pc.path)) list.Add(pc.path);
            }
        }

        foreach (var pc in pathComponents)
        {
            if (pc.path is null) continue;
            var segments = pc.path.segments!;
            // Starts at the second piece because the side a piece is entered by comes from the
            // output of the piece before it.
            for (var k = 1; k < pc.prefabComponents.Count && k < segments.Length; k++)
            {
                var rotation = segments[k].rotationType;
                // A piece is entered on the side facing its predecessor: if that one runs out
                // East, this one is entered from the West. Pivots turn with the piece, so both
                // world directions are converted to the piece's own sides before they are compared
                // with pivot names.
                var a = SegmentPlacement.WorldToOwn(GetOppositeDirection(segments[k - 1].outputDirection), rotation);
                var b = SegmentPlacement.WorldToOwn(segments[k].outputDirection, rotation);
                PlaceBordersForSegment(GetSegmentAnchor(pc.prefabComponents[k]), a, b);
            }
        }

        foreach (var city in order)
        {
            var open = new List<CardinalDirection>();
            foreach (var road in roadsOf[city])
            {
                // At city1 the road leaves by its start direction; at city2 it arrives on the side
                // opposite the last piece's output, so a last output of North opens the city's
                // South side.
                var side = ReferenceEquals(road.city1, city) ? road.startFromDirectionCity1 : GetOppositeDirection(road.segments![^1].outputDirection);
                // Two roads on one side count as one opening, so the count below is of distinct
                // sides.
                if (!open.Contains(side)) open.Add(side);
            }
            // Four open sides leave nothing to close, and a city without roads is handled after
            // the loop.
            switch (open.Count)
            {
                case 1: PlaceBordersForSegment(GetCityNavAnchor(city), open[0]); break;
                case 2: PlaceBordersForSegment(GetCityNavAnchor(city), open[0], open[1]); break;
                case 3: PlaceBordersForSegment(GetCityNavAnchor(city), open[0], open[1], open[2]); break;
            }
        }

        if (order.Count == 1 && pathComponents.Count == 1 && roadsOf[order[0]].Count == 0)
            PlaceBordersForSegment(GetCityNavAnchor(order[0]));
    }

    /// <summary>Closes every side but <paramref name="open"/> that has a pivot (west, east, north, south).</summary>
    public void PlaceBordersForSegment(SegmentNavigationAnchor anchor, CardinalDirection open)
    {
        var yaw = OwnYaw(anchor);
        // The base angles belong to an unturned piece and the piece's yaw is added: with a yaw of
        // 90, the north barrier stands at 180.
        if (open != CardinalDirection.West && anchor.westPivot is { } w) SpawnBorder(w, 0f + yaw);
        if (open != CardinalDirection.East && anchor.eastPivot is { } e) SpawnBorder(e, 180f + yaw);
        if (open != CardinalDirection.North && anchor.northPivot is { } n) SpawnBorder(n, 90f + yaw);
        if (open != CardinalDirection.South && anchor.southPivot is { } s) SpawnBorder(s, -90f + yaw);
    }

    public void PlaceBordersForSegment(SegmentNavigationAnchor anchor, CardinalDirection open1, CardinalDirection open2)
    {
        if (open1 == open2)
        {
            PlaceBordersForSegment(anchor, open1);
            return;
        }
        var yaw = OwnYaw(anchor);
        bool Closed(CardinalDirection d) => d != open1 && d != open2;
        if (Closed(CardinalDirection.West) && anchor.westPivot is { } w) SpawnBorder(w, 0f + yaw);
        if (Closed(CardinalDirection.East) && anchor.eastPivot is { } e) SpawnBorder(e, 180f + yaw);
        if (Closed(CardinalDirection.North) && anchor.northPivot is { } n) SpawnBorder(n, 90f + yaw);
        if (Closed(CardinalDirection.South) && anchor.southPivot is { } s) SpawnBorder(s, -90f + yaw);
    }

    public void PlaceBordersForSegment(SegmentNavigationAnchor anchor, CardinalDirection open1, CardinalDirection open2, CardinalDirection open3)
    {
        // Dropping open1 loses nothing, as its equal is still passed on; if all three are the
        // same, the two-side overload reduces them once more.
        if (open1 == open2 || open1 == open3)
        {
            PlaceBordersForSegment(anchor, open2, open3);
            return;
        }
        if (open2 == open3)
        {
            PlaceBordersForSegment(anchor, open1, open2);
            return;
        }
        var yaw = OwnYaw(anchor);
        bool Closed(CardinalDirection d) => d != open1 && d != open2 && d != open3;
        if (Closed(CardinalDirection.West) && anchor.westPivot is { } w) SpawnBorder(w, 0f + yaw);
        if (Closed(CardinalDirection.East) && anchor.eastPivot is { } e) SpawnBorder(e, 180f + yaw);
        if (Closed(CardinalDirection.North) && anchor.northPivot is { } n) SpawnBorder(n, 90f + yaw);
        if (Closed(CardinalDirection.South) && anchor.southPivot is { } s) SpawnBorder(s, -90f + yaw);
    }

    /// <summary>A city with no road: all four sides closed, in the order west, east, south, north.</summary>
    public void PlaceBordersForSegment(CityNavigationAnchor anchor)
    {
        if (anchor.westPivot is { } w) SpawnBorder(w, 0f);
        if (anchor.eastPivot is { } e) SpawnBorder(e, 180f);
        if (anchor.southPivot is { } s) SpawnBorder(s, -90f);
        if (anchor.northPivot is { } n) SpawnBorder(n, 90f);
    }

    /// <summary>A barrier at a pivot, turned to a world yaw of <paramref name="angleOffset"/> degrees.</summary>
    public void SpawnBorder(Transform point, float angleOffset)
    {
        var border = GameRuntime.Current.Templates.Instantiate(borderPrefab, point.Position, Rotations.Yaw(angleOffset));
        bordersList.Add(border);
    }

    // The piece's own sides are turned with it; a barrier across an opening must be turned the same way.
    private static float OwnYaw(SegmentNavigationAnchor anchor)
    {
        var yaw = Rotations.YawOf(anchor.Transform.Rotation);
        // Snaps to the nearest quarter turn, so a yaw read back as 89.98 gives exactly 90 and
        // barriers stay square to the grid.
        return MathF.Round(yaw / 90f) * 90f;
    }
}
