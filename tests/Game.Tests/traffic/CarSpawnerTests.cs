/*
 * Tests how traffic cars are spawned around the player and taken back, using lane nodes laid by
 * hand. Most tests lay nodes, create a spawner through the rig, run frames or seconds, and then
 * read the spawner's list of cars. Tests of the choice of a spot use Quiet instead, which puts the
 * ticks out of reach, so that they can start one search themselves and read the node the probe
 * settled on. xUnit makes a new instance for each test, so the rig is not shared between them. The
 * engine's quality level is static, however, and the test that changes it puts it back.
 */
using System.Numerics;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.Traffic;

/// <summary>The spawner and its probe around a player standing at the origin, with lane nodes laid by hand.</summary>
public sealed class CarSpawnerTests : IDisposable
{
    /// <summary>
    /// A spawn interval far longer than a test runs, so no tick falls due by itself.
    /// </summary>
    private const float Idle = 1e6f;
    private readonly TrafficRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>A spawner whose own ticks never come, so a test drives the probe itself.</summary>
    private CarSpawner Quiet()
    {
        var spawner = rig.Spawner(s => s.spawnTime = Idle);
        // A few frames let the spawner start and its probe collect the nodes, so a test has to lay
        // its nodes before calling Quiet.
        rig.Frames(3);
        return spawner;
    }

    /// <summary>
    /// Level 0 takes three cars off the maximum, level 1 takes one, and levels 2 and 5 take none.
    /// The result stops at zero: a maximum of 2 at level 0 gives 0, not -1.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 5)]
    [InlineData(8, 1, 7)]
    [InlineData(8, 2, 8)]
    [InlineData(8, 5, 8)]
    [InlineData(2, 0, 0)]
    [InlineData(2, 1, 1)]
    public void The_car_limit_follows_the_quality_level(int max, int quality, int limit)
    {
        var spawner = rig.Spawner(s => s.maxObjectCount = max);
        spawner.ChangeMaxCarCount(quality);
        Assert.Equal(limit, spawner.currentMaxObjectCount);
    }

    [Fact]
    public void The_limit_follows_the_engines_quality_level_on_the_next_tick()
    {
        // The level is static and would leak into other tests, so it is restored in the finally
        // block even when an assertion fails.
        var before = QualitySettings.Level;
        try
        {
            var spawner = rig.Spawner(s => s.maxObjectCount = 8);
            rig.Frames(2);
            // The expected limit is worked out from whatever level the run began with, so the test
            // does not depend on a particular default.
            Assert.Equal(before >= 2 ? 8 : before == 1 ? 7 : 5, spawner.currentMaxObjectCount);
            QualitySettings.SetQualityLevel(0);
            // The tick is called directly, which shows that the new level is picked up by the tick
            // itself without waiting for an interval to pass.
            spawner.SpawnTick();
            Assert.Equal(5, spawner.currentMaxObjectCount);
        }
        finally
        {
            QualitySettings.SetQualityLevel(before);
        }
    }

    /// <summary>
    /// The remainder sets the limit, not the number of nodes: 31 nodes allow 1 car, 30 and 60 allow
    /// none, and 29 leave 29, which is held at 8.
    /// </summary>
    [Theory]
    [InlineData(29, 8)]
    [InlineData(30, 0)]
    [InlineData(31, 1)]
    [InlineData(60, 0)]
    public void The_probe_allows_its_node_count_modulo_30_cars(int nodes, int wanted)
    {
        rig.Ring(Vector3.Zero, 50f, nodes);
        var spawner = rig.Spawner(s => s.spawnTime = 0.2f);
        rig.RunSeconds(8f);

        Assert.Equal(nodes, spawner.probe!.NodsCount());
        Assert.Equal(wanted, spawner.EnoughCarsSoFar());
        // How many cars are out after 8 seconds depends on how the searches went, so only the
        // range is checked: at least one when cars are allowed, and never more than the limit.
        Assert.InRange(spawner.spawnedObjects.Count, wanted == 0 ? 0 : 1, wanted);
    }

    [Theory]
    // distance of the only node from the player, taken
    [InlineData(35f, false)]
    [InlineData(35.2f, true)]
    [InlineData(59.8f, true)]
    [InlineData(60f, false)]
    public void A_spot_exactly_at_either_bound_is_rejected(float distance, bool taken)
    {
        var node = rig.SpotAt(new Vector3(0f, 0f, distance));
        var probe = Quiet().probe!;
        Assert.Equal(1, probe.NodsCount());

        probe.GetSuitableNode();
        rig.Frames(3);

        // The search has to be over, since a null node during a search would only mean that
        // nothing has been found yet.
        Assert.False(probe.searchingForNode);
        Assert.Same(taken ? node : null, probe.suitableNode);
    }

