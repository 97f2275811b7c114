using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// Builds a city scene from its entry: the root "City_&lt;name&gt;" at the city's centre with the
/// <see cref="CityNavigationAnchor"/>, four streets from the central crossing to the exits in the
/// middle of each side (lanes and nodes, transition nodes at the exits), a turning place near every
/// exit, a barrier pivot at every exit, the truck base, the trailer spawn point, the mission and delivery zones, a gas and a repair
/// station, and buildings and trees in the four quarters. Drawing is added separately (see <see cref="WorldProp"/>).
/// </summary>
public static class CityBuilder
{
    public const string RootPrefix = "City_";

    /// <summary>Centre of the delivery zone in the city's frame (north-west quarter).</summary>
    public static readonly Vector3 DeliveryZoneCentre = new(-40, 0, 28);

    /// <summary>The street whose outbound lane passes the delivery zone.</summary>
    public const CardinalDirection DeliveryStreet = CardinalDirection.West;

    /// <summary>Radius of the lane round a street's turning place.</summary>
    public const float TurningRadius = 12f;

    // The turning place's centre lies this far inside the exit, so its far side stays clear of a barrier.
    private const float TurningInset = 22f;

    // How far before the turning place a truck that means to turn leaves the outbound lane.
    private const float TurningApproach = 30f;

    private static readonly CardinalDirection[] Sides =
        [CardinalDirection.North, CardinalDirection.East, CardinalDirection.South, CardinalDirection.West];

    /// <summary>Builds the whole city in one go.</summary>
    public static CityNavigationAnchor Build(CityDefinition city)
    {
        CityNavigationAnchor? anchor = null;
        var steps = BuildInSteps(city, a => anchor = a);
        while (steps.MoveNext()) { }
        return anchor!;
    }

    /// <summary>
    /// Builds the city a part at a time (the root and zones, each street, the props), yielding
    /// between parts so a scene load spreads over frames; <paramref name="built"/> gets the anchor first.
    /// </summary>
    public static System.Collections.IEnumerator BuildInSteps(CityDefinition city, Action<CityNavigationAnchor>? built = null)
    {
        var root = new GameObject(RootPrefix + city.Name);
        root.Transform.Position = new Vector3(city.X, 0, city.Z);
        var anchor = root.AddComponent<CityNavigationAnchor>();
        built?.Invoke(anchor);
        var halfX = city.Length / 2f;
        var halfZ = city.Width / 2f;

        anchor.center = Point(root.Transform, "Center", Vector3.Zero, 0);
        foreach (var side in Sides)
        {
            var pivot = Point(root.Transform, "Pivot" + side, RoadPieceBuilder.EdgeMiddle(side, halfX, halfZ), 0);
            // The turning place near the exit: kept clear of buildings, paved across the street.
            var turn = 2f * (TurningRadius + RoadGeometry.AsphaltHalfWidth);
            Pad(Point(root.Transform, "TurningPlace" + side, TurningPlaceCentre(side, halfX, halfZ), 0), new Vector3(turn, 0.05f, turn));
            switch (side)
            {
                case CardinalDirection.West: anchor.westPivot = pivot; break;
                case CardinalDirection.East: anchor.eastPivot = pivot; break;
                case CardinalDirection.North: anchor.northPivot = pivot; break;
                case CardinalDirection.South: anchor.southPivot = pivot; break;
            }
        }

        // The quarters: north-east for taking offers, north-west for deliveries, south for services.
        // Beside the South street's lane into the crossing, facing along it: the route starts at the truck.
        anchor.truckBase = Point(root.Transform, "TruckBase", new Vector3(11, 0, -36), 0);
        Pad(anchor.truckBase, new Vector3(8, 0.05f, 16));
        // Facing the East street: once coupled, the rig pulls forward onto it.
        anchor.trailerSpawnPoint = Point(root.Transform, "TrailerSpawnPoint", new Vector3(70, 0, 70), 180);
        Pad(anchor.trailerSpawnPoint, new Vector3(8, 0.05f, 20));
        // The trailer yard down to the street, room to line up and to turn onto it: kept clear of buildings.
        Pad(Point(root.Transform, "TrailerYard", new Vector3(70, 0, 46), 0), new Vector3(30, 0.05f, 82));

        var missionZone = Point(root.Transform, "MissionZone", new Vector3(35, 0, 40), 0);
        TriggerZones.AddBox(missionZone.GameObject, new Vector3(16, 4, 16));
        Pad(missionZone, new Vector3(16, 0.05f, 16));
        anchor.startHaulFreight = missionZone.GameObject.AddComponent<MissionTrigger>();

        // Beside the West street's outbound lane, which every entry reaches through the crossing; nearer
        // to it than to any lane that only one entry reaches, so the route's goal is always reachable.
        var deliveryZone = Point(root.Transform, "DeliveryZone", DeliveryZoneCentre, 0);
        TriggerZones.AddBox(deliveryZone.GameObject, new Vector3(24, 4, 24));
        Pad(deliveryZone, new Vector3(24, 0.05f, 24));
        anchor.endHaulFreight = deliveryZone.GameObject.AddComponent<MissionTriggerFinish>();

        anchor.gasStation = StationZones.Build(root.Transform, StationKind.Gas, new Vector3(-40, 0, -40));
        anchor.repairStation = StationZones.Build(root.Transform, StationKind.Repair, new Vector3(70, 0, -40));
        yield return null;

        var streets = BuildStreets(root.Transform, anchor, halfX, halfZ);
        while (streets.MoveNext()) yield return null;

        BuildProps(root.Transform, city, halfX, halfZ);
    }

