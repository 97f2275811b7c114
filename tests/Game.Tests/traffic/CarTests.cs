/*
 * Tests one traffic car: how far it senses, how it picks nodes, its speed and braking, its lights,
 * and what it does after being hit. The constructor places a sedan at the origin and steps one
 * frame before each test. Some tests then set the car's fields and call single driver methods, so
 * that one step can be judged alone, while others lay a lane, give the car its first node and let
 * the rig run. The car's node is its current target, replaced by a following one as it is reached,
 * and null once the road has ended.
 */
using System.Numerics;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.Traffic;

/// <summary>The traffic car's driver on the game's own sedan, on the headless host.</summary>
public sealed class CarTests : IDisposable
{
    private readonly TrafficRig rig = new();
    private readonly Car car;

    public CarTests()
    {
        car = rig.CarAt(TrafficCarKinds.Sedan, Vector3.Zero);
        rig.Frame();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>The car rolling straight on at <paramref name="kmh"/>, its driver held back for the step that sets the wheels turning.</summary>
    private void RollAt(float kmh)
    {
        // With the driver disabled the frame cannot change the speed, and it stays disabled
        // afterwards, so the test calls the driver's steps itself. The velocity is in metres per
        // second: 18 km/h becomes 5.
        car.Enabled = false;
        car.rb.Velocity = car.Transform.Forward * (kmh / 3.6f);
        rig.Frame();
        // Set by hand after the frame, since the disabled driver has not updated it.
        car.currentSpeed = kmh;
    }

    /// <summary>
    /// Puts the near face of a box at the given distance along the ray. The box is 0.5 deep, so its
    /// centre goes 0.25 further: for 2.9 the centre is at 3.15. It takes the origin's rotation to
    /// stand square to the ray.
    /// </summary>
    private static void Obstacle(Transform origin, float distance)
    {
        var go = new GameObject("obstacle");
        go.Transform.SetPositionAndRotation(origin.Position + origin.Forward * (distance + 0.25f), origin.Rotation);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 0.5f);
    }

    /// <summary>
    /// Each reach is pinned from both sides by 0.1. The case at twice the cruise speed shows that
    /// the front ray grows no longer than 12.
    /// </summary>
    [Theory]
    // speed (× maxSpeed), which ray, obstacle distance, seen
    [InlineData(0f, "front", 2.9f, true)]
    [InlineData(0f, "front", 3.1f, false)]
    [InlineData(1f, "front", 11.9f, true)]
    [InlineData(1f, "front", 12.1f, false)]
    [InlineData(2f, "front", 12.1f, false)]
    [InlineData(0f, "left", 1.9f, true)]
    [InlineData(0f, "left", 2.1f, false)]
    [InlineData(1f, "right", 7.9f, true)]
    [InlineData(1f, "right", 8.1f, false)]
    public void The_rays_reach_3_and_2_at_a_standstill_and_12_and_8_at_cruise_speed(float speed, string ray, float distance, bool seen)
    {
        var origin = ray switch
        {
            "front" => car.raycastFront,
            "left" => car.raycastLeft,
            _ => car.raycastRight,
        };
        Obstacle(origin, distance);
        // Only the speed field changes. The car stays where it is, so the obstacle's distance
        // holds.
        car.currentSpeed = speed * car.maxSpeed;
        Assert.Equal(seen, car.CheckCarInFrontOf());
    }

    /// <summary>
    /// The limit itself does not count as reached. The second node gives the car something to move
    /// on to; without it, reaching the target would leave null.
    /// </summary>
    [Theory]
    [InlineData(1.4f, false)]
    [InlineData(1.39f, true)]
    public void A_node_is_reached_only_inside_1_4(float distance, bool reached)
    {
        var target = rig.NodeAt(new Vector3(0f, 0f, distance));
        var after = rig.NodeAt(new Vector3(0f, 0f, 20f));
        target.AddOutputNode(after);
        car.node = target;
        car.CheckWaypointDistance();
        Assert.Same(reached ? after : target, car.node);
    }