    [Theory]
    [InlineData(30f, false)]
    [InlineData(40f, true)]
    public void A_spot_with_a_car_within_35_is_rejected(float carDistance, bool taken)
    {
        var node = rig.SpotAt(new Vector3(0f, 0f, 45f));
        // The spot is 45 from the player, well inside the allowed band, so the car's distance from
        // the spot decides: 30 is too near, 40 is far enough.
        rig.CarAt(TrafficCarKinds.Hatchback, node.Position + new Vector3(carDistance, 0f, 0f));
        var probe = Quiet().probe!;

        probe.GetSuitableNode();
        rig.Frames(3);

        Assert.Same(taken ? node : null, probe.suitableNode);
    }

    [Theory]
    [InlineData("end", false)]
    [InlineData("kept from traffic after it", false)]
    [InlineData("lane into an end", false)]
    [InlineData("lane into a choice", true)]
    public void A_spot_on_a_lane_that_leads_nowhere_is_never_taken(string lane, bool taken)
    {
        var spot = rig.NodeAt(new Vector3(0f, 0f, 45f));
        var ahead = rig.NodeAt(new Vector3(0f, 0f, 80f));
        // The case "end" has no branch, so the spot keeps no output at all. The node at 80 is too
        // far from the player to be a candidate itself. In the last case the two nodes after the
        // choice lead nowhere either, yet the spot is taken: reaching a choice is enough for the
        // look ahead.
        switch (lane)
        {
            case "kept from traffic after it":
                spot.AddOutputNode(rig.NodeAt(new Vector3(0f, 0f, 70f), Node.SpecialRole.NoTraffic));
                break;
            case "lane into an end":
                spot.AddOutputNode(ahead);
                break;
            case "lane into a choice":
                spot.AddOutputNode(ahead);
                ahead.AddOutputNode(rig.NodeAt(new Vector3(-5f, 0f, 90f)));
                ahead.AddOutputNode(rig.NodeAt(new Vector3(5f, 0f, 90f)));
                break;
        }
        var probe = Quiet().probe!;

        probe.GetSuitableNode();
        rig.Frames(5);

        Assert.Same(taken ? spot : null, probe.suitableNode);
    }

    [Fact]
    public void Nodes_kept_from_traffic_are_never_collected_nor_spawned_on()
    {
        // These five lie 45 to about 49 from the player, a distance at which a spot may be taken,
        // so their role is what keeps them out.
        for (var i = 0; i < 5; i++) rig.NodeAt(new Vector3(-20f + 10f * i, 0f, 45f), Node.SpecialRole.NoTraffic);
        var lane = rig.SpotAt(new Vector3(0f, 0f, -45f));
        var spawner = rig.Spawner(s => s.spawnTime = 0.2f);
        rig.RunSeconds(3f);

        Assert.Equal([lane], spawner.probe!.nodes);
        var car = Assert.Single(spawner.spawnedObjects);
        // Put down there, it has driven a few metres on since.
        Assert.Equal(lane.Position.Z, car.Transform.Position.Z, 6f);
    }

    [Fact]
    public void A_car_is_put_on_its_node_facing_along_it_painted_from_the_palette_and_given_the_node()
    {
        var node = rig.SpotAt(new Vector3(0f, 0f, 45f), yaw: 90f);
        var spawner = rig.Spawner(s => s.spawnTime = 0.2f);
        Car? spawned = null;
        spawner.Spawned.Add(c => spawned = c);
        // The wait ends as soon as the spawn is seen, before the car has driven off, so its
        // position can be compared exactly with the node's.
        rig.RunUntil(() => spawned is not null, 50, "a spawn");

        Assert.Same(spawner, spawned!.spawner);
        Assert.Equal(node.Position + new Vector3(0f, CarSpawner.SPAWN_HEIGHT, 0f), spawned.Transform.Position);
        Assert.Equal(90f, Rotations.YawOf(spawned.Transform.Rotation), 0.5f);
        Assert.Contains(spawned.renderer[0].Material!.Color, CarPaints.Palette);
        Assert.Equal(GameLayers.TrafficCar, spawned.GameObject.Layer);
    }

