using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Runtime;
using Path = Tarnwick.Pathfinding.Path;

namespace Tarnwick.Game.Tests.World;

/// <summary>
/// Every road of the shipped world, really built: it meets city2's side exactly, no two pieces
/// overlap, and once the transitions are stitched both lanes run on across every seam.
/// </summary>
public class WholeWorldValidationTests
{
    public static TheoryData<string> Roads()
    {
        var data = new TheoryData<string>();
        foreach (var p in WorldRig.RealCatalogue.Paths) data.Add(p.name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Roads))]
    public void Every_road_built_alone_is_flush_free_of_overlaps_and_driveable_across_every_seam(string roadName)
    {
        using var rig = new WorldRig();
        var road = rig.Road(roadName);
        BuildAndCheck(rig, [road]);
    }

    [Theory]
    [InlineData(true)]
    // Without knowing the cities' places in advance the pieces are created at the origin and moved: their colliders must follow.
    [InlineData(false)]
    public void The_longest_three_road_haul_builds_as_one_driveable_chain(bool piecesCreatedInPlace)
    {
        using var rig = new WorldRig();
        if (!piecesCreatedInPlace) rig.Instantiator.expectedCityCentre = null;
        var roads = rig.Catalogue.LongestHaul(3).Roads!;
        Assert.Equal(3, roads.Length);
        BuildAndCheck(rig, roads);
    }

    private static void BuildAndCheck(WorldRig rig, Path[] roads)
    {
        rig.Run(rig.Controller.InstantiatePath(roads));
        var instantiator = rig.Instantiator;
        // The build has joined the seams already: a node's authored outputs are those inside its own piece.
        var authoredOutputs = new Dictionary<Node, int>(ReferenceEqualityComparer.Instance);
        foreach (var a in instantiator.SegmentAnchors)
        {
            var own = new HashSet<Node>(a.pathNodes, ReferenceEqualityComparer.Instance);
            foreach (var n in a.pathNodes) authoredOutputs[n] = n.outputNodes.Count(own.Contains);
        }

        var allPrints = new List<(string What, Footprint Print)>();
        foreach (var pc in instantiator.pathComponents)
        {
            var path = pc.path!;
            Assert.Equal(path.segments!.Length, pc.prefabComponents.Count);
            var c1 = instantiator.GetCityNavAnchor(path.city1);
            var c2 = instantiator.GetCityNavAnchor(path.city2);

            // The road's end meets city2's side: city2's centre lies exactly where the last piece says.
            var lastPiece = pc.prefabComponents[^1].Transform;
            var last = path.segments[^1];
            var expected = SegmentPlacement.NextCentre(last.rotationType, PathSegment.RotationType.No, last.outputDirection,
                last.segment.length, last.segment.width, path.city2.length, path.city2.width, lastPiece.Position);
            Assert.True(Vector3.Distance(expected, c2.center.Position) <= 0.01f,
                $"{path}: the last piece ends {Vector3.Distance(expected, c2.center.Position)} m off city2's side");

            // No two pieces overlap (their rectangles measured from the built objects).
            for (var k = 0; k < pc.prefabComponents.Count; k++)
            {
                var print = WorldPrint(pc.prefabComponents[k].Transform, path.segments[k].segment);
                foreach (var (what, other) in allPrints)
                    Assert.False(print.Overlaps(other), $"{path} piece {k} overlaps {what}");
                allPrints.Add(($"{path} piece {k}", print));
            }

            // Both lanes run on across every seam of the chain city1, pieces..., city2.
            var chain = new List<SegmentNavigationAnchor> { c1 };
            chain.AddRange(pc.prefabComponents.Select(PathInstantiator.GetSegmentAnchor));
            chain.Add(c2);
            for (var i = 0; i + 1 < chain.Count; i++)
            {
                AssertLaneRunsOn(chain[i], chain[i + 1], authoredOutputs, $"{path} seam {i} forward");
                AssertLaneRunsOn(chain[i + 1], chain[i], authoredOutputs, $"{path} seam {i} back");
            }
        }
    }

    /// <summary>Exactly one lane of <paramref name="from"/> ends at the seam and is joined to a lane start of <paramref name="to"/>, ahead of it.</summary>
    private static void AssertLaneRunsOn(SegmentNavigationAnchor from, SegmentNavigationAnchor to, Dictionary<Node, int> authored, string what)
    {
        var toNodes = new HashSet<Node>(to.pathNodes, ReferenceEqualityComparer.Instance);
        var joined = from.pathNodes
            .Where(n => n.specialRole == Node.SpecialRole.Transition && authored[n] == 0 && n.outputNodes.Any(toNodes.Contains))
            .ToArray();
        Assert.True(joined.Length == 1, $"{what}: {joined.Length} lanes cross the seam");
        var end = joined[0];
        var next = Assert.Single(end.outputNodes);
        Assert.Equal(Node.SpecialRole.Transition, next.specialRole);
        Assert.True(authored[next] > 0, $"{what}: the lane is joined to a lane end");
        Assert.Equal(2 * RoadGeometry.TransitionInset, Vector3.Distance(end.Position, next.Position), 2);
        // Driving on: the step across the seam points the way the lane was going.
        var previous = from.pathNodes.Single(n => n.outputNodes.Contains(end));
        var along = Vector3.Normalize(end.Position - previous.Position);
        Assert.True(Vector3.Dot(along, Vector3.Normalize(next.Position - end.Position)) > 0.99f, $"{what}: the lane turns back at the seam");
    }

    /// <summary>A piece's ground rectangle from its built transform.</summary>
    private static Footprint WorldPrint(Transform piece, Segment segment)
    {
        var hx = segment.length / 2f;
        var hz = segment.width / 2f;
        var corners = new[] { new Vector3(-hx, 0, -hz), new Vector3(hx, 0, -hz), new Vector3(-hx, 0, hz), new Vector3(hx, 0, hz) }
            .Select(piece.TransformPoint).ToArray();
        return new Footprint(corners.Min(c => c.X), corners.Max(c => c.X), corners.Min(c => c.Z), corners.Max(c => c.Z));
    }
}