    private static System.Collections.IEnumerator BuildStreets(Transform root, CityNavigationAnchor anchor, float halfX, float halfZ)
    {
        var streets = new GameObject("Streets", root).Transform;
        var off = RoadGeometry.LaneOffset;
        var c = RoadGeometry.CityCrossingHalfSize;
        var inbound = new Dictionary<CardinalDirection, List<Node>>();
        var outbound = new Dictionary<CardinalDirection, List<Node>>();
        var all = new List<Node>();
        foreach (var side in Sides)
        {
            var u = SegmentPlacement.ToVector(side);
            var r = SegmentPlacement.ToVector(SegmentPlacement.Clockwise(side)) * off;
            var h = side is CardinalDirection.North or CardinalDirection.South ? halfZ : halfX;
            outbound[side] = LaneBuilder.Build(streets, "Out" + side, LanePath.Line(u * c + r, u * h + r), false, true);
            inbound[side] = LaneBuilder.Build(streets, "In" + side, LanePath.Line(u * h - r, u * c - r), true, false);
            all.AddRange(outbound[side]);
            all.AddRange(inbound[side]);
            all.AddRange(BuildTurningPlace(streets, side, outbound[side], inbound[side], halfX, halfZ));
            yield return null;
        }
        // The crossing: from every street into every street, turning round included, so a truck that
        // came in by the wrong street still reaches every exit and the delivery zone. Traffic takes the
        // first way that leads on, so each entry lists its own first: the right turn, then straight on,
        // then left; the four right turns spread the streets over the exits.
        foreach (var from in Sides)
        {
            foreach (var to in WaysOn(from)) inbound[from][^1].AddOutputNode(outbound[to][0]);
        }
        // Traffic from the four streets takes turns there.
        streets.GameObject.AddComponent<Crossing>().Set(
            Array.ConvertAll(Sides, s => inbound[s][^1]), Array.ConvertAll(Sides, s => outbound[s][0]), c);
        anchor.pathNodes = all.ToArray();
        // At the crossing, on the way to the delivery zone: every entry reaches it in a few nodes,
        // so a coarse route's fine goal in this city is found at once whichever way the haul comes.
        anchor.characteristicPoint = outbound[DeliveryStreet][0];
        anchor.segmentNode = RoadPieceBuilder.SegmentNode(root);
    }

    /// <summary>The exits from the crossing for a vehicle come in by <paramref name="from"/>: right, straight on, left, back.</summary>
    public static CardinalDirection[] WaysOn(CardinalDirection from)
    {
        var heading = SegmentPlacement.Opposite(from);
        return [SegmentPlacement.Clockwise(heading), heading, SegmentPlacement.CounterClockwise(heading), from];
    }

    /// <summary>The centre of the turning place near a street's exit, in the city's frame.</summary>
    public static Vector3 TurningPlaceCentre(CardinalDirection side, float halfX, float halfZ) =>
        SegmentPlacement.ToVector(side) * ((side is CardinalDirection.North or CardinalDirection.South ? halfZ : halfX) - TurningInset);