    [Theory]
    [InlineData("rescue")]
    [InlineData("new city")]
    [InlineData("chosen haul")]
    public void Every_car_goes_back_to_the_pool_at_once_and_spawning_goes_on(string moment)
    {
        rig.Ring(Vector3.Zero, 50f, 24);
        var dispatcher = new GameObject("events").AddComponent<EventDispatcher>();
        var spawner = rig.Spawner(s =>
        {
            s.spawnTime = 0.2f;
            // The two event cases reach the spawner through this dispatcher, while the rescue case
            // calls the spawner directly.
            s.eventDispatcher = dispatcher;
        });
        rig.RunUntil(() => spawner.spawnedObjects.Count >= 2, 500, "two cars");
        // A copy is needed because the recycle empties the spawner's own list, and the check on
        // inactive cars would then pass over nothing.
        var cars = spawner.spawnedObjects.ToList();

        switch (moment)
        {
            case "rescue": CarSpawner.Instance!.ReturnAllCarsInPull(); break;
            case "new city": dispatcher.StartCityInstantiated(); break;
            default: dispatcher.PlayerHasChoosenMission(); break;
        }

        Assert.Empty(spawner.spawnedObjects);
        Assert.All(cars, c => Assert.False(c.GameObject.ActiveInHierarchy));
        // The pool's own count must drop to zero as well, so cars that were merely hidden or
        // dropped from the list would fail.
        Assert.All(ObjectPool.Of(rig.Runtime).Kinds, k => Assert.Equal(0, k.InUse));
        rig.RunUntil(() => spawner.spawnedObjects.Count > 0, 100, "a spawn after the recycle");
    }

    [Fact]
    public void A_road_released_between_the_search_and_the_spawn_leaves_the_probe_and_spawning_goes_on_on_the_next_one()
    {
        // Ten spots behind a parked obstacle and one free: most searches take a few frames, so one
        // ends with a spot the spawner has not taken yet. Then a tour releases every piece, the
        // nodes with them, without the sphere hearing them leave.
        var old = new List<Node>();
        for (var i = 0; i < 10; i++) old.Add(rig.SpotAt(new Vector3(-20f + 4f * i, 0f, 45f)));
        old.Add(rig.SpotAt(new Vector3(0f, 0f, -45f)));
        var obstacle = new GameObject("parked") { Layer = GameLayers.TrafficCar };
        obstacle.Transform.Position = new Vector3(0f, 0f, 45f);
        // On the traffic layer this box counts as a car. It is at most 20 from the ten spots,
        // inside the 35 that rules a spot out, but 90 from the one behind the player.
        obstacle.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        var spawner = rig.Spawner(s => s.spawnTime = 0.2f);
        var probe = spawner.probe!;
        rig.RunUntil(() => probe.suitableNode is not null, 2000, "a search ending before the spawn");

        foreach (var node in old) EngineObject.DestroyImmediate(node.GameObject);
        rig.RunSeconds(2f);

        // The destroyed nodes must be gone from the probe's count, though nothing told it that
        // they left.
        Assert.Equal(0, probe.NodsCount());
        Assert.Empty(spawner.spawnedObjects);
        var next = rig.SpotAt(new Vector3(45f, 0f, 0f));
        // By the time the condition is checked the car may have passed its spot and be heading for
        // the node after it, so either one is accepted.
        rig.RunUntil(() => spawner.spawnedObjects.Any(c => ReferenceEquals(c.node, next) || c.node is { } n && next.outputNodes.Contains(n)), 500, "a car on the new road");
    }

    [Fact]
    public void Ticks_that_keep_restarting_a_search_leave_one_attempt_waiting_which_spawns_once_a_spot_is_free()
    {
        // Every spot too near the truck: each search runs 30 frames, longer than a tick, and never ends.
        rig.Ring(Vector3.Zero, 20f, 29);
        var spawner = rig.Spawner(s => s.spawnTime = 0.1f);
        var most = 0;
        for (var frame = 0; frame < 500; frame++)
        {
            rig.Frame();
            // Sampled after each frame, because a pile of waiting attempts could build up and
            // drain again before the loop ends.
            most = Math.Max(most, spawner.WaitingAttempts);
        }
        // Exactly one: zero would mean that no attempt was ever made, and two or more that each
        // tick adds another.
        Assert.Equal(1, most);
        Assert.Empty(spawner.spawnedObjects);

        var free = rig.SpotAt(new Vector3(0f, 0f, 45f));
        rig.RunUntil(() => spawner.spawnedObjects.Count == 1, 2000, "a car on the free spot");
        Assert.True(spawner.spawnedObjects[0].node is { } n && (ReferenceEquals(n, free) || free.outputNodes.Contains(n)));
    }

    [Fact]
    public void A_car_far_from_the_player_goes_back_one_per_tick()
    {
        rig.Ring(Vector3.Zero, 50f, 24);
        var spawner = rig.Spawner(s => s.spawnTime = 0.2f);
        rig.RunUntil(() => spawner.spawnedObjects.Count >= 3, 500, "three cars");
        spawner.spawnTime = Idle; // only the recycle below counts
        // All the cars are now far too distant, yet one call may take back just one of them.
        rig.Player.Position = new Vector3(1000f, 0f, 0f);
        var before = spawner.spawnedObjects.Count;
        spawner.RecycleTick();
        Assert.Equal(before - 1, spawner.spawnedObjects.Count);
    }

