/*
 * Builds lone cities and roads through the rig's controller and checks the state the instantiator
 * keeps: bordersList, pathComponents and SegmentAnchors, along with the haul zones and PathLoaded.
 * Barriers carry no reference to the side they close, so the tests match them to pivots by
 * position, mostly through AssertBarrier. The tests on release and rebuilding compare object
 * counts from before and after, and step frames before counting again, while the lists are
 * expected to be empty at once.
 */
using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.World;

public class PathInstantiatorTests
{
    private static float YawOf(GameObject go) => Rotations.YawOf(go.Transform.Rotation);

    /// <summary>
    /// Single fails when no barrier stands within 1 cm of the pivot and also when two do, so a side
    /// closed twice is caught. The yaw goes through DeltaAngle, which makes -90° and 270° equal.
    /// </summary>
    private static void AssertBarrier(PathInstantiator instantiator, Transform pivot, float yaw)
    {
        var border = Assert.Single(instantiator.bordersList, b => Vector3.Distance(b.Transform.Position, pivot.Position) < 0.01f);
        Assert.Equal(0f, Mathf.DeltaAngle(yaw, YawOf(border)), 2);
    }

    /// <summary>
    /// Makes a bare piece with a pivot 10 m out on each side. The pivots are children with local
    /// positions, so they turn along with the piece.
    /// </summary>
    private static SegmentNavigationAnchor AnchorWithAllPivots(float yaw = 0)
    {
        var go = new GameObject("piece");
        go.Transform.Rotation = Rotations.Yaw(yaw);
        var anchor = go.AddComponent<CityNavigationAnchor>();
        Transform Pivot(string name, float x, float z)
        {
            var p = new GameObject(name, go.Transform).Transform;
            p.LocalPosition = new Vector3(x, 0, z);
            return p;
        }
        anchor.westPivot = Pivot("W", -10, 0);
        anchor.eastPivot = Pivot("E", 10, 0);
        anchor.northPivot = Pivot("N", 0, 10);
        anchor.southPivot = Pivot("S", 0, -10);
        return anchor;
    }

    /// <summary>
    /// The second value lists the barriers in the order they are placed. With any side open that
    /// order is west, east, north, south; with none open it is west, east, south, north. A side
    /// named twice counts once: North, North leaves "WES".
    /// </summary>
    [Theory]
    [InlineData(new[] { CardinalDirection.West }, "ENS")]
    [InlineData(new[] { CardinalDirection.North, CardinalDirection.North }, "WES")]
    [InlineData(new[] { CardinalDirection.South, CardinalDirection.West }, "EN")]
    [InlineData(new[] { CardinalDirection.East, CardinalDirection.West, CardinalDirection.East }, "NS")]
    [InlineData(new[] { CardinalDirection.North, CardinalDirection.North, CardinalDirection.South }, "WE")]
    [InlineData(new[] { CardinalDirection.South, CardinalDirection.West, CardinalDirection.North }, "E")]
    [InlineData(new CardinalDirection[0], "WESN")]
    public void Every_side_not_open_gets_a_barrier_once_in_a_fixed_order(CardinalDirection[] open, string closed)
    {
        using var rig = new WorldRig();
        var anchor = AnchorWithAllPivots();
        switch (open.Length)
        {
            // The overload without open sides takes a CityNavigationAnchor, hence the cast. It
            // holds because AnchorWithAllPivots adds that type, although it returns the base type.
            case 0: rig.Instantiator.PlaceBordersForSegment((CityNavigationAnchor)anchor); break;
            case 1: rig.Instantiator.PlaceBordersForSegment(anchor, open[0]); break;
            case 2: rig.Instantiator.PlaceBordersForSegment(anchor, open[0], open[1]); break;
            default: rig.Instantiator.PlaceBordersForSegment(anchor, open[0], open[1], open[2]); break;
        }
        // Turns each barrier back into a letter from its place in the piece's own space. Pivots
        // lie 10 m out on one axis and at 0 on the other, so a threshold of 5 separates them: (10,
        // 0, 0) gives E. Whatever matches none of the first three is taken as S.
        var sides = string.Concat(rig.Instantiator.bordersList.Select(b =>
            anchor.Transform.InverseTransformPoint(b.Transform.Position) switch
            {
                { X: < -5 } => 'W',
                { X: > 5 } => 'E',
                { Z: > 5 } => 'N',
                _ => 'S',
            }));
        Assert.Equal(closed, sides);
    }