    [Theory]
    [InlineData(new[] { Node.SpecialRole.NoTraffic, Node.SpecialRole.No }, 1)]
    [InlineData(new[] { Node.SpecialRole.NoTraffic, Node.SpecialRole.NoTraffic }, -1)]
    [InlineData(new[] { Node.SpecialRole.Transition, Node.SpecialRole.No }, 0)]
    [InlineData(new Node.SpecialRole[0], -1)]
    public void The_next_node_is_the_first_output_traffic_may_use_and_never_one_kept_from_it(Node.SpecialRole[] roles, int expected)
    {
        // Expected is an index into the outputs in the order they were added, or -1 for none. A
        // first output kept from traffic is skipped, giving 1, while a Transition node counts as
        // usable, giving 0.
        var from = rig.NodeAt(Vector3.Zero);
        var outputs = roles.Select((r, i) => rig.NodeAt(new Vector3(i * 3f, 0f, 10f), r)).ToList();
        foreach (var o in outputs) from.AddOutputNode(o);
        Assert.Same(expected < 0 ? null : outputs[expected], Car.GetNextNode(from));
    }

    /// <summary>A lane of <paramref name="count"/> nodes 9 m apart from <paramref name="from"/> along <paramref name="along"/>, each node facing along it.</summary>
    private List<Node> Lane(Vector3 from, Vector3 along, int count)
    {
        // X comes first because yaw is measured from +Z towards +X: UnitZ gives 0, UnitX 90 and
        // -UnitX -90 degrees.
        var yaw = MathF.Atan2(along.X, along.Z) * 180f / MathF.PI;
        var lane = Enumerable.Range(0, count).Select(i => rig.NodeAt(from + along * (9f * i), yaw: yaw)).ToList();
        // The last node gets no output, so a lane is a dead end until the test links it on.
        for (var i = 0; i + 1 < lane.Count; i++) lane[i].AddOutputNode(lane[i + 1]);
        return lane;
    }

    [Theory]
    // the choices at the end of a northbound lane, in output order; which one is taken
    [InlineData("back,barred,left", "left")]
    [InlineData("barred,back", "back")]
    [InlineData("barred,barredtoo", "barred")]
    [InlineData("barredbehindturn,left", "left")]
    public void At_a_choice_the_next_node_leads_on_and_turns_back_only_when_nothing_else_does(string choices, string expected)
    {
        var end = Lane(Vector3.Zero, Vector3.UnitZ, 2)[^1];
        // All the lanes are built in each case, but only those named in the choices are linked to
        // the end node and can be picked.
        var lanes = new Dictionary<string, List<Node>>
        {
            // Turning round: a lane back south that leads on.
            ["back"] = Lane(new Vector3(7f, 0f, 9f), -Vector3.UnitZ, 4),
            ["left"] = Lane(new Vector3(-5f, 0f, 14f), -Vector3.UnitX, 4),
            // Straight on into an exit with nothing behind it.
            ["barred"] = Lane(new Vector3(0f, 0f, 18f), Vector3.UnitZ, 5),
            ["barredtoo"] = Lane(new Vector3(5f, 0f, 14f), Vector3.UnitX, 5),
        };
        // A barred exit whose last node also offers a way kept from traffic.
        var behindTurn = Lane(new Vector3(2f, 0f, 18f), Vector3.UnitZ, 5);
        // An output kept from traffic does not count as a way on, so this lane still ranks as a
        // dead end and "left" wins although it is listed second.
        behindTurn[^1].AddOutputNode(rig.NodeAt(new Vector3(8f, 0f, 60f), Node.SpecialRole.NoTraffic));
        lanes["barredbehindturn"] = behindTurn;
        // The two that lead on run round to their start, so no end lies ahead of them.
        foreach (var live in new[] { lanes["back"], lanes["left"] }) live[^1].AddOutputNode(live[0]);
        // The order of the string is the order of the outputs. In "barred,back" the first leads
        // nowhere, so turning back wins; in "barred,barredtoo" neither leads on and the first is
        // kept.
        foreach (var c in choices.Split(',')) end.AddOutputNode(lanes[c][0]);
        Assert.Same(lanes[expected][0], Car.GetNextNode(end));
    }

