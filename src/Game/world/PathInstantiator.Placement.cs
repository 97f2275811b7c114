using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Pathfinding;

// Laying the loaded pieces on the grid, linking them into a chain and the nearest-place searches.
public partial class PathInstantiator
{
    public static CardinalDirection GetOppositeDirection(CardinalDirection d) => SegmentPlacement.Opposite(d);

    public static CardinalDirection GetClockwiseDirection(CardinalDirection d) => SegmentPlacement.Clockwise(d);

    public static CardinalDirection GetContrClockwiseDirection(CardinalDirection d) => SegmentPlacement.CounterClockwise(d);

    /// <summary>The anchor on the piece itself, else the first one on its active children.</summary>
    public static SegmentNavigationAnchor GetSegmentAnchor(GameObject piece) =>
        piece.GetComponent<SegmentNavigationAnchor>() ?? piece.GetComponentInChildren<SegmentNavigationAnchor>()
        ?? throw new InvalidOperationException($"Road piece '{piece.Name}' has no navigation anchor.");

    /// <summary>The anchor of a loaded city scene: on the first root whose name contains "City" (else the first root), or on its children.</summary>
    public static CityNavigationAnchor GetCityNavAnchor(Scene scene)
    {
        var roots = scene.RootObjects;
        if (roots.Count == 0) throw new InvalidOperationException($"City scene '{scene.Name}' has no objects.");
        GameObject? chosen = null;
        foreach (var root in roots)
        {
            if (root.Name.Contains("City", StringComparison.Ordinal))
            {
                chosen = root;
                break;
            }
        }
        chosen ??= roots[0];
        return chosen.GetComponent<CityNavigationAnchor>() ?? chosen.GetComponentInChildren<CityNavigationAnchor>(includeInactive: true)
            ?? throw new InvalidOperationException($"City scene '{scene.Name}' has no city navigation anchor.");
    }

    /// <summary>The anchor of a city that is currently loaded.</summary>
    public CityNavigationAnchor GetCityNavAnchor(City city) =>
        TryGetCityNavAnchor(city) ?? throw new InvalidOperationException($"City '{city.name}' is not loaded.");

    /// <summary>The anchor of a city that is currently loaded, or none (not built, or a build under way has released it).</summary>
    public CityNavigationAnchor? TryGetCityNavAnchor(City city)
    {
        foreach (var pc in pathComponents)
        {
            if (!pc.cities.Contains(city)) continue;
            foreach (var handle in pc.scenes)
            {
                if (handle.Result is { } scene && scene.Name == city.name) return GetCityNavAnchor(scene);
            }
        }
        return null;
    }

    public static void PositionSegment(Transform segmentTransform, PathSegment oldSegment, PathSegment segment, Vector3 startingPoint) =>
        PositionSegment(segmentTransform, oldSegment.rotationType, segment.rotationType, oldSegment.outputDirection,
            oldSegment.segment.length, oldSegment.segment.width, segment.segment.length, segment.segment.width, startingPoint);

    /// <summary>Puts a piece flush against its neighbour in <paramref name="direction"/> and turns it to a pure yaw.</summary>
    public static void PositionSegment(Transform segmentTransform, PathSegment.RotationType oldSegmentRotation, PathSegment.RotationType segmentRotation,
        CardinalDirection direction, float oldSegmentLength, float oldSegmentWidth, float segmentLength, float segmentWidth, Vector3 startingPoint)
    {
        var centre = SegmentPlacement.NextCentre(oldSegmentRotation, segmentRotation, direction,
            oldSegmentLength, oldSegmentWidth, segmentLength, segmentWidth, startingPoint);
        // Compared as the transform stores it (normalised): a raw yaw of 90° differs in the last bit,
        // and a piece created where it belongs must be left alone, as moving it re-seats all its colliders.
        var rotation = Quaternion.Normalize(SegmentPlacement.Rotation(segmentRotation));
        if (segmentTransform.Position == centre && segmentTransform.Rotation == rotation) return;
        segmentTransform.SetPositionAndRotation(centre, rotation);
    }

    public void PlacePathComponent(PathComponents pc)
    {
        var path = pc.path!;
        var segments = path.segments!;
        var pieces = pc.prefabComponents;
        if (pieces.Count == 0) return;
        var startingPoint = GetCityNavAnchor(path.city1).center.Position;
        var before = new (Vector3, Quaternion)[pieces.Count];
        for (var k = 0; k < pieces.Count; k++) before[k] = (pieces[k].Transform.Position, pieces[k].Transform.Rotation);
        PositionSegment(pieces[0].Transform, PathSegment.RotationType.No, segments[0].rotationType, path.startFromDirectionCity1,
            path.city1.length, path.city1.width, segments[0].segment.length, segments[0].segment.width, startingPoint);
        for (var k = 1; k < pieces.Count && k < segments.Length; k++)
        {
            PositionSegment(pieces[k].Transform, segments[k - 1], segments[k], pieces[k - 1].Transform.Position);
        }
        for (var k = 0; k < pieces.Count; k++)
        {
            if ((pieces[k].Transform.Position, pieces[k].Transform.Rotation) != before[k]) Reseat(pieces[k]);
        }
    }