    [Fact]
    public void A_lone_city_is_closed_on_all_four_sides_with_its_offer_zone_on_and_delivery_zone_off()
    {
        using var rig = new WorldRig();
        rig.Run(rig.Controller.InstantiateCity(rig.City("Moscow")));
        var anchor = rig.Instantiator.GetCityNavAnchor(rig.City("Moscow"));
        Assert.Equal(4, rig.Instantiator.bordersList.Count);
        // The four barriers have four different yaws, a quarter turn apart, so a barrier placed on
        // the right side but turned for another one fails.
        AssertBarrier(rig.Instantiator, anchor.westPivot!, 0);
        AssertBarrier(rig.Instantiator, anchor.eastPivot!, 180);
        AssertBarrier(rig.Instantiator, anchor.southPivot!, -90);
        AssertBarrier(rig.Instantiator, anchor.northPivot!, 90);
        Assert.True(anchor.startHaulFreight.GameObject.ActiveInHierarchy);
        Assert.False(anchor.endHaulFreight.GameObject.ActiveInHierarchy);
        Assert.Equal(rig.Catalogue.CentreOf(rig.City("Moscow")), anchor.center.Position);
        // PathLoaded speaks only of roads; a finished city build leaves it false.
        Assert.False(rig.Controller.PathLoaded);
    }

    [Fact]
    public void A_road_north_closes_city1_on_its_other_three_sides_and_city2_on_all_but_south()
    {
        using var rig = new WorldRig();
        var road = rig.Road("Kaluga-Smolensk");
        // The barriers expected below rest on these two facts. The road leaves city1 by its north
        // side, and since its last piece still heads north it enters city2 from the south. That
        // leaves three closed sides at each end, six in all.
        Assert.Equal(CardinalDirection.North, road.startFromDirectionCity1);
        Assert.Equal(CardinalDirection.North, road.segments![^1].outputDirection);
        rig.Run(rig.Controller.InstantiatePath([road]));

        var c1 = rig.Instantiator.GetCityNavAnchor(road.city1);
        var c2 = rig.Instantiator.GetCityNavAnchor(road.city2);
        AssertBarrier(rig.Instantiator, c1.westPivot!, 0);
        AssertBarrier(rig.Instantiator, c1.eastPivot!, 180);
        AssertBarrier(rig.Instantiator, c1.southPivot!, -90);
        AssertBarrier(rig.Instantiator, c2.westPivot!, 0);
        AssertBarrier(rig.Instantiator, c2.eastPivot!, 180);
        AssertBarrier(rig.Instantiator, c2.northPivot!, 90);
        // Straights, curves and the station piece are open exactly where the road runs: nothing else is closed.
        Assert.Equal(6, rig.Instantiator.bordersList.Count);
    }

    [Fact]
    public void Linking_makes_one_chain_from_city1_to_city2_and_only_the_goal_delivery_zone_is_on()
    {
        using var rig = new WorldRig();
        var road = rig.Road("Moscow-Vladimir");
        rig.Run(rig.Controller.InstantiatePath([road]));
        var anchors = rig.Instantiator.SegmentAnchors;
        var c1 = rig.Instantiator.GetCityNavAnchor(road.city1);
        var c2 = rig.Instantiator.GetCityNavAnchor(road.city2);
        // One anchor for each segment plus the two cities, with city1 first and city2 last.
        Assert.Equal(road.segments!.Length + 2, anchors.Count);
        Assert.Same(c1, anchors[0]);
        Assert.Same(c2, anchors[^1]);
        // Stops one short at both ends: a city has a neighbour within this road on one side only,
        // and its link is not checked here.
        for (var i = 1; i < anchors.Count - 1; i++)
        {
            Assert.Same(anchors[i - 1], anchors[i].previousSegment);
            Assert.Same(anchors[i + 1], anchors[i].nextSegment);
        }
        Assert.False(c1.startHaulFreight.GameObject.ActiveSelf);
        Assert.False(c1.endHaulFreight.GameObject.ActiveSelf);
        Assert.False(c2.startHaulFreight.GameObject.ActiveSelf);
        Assert.True(c2.endHaulFreight.GameObject.ActiveSelf);
        // The goal is the delivery zone of the road's far city, the only one of the four zones
        // left on.
        Assert.Equal(c2.endHaulFreight.Transform.Position, rig.Controller.GetGoalPosition());
        Assert.True(rig.Controller.PathLoaded);
    }