    [Fact]
    public void At_the_end_of_its_road_it_brakes_there_and_stalls_for_the_spawner_to_take_back()
    {
        var lane = Lane(new Vector3(0f, 0f, 9f), Vector3.UnitZ, 5);
        car.node = lane[0];
        // The node turns null when the last one is reached, which marks the end of the road before
        // the wait for the stall begins.
        rig.RunUntil(() => car.node is null, 1_500, "the road's end");
        rig.RunSeconds(Car.STALL_SECONDS + 1f);
        // A node counts as reached from up to NODE_REACH away, so the car may stop that far short
        // of it, or up to 4 beyond after braking.
        Assert.InRange(car.Transform.Position.Z - lane[^1].Position.Z, -Car.NODE_REACH, 4f);
        Assert.InRange(MathF.Abs(car.Transform.Position.X), 0f, 0.5f);
        Assert.Equal(0f, car.wheelFL.MotorTorque);
        Assert.True(car.Stalled);
    }

    [Theory]
    // speed km/h, target after the step, brakes in that step
    [InlineData(18f, 10f, true)]
    [InlineData(15f, 55f, false)]
    public void A_sharp_curve_slows_only_above_15_and_18_brakes_at_once(float kmh, float target, bool brakes)
    {
        // The target and the node after it both lie well off to the right.
        var node = rig.NodeAt(new Vector3(12f, 0f, 8f));
        // The target at (12, 8) lies about 56 degrees to the right, and the road bends further
        // right after it, so the steering angle passes the limit for taking a curve without
        // braking.
        node.AddOutputNode(rig.NodeAt(new Vector3(20f, 0f, 0f)));
        car.node = node;
        RollAt(kmh);

        // RollAt left the driver disabled, so its steps are called here. Steering comes first
        // because the target speed depends on the wheel angle, and braking last because it depends
        // on the target.
        car.ApplySteer();
        car.Drive();
        car.Braking();

        Assert.True(car.wheelFL.SteerAngle > car.maxSteerAngleWithoutBraking, $"steering {car.wheelFL.SteerAngle:0.0}°");
        // At 18 the curve lowers the target to 10, and 18 is far enough above that to brake.
        // Exactly 15 is not above the threshold, so the target stays 55.
        Assert.Equal(target, car.targetSpeed);
        Assert.Equal(brakes, car.isBraking);
        Assert.Equal(brakes ? car.maxBrakeTorque : 0f, car.wheelRL.BrakeTorque);
    }

    /// <summary>
    /// With a target of 10, a tenth above it is 11: at 10.5 the car merely rolls without motor
    /// torque, at 11.5 it brakes.
    /// </summary>
    [Theory]
    [InlineData(10.5f, false)]
    [InlineData(11.5f, true)]
    public void Above_the_target_it_coasts_within_a_tenth_and_brakes_beyond(float kmh, bool brakes)
    {
        // A road that ends after this node: the target drops to the corner speed.
        car.node = rig.NodeAt(new Vector3(0f, 0f, 30f));
        RollAt(kmh);

        car.ApplySteer();
        car.Drive();
        car.Braking();

        Assert.Equal(Car.CORNER_SPEED, car.targetSpeed);
        // Confirms that the step ran at the speed the case asks for; the braking result would mean
        // little otherwise.
        Assert.Equal(kmh, car.currentSpeed, 0.2f);
        Assert.Equal(0f, car.wheelFL.MotorTorque);
        Assert.Equal(brakes, car.isBraking);
        Assert.Equal(brakes ? car.maxBrakeTorque : 0f, car.wheelRR.BrakeTorque);
    }