    // Static colliders follow a moved transform only at the next physics step, and the graph is
    // stitched while the game is paused (no steps): re-register the piece's colliders where it now lies.
    private static void Reseat(GameObject piece)
    {
        if (!piece.ActiveSelf) return;
        piece.SetActive(false);
        piece.SetActive(true);
    }

    public void PlacePathComponents()
    {
        foreach (var pc in pathComponents)
        {
            if (pc.path is not null) PlacePathComponent(pc);
        }
    }

    /// <summary>Links city1, the pieces and city2 of one road; both cities' zones go off.</summary>
    public void MakeConnectionBetweenSegments(PathComponents pc)
    {
        var n = pc.prefabComponents.Count;
        if (n < 2) throw new InvalidOperationException($"Road '{pc.path}' has {n} loaded piece(s); linking needs at least two.");
        var c1 = GetCityNavAnchor(pc.cities[0]);
        c1.endHaulFreight.GameObject.SetActive(false);
        c1.startHaulFreight.GameObject.SetActive(false);
        var first = GetSegmentAnchor(pc.prefabComponents[0]);
        c1.nextSegment = first;
        first.previousSegment = c1;
        first.nextSegment = GetSegmentAnchor(pc.prefabComponents[1]);
        segmentAnchors.Add(c1);
        segmentAnchors.Add(first);

        for (var k = 1; k <= n - 2; k++)
        {
            var a = GetSegmentAnchor(pc.prefabComponents[k]);
            a.previousSegment = GetSegmentAnchor(pc.prefabComponents[k - 1]);
            a.nextSegment = GetSegmentAnchor(pc.prefabComponents[k + 1]);
            segmentAnchors.Add(a);
        }

        var c2 = GetCityNavAnchor(pc.cities[1]);
        c2.endHaulFreight.GameObject.SetActive(false);
        c2.startHaulFreight.GameObject.SetActive(false);
        var last = GetSegmentAnchor(pc.prefabComponents[n - 1]);
        last.previousSegment = GetSegmentAnchor(pc.prefabComponents[n - 2]);
        last.nextSegment = c2;
        c2.previousSegment = last;
        segmentAnchors.Add(last);
        segmentAnchors.Add(c2);
    }

    /// <summary>Links every road, then switches on the goal city's delivery zone and makes it the target.</summary>
    public void ConnectAllSegments()
    {
        foreach (var pc in pathComponents)
        {
            if (pc.path is not null) MakeConnectionBetweenSegments(pc);
        }
        var goal = currentRoute?.Destination ?? pathComponents[^1].cities[1];
        FacePiecesToward(goal);
        var anchor = GetCityNavAnchor(goal);
        TargetPosition = anchor.endHaulFreight.Transform.Position;
        anchor.endHaulFreight.GameObject.SetActive(true);
        anchor.startHaulFreight.GameObject.SetActive(false);
    }

    /// <summary>
    /// The roads are listed in driving order; each is driven toward the city it shares with the next
    /// road, the last toward the goal. Pieces of a road driven toward its city1 take their
    /// representative node on that lane.
    /// </summary>
    private void FacePiecesToward(City goal)
    {
        var roads = new List<PathComponents>(pathComponents.Count);
        foreach (var pc in pathComponents)
        {
            if (pc.path is not null) roads.Add(pc);
        }
        for (var i = 0; i < roads.Count; i++)
        {
            var path = roads[i].path!;
            City drivenTo;
            if (i + 1 < roads.Count)
            {
                var next = roads[i + 1].path!;
                drivenTo = ReferenceEquals(path.city2, next.city1) || ReferenceEquals(path.city2, next.city2) ? path.city2 : path.city1;
            }
            else
            {
                drivenTo = ReferenceEquals(goal, path.city1) ? path.city1 : path.city2;
            }
            var againstRoad = ReferenceEquals(drivenTo, path.city1);
            foreach (var piece in roads[i].prefabComponents) GetSegmentAnchor(piece).FaceHaul(againstRoad);
        }
    }

    public Transform? FindClosestToPlayerRepairStation(Vector3 playerPos) => FindClosest(playerPos, static a => a.repairStation);

    public Transform? FindClosestToPlayerGasStation(Vector3 playerPos) => FindClosest(playerPos, static a => a.gasStation);

    public Transform? FindClosestToPlayerSegment(Vector3 playerPos) => FindClosest(playerPos, static a => a.characteristicPoint?.Transform);

    // Cities of a record before its pieces, records in order; only a strictly nearer candidate replaces the best.
    private Transform? FindClosest(Vector3 playerPos, Func<SegmentNavigationAnchor, Transform?> candidateOf)
    {
        Transform? best = null;
        var bestDistance = float.MaxValue;
        void Consider(Transform? candidate)
        {
            if (candidate is null) return;
            var d = Vector3.Distance(candidate.Position, playerPos);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        foreach (var pc in pathComponents)
        {
            foreach (var handle in pc.scenes)
            {
                if (handle.Result is { } scene) Consider(candidateOf(GetCityNavAnchor(scene)));
            }
            foreach (var piece in pc.prefabComponents) Consider(candidateOf(GetSegmentAnchor(piece)));
        }
        return best;
    }
}