    // A loop round the turning place, kept from traffic: a truck that took a barred exit turns round
    // there and is guided back to the crossing. It leaves the outbound lane ahead of the place, and a
    // truck already at the barrier joins it from the lane's last node before the exit.
    private static List<Node> BuildTurningPlace(Transform streets, CardinalDirection side, List<Node> outbound, List<Node> inbound, float halfX, float halfZ)
    {
        var u = SegmentPlacement.ToVector(side);
        var right = SegmentPlacement.ToVector(SegmentPlacement.Clockwise(side)) * RoadGeometry.LaneOffset;
        var centre = TurningPlaceCentre(side, halfX, halfZ);
        var leave = LaneBuilder.Nearest(outbound, centre - u * TurningApproach + right);
        var rejoin = LaneBuilder.Nearest(inbound, centre - u * TurningApproach - right);
        var from = InStreets(leave);
        var to = InStreets(rejoin);
        // Anticlockwise round the place, keeping right, on lines tangent to its circle.
        var r = TurningRadius;
        var enter = Degrees(from - centre) + Degrees(MathF.Acos(r / Vector3.Distance(from, centre)));
        var exit = Degrees(to - centre) - Degrees(MathF.Acos(r / Vector3.Distance(to, centre)));
        while (exit < enter) exit += 360f;
        var loop = LaneBuilder.Build(streets, "Turn" + side,
            [LanePath.Line(from, OnCircle(centre, enter)), LanePath.Arc(centre, r, enter, exit), LanePath.Line(OnCircle(centre, exit), to)],
            RoadGeometry.NodeSpacing, Node.SpecialRole.NoTraffic);
        leave.AddOutputNode(loop[0]);
        loop[^1].AddOutputNode(rejoin);

        var atBarrier = outbound[^2];
        var p = InStreets(atBarrier);
        var onward = new Vector3(-(p - centre).Z, 0, (p - centre).X);
        Node? next = null;
        var best = float.MaxValue;
        foreach (var n in loop)
        {
            var d = InStreets(n) - p;
            if (Vector3.Dot(d, onward) <= 0f || d.LengthSquared() >= best) continue;
            best = d.LengthSquared();
            next = n;
        }
        if (next is not null) atBarrier.AddOutputNode(next);
        return loop;
    }

    private static Vector3 InStreets(Node n) => n.Transform.LocalPosition + n.Transform.Parent!.LocalPosition;

    private static float Degrees(Vector3 v) => Degrees(MathF.Atan2(v.Z, v.X));

    private static float Degrees(float radians) => radians * 180f / MathF.PI;

    private static Vector3 OnCircle(Vector3 centre, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * TurningRadius;
    }

    private static void BuildProps(Transform root, CityDefinition city, float halfX, float halfZ)
    {
        var props = new GameObject("Props", root).Transform;
        // A stable seed per city: the same city looks the same every time.
        var seed = 17;
        foreach (var ch in city.Name) seed = seed * 31 + ch;
        var random = new Random(seed);
        var index = 0;
        foreach (var (sx, sz) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
        {
            // A row of buildings along the outer part of each quarter, clear of streets and zones.
            for (var i = 0; i < 4; i++)
            {
                var x = sx * (halfX - 30 - i * 28 * (halfX > 200 ? 1.5f : 0.5f));
                var z = sz * (halfZ - 30);
                var size = new Vector3(14 + random.Next(10), 8 + random.Next(20), 14 + random.Next(10));
                Prop(props, "Building_" + index++, new Vector3(x, 0, z), size, WorldProp.PropKind.Building, random.Next(6), solid: true);
            }
            for (var i = 0; i < 6; i++)
            {
                var x = sx * (20 + random.Next((int)(halfX - 60)));
                var z = sz * (halfZ - 60 + random.Next(15));
                Prop(props, "Tree_" + index++, new Vector3(x, 0, z), new Vector3(3, 7 + random.Next(4), 3), WorldProp.PropKind.Tree, random.Next(3), solid: false);
            }
        }
    }

    private static Transform Point(Transform parent, string name, Vector3 localPosition, float yawDegrees)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = Tarnwick.Platform.Mathematics.Rotations.Yaw(yawDegrees);
        return go.Transform;
    }

    private static void Pad(Transform point, Vector3 size)
    {
        var prop = point.GameObject.AddComponent<WorldProp>();
        prop.Kind = WorldProp.PropKind.Pad;
        prop.Size = size;
    }

    internal static void Prop(Transform parent, string name, Vector3 localPosition, Vector3 size, WorldProp.PropKind kind, int variant, bool solid)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var prop = go.AddComponent<WorldProp>();
        prop.Kind = kind;
        prop.Size = size;
        prop.Variant = variant;
        if (solid) SolidColliders.AddBox(go, size);
    }
}