    [Fact]
    public void The_brake_lights_come_on_at_the_fourth_braking_step_in_a_row_and_go_off_at_the_first_without()
    {
        // Lit and Dark are not opposites: if some lights were on and others off, both would be
        // false and the step would fail either way.
        bool Lit() => car.brakeGO.All(l => l.ActiveSelf);
        bool Dark() => car.brakeGO.All(l => !l.ActiveSelf);
        // The count in a row runs 1, 2, 0, 1, 2, 3, 4, 5, 0, and the lights are on just for 4 and
        // 5.
        var steps = new (bool Brake, bool Lit)[]
        {
            (true, false), (true, false), (false, false), // two are not enough, and the count starts again
            (true, false), (true, false), (true, false), (true, true), (true, true),
            (false, false),
        };
        foreach (var (brake, lit) in steps)
        {
            car.isBraking = brake;
            car.Braking();
            Assert.True(lit ? Lit() : Dark(), $"after a step {(brake ? "braking" : "not braking")} with {car.framesBraking} in a row");
        }
    }

    [Fact]
    public void Driving_on_a_lane_it_follows_the_nodes_and_cruises()
    {
        // The lane is 270 m long. At 55 km/h, about 15.3 m/s, 14 seconds take at most some 214 m,
        // so the end cannot slow the car before it is checked.
        var lane = Enumerable.Range(1, 30).Select(i => rig.NodeAt(new Vector3(0f, 0f, 9f * i))).ToList();
        for (var i = 0; i + 1 < lane.Count; i++) lane[i].AddOutputNode(lane[i + 1]);
        car.node = lane[0];
        rig.RunSeconds(14f);
        Assert.InRange(car.currentSpeed, car.maxSpeed * 0.9f, car.maxSpeed * 1.05f);
        Assert.InRange(MathF.Abs(car.Transform.Position.X), 0f, 0.3f);
        Assert.False(car.Stalled);
    }

    /// <summary>
    /// Sits on the truck to tell when the second hit lands, since that hit is meant to change
    /// nothing on the car that could be waited for.
    /// </summary>
    private sealed class HitCounter : Behaviour
    {
        public int hits;

        public override void OnCollisionEnter(Collision collision) => hits++;
    }

    [Fact]
    public void Hit_by_the_player_it_stops_with_hazard_lights_that_a_second_hit_does_not_restart()
    {
        var truck = new GameObject("truck") { Tag = GameLayers.PlayerTag };
        truck.AddComponent<Rigidbody>().Mass = 8000f;
        truck.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3f, 6f);
        var counter = truck.AddComponent<HitCounter>();
        var body = truck.GetComponent<Rigidbody>()!;
        // Sets the truck ahead of the car and sends it back along -Z at 2 m/s. The truck is 6
        // long, so from 7 its near face starts at 4.
        void RamFrom(float z)
        {
            truck.Transform.Position = new Vector3(0f, 0f, z);
            body.Velocity = new Vector3(0f, 0f, -2f);
        }
        bool Flashing() => car.indicatorLeftLights.Concat(car.indicatorRightLights).All(l => l.ActiveSelf);
        bool Dark() => car.indicatorLeftLights.Concat(car.indicatorRightLights).All(l => !l.ActiveSelf);

        RamFrom(7f);
        rig.RunUntil(() => car.stop, 200, "the first hit");
        // Kept to compare later: a restart would put a different routine in the field, even if the
        // lights happened to look the same.
        var hazards = car.crStop!;
        var hitAt = rig.Seconds;
        Assert.True(Flashing());
        // The brakes are fully on, yet the brake lights stay dark: after a hit only the indicators
        // flash.
        Assert.True(car.brakeGO.All(l => !l.ActiveSelf));
        Assert.Equal(car.maxBrakeTorque, car.wheelRL.BrakeTorque);

        // Back off and hit it again a third of a period later.
        truck.Transform.Position = new Vector3(0f, 0f, 12f);
        body.Velocity = Vector3.Zero;
        rig.Frames(2);
        var hitsBefore = counter.hits;
        RamFrom(5.5f);
        rig.RunUntil(() => counter.hits > hitsBefore, 100, "the second hit");
        body.Velocity = Vector3.Zero;
        Assert.Same(hazards, car.crStop);
        Assert.False(hazards.IsDone);