    /// <summary>
    /// The four cases differ in what goes wrong and in what ends the wait. A stalled or hit car
    /// leaves once the camera turns away, a fallen one is out of sight already, and a wreck leaves
    /// even while watched.
    /// </summary>
    [Theory]
    [InlineData("stalled")]
    [InlineData("hit")]
    [InlineData("fallen")]
    [InlineData("wrecked in view")]
    public void A_car_stalled_or_off_the_world_goes_back_once_out_of_view_or_wrecked(string trouble)
    {
        // One spot in the probe; its lane leads on past a wall the car cannot get by.
        var spot = rig.NodeAt(new Vector3(0f, 0f, 45f));
        spot.AddOutputNode(rig.SpotAt(new Vector3(0f, 0f, 90f)));
        var wall = new GameObject("wall");
        // The wall is 1 thick and centred at 52, so its near face is 6.5 ahead of the spot at 45.
        wall.Transform.Position = new Vector3(0f, 0f, 52f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(8f, 2f, 1f);
        var cameraObject = new GameObject("camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        // Without rotation the camera looks along +Z at the car. The half turn further down puts
        // the car behind it.
        cameraObject.Transform.SetPositionAndRotation(new Vector3(0f, 6f, 20f), Quaternion.Identity);
        var spawner = rig.Spawner(s =>
        {
            s.spawnTime = 0.5f;
            // With one car allowed, the first entry in the list is the car under test.
            s.maxObjectCount = 1;
        });
        rig.RunUntil(() => spawner.spawnedObjects.Count == 1, 100, "the spawn");
        var car = spawner.spawnedObjects[0];

        if (trouble == "fallen")
        {
            // Under the ground the camera cannot see it, whichever way it looks.
            car.Transform.Position = car.Transform.Position with { Y = -40f };
            Assert.True(car.IsOffTheWorld);
        }
        else
        {
            // Hit where it appeared: once its wait is over, no node lies near enough ahead to drive on to.
            if (trouble != "stalled") car.StopCar();
            rig.RunSeconds(Car.STALL_SECONDS + 2f);
            Assert.True(car.Stalled, $"the car is at {car.Transform.Position}, {car.currentSpeed:0.0} km/h");
            // Being stalled is not enough while the camera sees it: the car must still be in the
            // list here.
            Assert.Same(car, Assert.Single(spawner.spawnedObjects));
            if (trouble == "wrecked in view")
            {
                // Seen, it stays until it has stood stalled a minute in a row: then it is a wreck in the way.
                rig.RunSeconds(Car.WRECK_SECONDS - 3f);
                Assert.Same(car, Assert.Single(spawner.spawnedObjects));
                rig.RunSeconds(2f);
            }
            else cameraObject.Transform.Rotation = Rotations.Yaw(180f);
        }
        // A little over two intervals of 0.5 seconds, which gives the spawner time to notice the
        // car and take it back.
        rig.RunSeconds(1.1f);
        Assert.DoesNotContain(car, spawner.spawnedObjects);
        Assert.False(car.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_spawner_naming_a_kind_the_pool_does_not_hold_fails_at_start_naming_it()
    {
        var spawner = rig.Spawner(s => s.botNames = ["sedan", "limousine"]);
        // The spawner's start runs inside a frame, so its error surfaces from Frames wrapped in a
        // GameException, and the useful message is on the inner one.
        var e = Assert.Throws<GameException>(() => rig.Frames(2));
        var error = e.InnerException!.Message;
        Assert.Contains("'limousine'", error);
        Assert.Contains("sedan", error);
        Assert.Empty(spawner.spawnedObjects);
    }

    [Fact]
    public void The_probe_is_no_vehicle_to_the_zones()
    {
        var zone = new GameObject("mission zone");
        TriggerZones.AddBox(zone, new Vector3(10f, 3f, 10f));
        zone.AddComponent<MissionTrigger>();
        var zones = new ZoneCount();
        // The counter takes the place of the zones' receiver, so whatever they report lands in it.
        GameRuntime.Current.SetService<IPlayerZoneReceiver>(zones);
        rig.Player.GameObject.Tag = GameLayers.PlayerTag;
        rig.Spawner(s => s.spawnTime = Idle);
        rig.Frames(3);
        // A move within the zone followed by more frames, so an entry that is noticed only after
        // movement would be counted too.
        rig.Player.Position = new Vector3(2f, 0f, 2f);
        rig.Frames(3);
        Assert.Equal(0, zones.Entered);
    }

    /// <summary>
    /// Both reports raise the same counter, so one check for zero covers entering a mission zone
    /// and delivering freight.
    /// </summary>
    private sealed class ZoneCount : IPlayerZoneReceiver
    {
        public int Entered;

        public void PlayerEnteredMissionTriggerInCity(string cityName) => Entered++;

        public void PlayerDeliveredFreight() => Entered++;
    }
}