    [Fact]
    public void Two_roads_built_together_load_their_shared_city_once_and_leave_it_open_on_both_sides()
    {
        using var rig = new WorldRig();
        var ab = rig.Road("Kaluga-Tula");
        var bc = rig.Road("Tula-Ryazan");
        rig.Run(rig.Controller.InstantiatePath([ab, bc]));
        var records = rig.Instantiator.pathComponents;
        Assert.Equal(2, records.Count);
        // The first record loads both of its cities. The second lists Tula and Ryazan as its
        // cities but loads only Ryazan's scene, since Tula is already there.
        Assert.Equal(2, records[0].scenes.Count);
        Assert.Single(records[1].scenes);
        Assert.Equal(new[] { ab.city2, bc.city2 }, records[1].cities);
        Assert.Single(rig.Host.Runtime.Scenes.Scenes, s => s.Name == "Tula");

        var tula = rig.Instantiator.GetCityNavAnchor(rig.City("Tula"));
        AssertBarrier(rig.Instantiator, tula.northPivot!, 90);
        AssertBarrier(rig.Instantiator, tula.southPivot!, -90);
        // West and east are where the two roads meet Tula. Closing the city for one road alone
        // would put a barrier across the other.
        Assert.DoesNotContain(rig.Instantiator.bordersList, b => Vector3.Distance(b.Transform.Position, tula.westPivot!.Position) < 0.01f);
        Assert.DoesNotContain(rig.Instantiator.bordersList, b => Vector3.Distance(b.Transform.Position, tula.eastPivot!.Position) < 0.01f);
        // The goal is the far end of the last road.
        Assert.Equal(rig.Instantiator.GetCityNavAnchor(rig.City("Ryazan")).endHaulFreight.Transform.Position, rig.Instantiator.TargetPosition);
    }

    [Theory]
    [InlineData("Tula-Ryazan")]      // junction heading East
    [InlineData("Tula-Moscow")]      // junction heading North
    [InlineData("Kostroma-Vologda")] // junction heading West
    public void A_junction_side_road_is_barred_across_its_opening_whichever_way_the_piece_is_turned(string roadName)
    {
        using var rig = new WorldRig();
        var road = rig.Road(roadName);
        rig.Run(rig.Controller.InstantiatePath([road]));
        var pc = rig.Instantiator.pathComponents[0];
        // The index found in the road's segments is used for prefabComponents as well, which works
        // because every piece loads here. A piece left out would shift all those after it.
        var k = Array.FindIndex(road.segments!, s => s.segment.name == "junction");
        // FindIndex gives -1 when the road has no junction; this stops the test there with a clear
        // failure.
        Assert.True(k > 0);
        var junction = pc.prefabComponents[k];
        var pivot = PathInstantiator.GetSegmentAnchor(junction).northPivot!;
        var border = Assert.Single(rig.Instantiator.bordersList, b => Vector3.Distance(b.Transform.Position, pivot.Position) < 0.01f);

        // The side road leaves to the left of the heading; the barrier's long side lies across it.
        var heading = SegmentPlacement.ToVector(road.segments![k].outputDirection);
        var outward = Vector3.Normalize(pivot.Position - junction.Transform.Position);
        // A dot product of zero means a right angle: the opening lies square to the road's
        // heading, however the piece is turned.
        Assert.Equal(0f, Vector3.Dot(heading, outward), 3);
        Assert.Equal(0f, Vector3.Dot(border.Transform.Forward, outward), 3);
        // No other barrier may stand within 60 m of the junction's middle, or the through road
        // itself would be blocked.
        Assert.DoesNotContain(rig.Instantiator.bordersList, b => ReferenceEquals(b, border) is false
            && Vector3.Distance(b.Transform.Position, junction.Transform.Position) < 60f);
    }

    [Fact]
    public void A_piece_that_fails_to_load_is_left_out_and_the_road_is_linked_with_the_rest()
    {
        using var rig = new WorldRig();
        var real = rig.Road("Tver-Yaroslavl");
        var missing = new Segment { name = "missing", asset = "piece/missing", length = 100, width = 40, roadLength = 100 };
        // A copy, so that swapping a piece does not change the catalogue's own road.
        var segments = real.segments!.ToArray();
        // Keeps the direction and turn of the piece it replaces, so only the asset differs from
        // the real road.
        segments[3] = new PathSegment(missing, segments[3].outputDirection, segments[3].rotationType);
        var road = new Pathfinding.Path { name = "broken", city1 = real.city1, city2 = real.city2, startFromDirectionCity1 = real.startFromDirectionCity1, segments = segments };
        // The failed load is expected here, so the host must not pass the exception on and end the
        // test.
        rig.Host.ThrowOnGameException = false;
        rig.Run(rig.Controller.InstantiatePath([road]));
        var pc = rig.Instantiator.pathComponents[0];
        Assert.Equal(segments.Length - 1, pc.prefabComponents.Count);
        // One piece is missing, but the two cities are counted: (Length - 1) + 2 = Length + 1.
        Assert.Equal(segments.Length + 1, rig.Instantiator.SegmentAnchors.Count);
        Assert.True(rig.Controller.PathLoaded);
    }