        // Still on the first hit's beat: off from 0.6 s after it, on again from 1.2 s.
        rig.RunUntil(() => rig.Seconds >= hitAt + 0.9f, 100, "0.9 s after the first hit");
        // A beat restarted by the second hit, about 0.4 s after the first, would keep the lights
        // on until about 1.0 s, so darkness at 0.9 s shows that the first beat still runs.
        Assert.True(Dark(), "the hazard lights should be off 0.9 s after the first hit");
        rig.RunUntil(() => rig.Seconds >= hitAt + 1.3f, 100, "1.3 s after the first hit");
        Assert.True(Flashing(), "the hazard lights should be on 1.3 s after the first hit");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hit_it_stands_a_while_then_drives_on_if_its_way_is_clear_and_else_stalls(bool clear)
    {
        var lane = Lane(new Vector3(0f, 0f, 9f), Vector3.UnitZ, 8);
        car.node = lane[0];
        var truck = new GameObject("truck") { Tag = GameLayers.PlayerTag };
        var body = truck.AddComponent<Rigidbody>();
        body.Mass = 8000f;
        truck.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3f, 6f);
        truck.Transform.Position = new Vector3(0f, 0f, 7f);
        body.Velocity = new Vector3(0f, 0f, -2f);
        rig.RunUntil(() => car.stop, 200, "the hit");
        // The truck backs off out of the way, or stands just in front of the car.
        body.Velocity = Vector3.Zero;
        // The truck's half length is 3, so 4.5 beyond the car's front leaves a gap of 1.5, within
        // the 3 that the front ray reaches at a standstill.
        truck.Transform.Position = clear ? new Vector3(40f, 0f, 0f) : car.Transform.Position + new Vector3(0f, 0f, car.HalfLength + 4.5f);
        var hitAt = car.Transform.Position;

        // A second before the wait is over, the car must still stand in both cases. The 4 seconds
        // that follow end 3 seconds past it, time enough to set off or to count as stalled.
        rig.RunSeconds(Car.STALL_SECONDS - 1f);
        Assert.True(car.stop, "it stands with its hazard lights on for a while first");
        Assert.InRange(Vector3.Distance(car.Transform.Position, hitAt), 0f, 0.5f);
        rig.RunSeconds(4f);

        var indicators = car.indicatorLeftLights.Concat(car.indicatorRightLights).ToList();
        if (clear)
        {
            Assert.False(car.stop);
            Assert.False(car.Stalled);
            // Driving on clears the hazard routine and puts the lights out. In the blocked case
            // the routine must still be running.
            Assert.Null(car.crStop);
            Assert.All(indicators, l => Assert.False(l.ActiveSelf));
            Assert.True(car.Transform.Position.Z > hitAt.Z + 4f, $"it should drive on along its lane, but is at {car.Transform.Position}");
            Assert.InRange(MathF.Abs(car.Transform.Position.X), 0f, 0.5f);
        }
        else
        {
            Assert.True(car.stop);
            Assert.True(car.Stalled, "blocked after its wait, it counts as stalled for the spawner");
            Assert.False(car.crStop!.IsDone);
            Assert.InRange(Vector3.Distance(car.Transform.Position, hitAt), 0f, 0.5f);
        }
    }

    [Fact]
    public void Paint_is_the_shared_material_of_the_colour_and_leaves_the_pool_with_the_car()
    {
        var other = rig.CarAt(TrafficCarKinds.Bus, new Vector3(20f, 0f, 0f));
        var red = CarPaints.Palette[3];
        car.ApplyColor(red);
        other.ApplyColor(red);
        var paint = CarPaints.Of(rig.Runtime).For(red);
        // Same compares references, so a copy with an equal colour on the sedan or the bus would
        // fail.
        Assert.All(car.renderer.Concat(other.renderer), r => Assert.Same(paint, r.Material));
        // Assert.All passes on an empty sequence, so this makes sure that the sedan had something
        // to paint.
        Assert.NotEmpty(car.renderer);
    }
}