    [Fact]
    public void Releasing_removes_every_piece_barrier_and_city_and_empties_the_lists()
    {
        using var rig = new WorldRig();
        // Taken before the build, so the rig's own objects are part of the baseline and the final
        // count must come back to exactly this number.
        var before = rig.CountObjects();
        rig.Run(rig.Controller.InstantiatePath([rig.Road("Moscow-Yaroslavl"), rig.Road("Yaroslavl-Vologda")]));
        // Shows that the build really added a good many objects; otherwise the equal counts at the
        // end would prove little.
        Assert.True(rig.CountObjects() > before + 100);
        // An own copy, because ReleaseAllData empties the list and the barriers are still needed
        // to check that they are destroyed.
        var borders = rig.Instantiator.bordersList.ToArray();
        rig.Instantiator.ReleaseAllData();
        Assert.Empty(rig.Instantiator.pathComponents);
        Assert.Empty(rig.Instantiator.bordersList);
        Assert.Empty(rig.Instantiator.SegmentAnchors);
        // The lists are empty straight after the release, but the objects themselves are checked
        // only after these frames have run.
        rig.Host.RunFrames(2);
        Assert.All(borders, b => Assert.True(b.IsDestroyed));
        Assert.Equal(before, rig.CountObjects());
        Assert.Equal(0, Tarnwick.Platform.Assets.AssetLoader.Current.TrackedInstanceCount);
    }

    [Fact]
    public void A_new_build_replaces_the_old_one_entirely()
    {
        using var rig = new WorldRig();
        var before = rig.CountObjects();
        rig.Run(rig.Controller.InstantiatePath([rig.Road("Tver-Yaroslavl")]));
        // Starts the second build without releasing the first by hand. Yaroslavl belongs to both,
        // so finding its scene only once shows that the old one was unloaded and not kept beside
        // the new one.
        rig.Run(rig.Controller.InstantiateCity(rig.City("Yaroslavl")));
        rig.Host.RunFrames(2);
        Assert.Single(rig.Instantiator.pathComponents);
        Assert.Single(rig.Host.Runtime.Scenes.Scenes, s => s.Name == "Yaroslavl");
        Assert.DoesNotContain(rig.Host.Runtime.Scenes.Scenes, s => s.Name == "Tver");
        Assert.Equal(4, rig.Instantiator.bordersList.Count);
        // Takes off the baseline and the four barriers; what is left belongs to the city. It has
        // to be above zero so that the return to the baseline below means something.
        var cityObjects = rig.CountObjects() - before - 4;
        rig.Instantiator.ReleaseAllData();
        rig.Host.RunFrames(2);
        Assert.True(cityObjects > 0);
        Assert.Equal(before, rig.CountObjects());
    }

    [Fact]
    public void Building_no_city_fails_its_task_after_releasing_what_was_built()
    {
        using var rig = new WorldRig();
        // Something must be standing first, so that the empty lists at the end show a release and
        // not just a build that never began.
        rig.Run(rig.Controller.InstantiateCity(rig.City("Tver")));
        // No city has this name, so the build gets null and its task fails with
        // ArgumentNullException. The failure does not bring Tver back.
        var error = rig.RunExpectingFailure(rig.Controller.InstantiateCityWithName("Atlantis"));
        Assert.IsType<ArgumentNullException>(error);
        Assert.Empty(rig.Instantiator.pathComponents);
        Assert.Empty(rig.Instantiator.bordersList);
    }

    [Fact]
    public void PathLoaded_is_false_from_the_start_of_a_road_build_until_its_barriers_are_placed()
    {
        using var rig = new WorldRig();
        // The first road sets PathLoaded to true, which makes its reset by the second build
        // visible.
        rig.Run(rig.Controller.InstantiatePath([rig.Road("Tver-Yaroslavl")]));
        Assert.True(rig.Controller.PathLoaded);
        // Started without rig.Run so that the flag can be read before any frame is stepped: it
        // must already be false when the call returns.
        var task = rig.Controller.InstantiatePath([rig.Road("Moscow-Yaroslavl")]);
        Assert.False(rig.Controller.PathLoaded);
        var seen = new List<(bool Loaded, int Borders)>();
        // Steps one frame at a time and takes a sample after each, to see the states in between
        // that rig.Run would pass over.
        while (!task.IsCompleted)
        {
            rig.Host.Step();
            seen.Add((rig.Controller.PathLoaded, rig.Instantiator.bordersList.Count));
        }
        // The last sample is left out because the task completes in that step, and the flag may
        // then already be true.
        Assert.All(seen.Take(seen.Count - 1), s => Assert.False(s.Loaded));
        Assert.True(rig.Controller.PathLoaded);
        Assert.NotEmpty(rig.Instantiator.bordersList);
    }
}
