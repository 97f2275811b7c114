using System.Collections;
using System.Numerics;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// The driver of one traffic car: steers its front wheels toward its target node, takes the next
/// node when within reach, slows for sharp turns and for what its three rays see ahead, waits its
/// turn at crossings, and lights its brake lights. Hit by the player's truck, it stops with its hazard
/// lights flashing; after a while it drives on if its way is clear, and otherwise counts as stalled
/// for the spawner to take back once out of view.
/// </summary>
public sealed class Car : Behaviour
{
    public const string PLAYER_TAG = GameLayers.PlayerTag;
    public const float FRONT_RAY_MAX = 12f;
    public const float SIDE_RAY_MAX = 8f;
    public const float FRONT_RAY_MIN = 3f;
    public const float SIDE_RAY_MIN = 2f;

    /// <summary>Distance at which the target node counts as reached.</summary>
    public const float NODE_REACH = 1.4f;

    /// <summary>Speed target (km/h) for sharp turns and road ends.</summary>
    public const float CORNER_SPEED = 10f;

    /// <summary>Above this speed (km/h) slowing for a turn also brakes.</summary>
    public const float CORNER_BRAKE_SPEED = 20f;

    /// <summary>Below this speed (km/h) the wheels get the stronger pull-away torque.</summary>
    public const float SLOW_SPEED = 7f;

    /// <summary>Consecutive braking steps before the brake lights come on.</summary>
    public const int BRAKE_LIGHT_STEPS = 4;

    public const float HAZARD_PERIOD = 0.6f;

    /// <summary>Seconds of driving without getting nearer the target that count as stuck.</summary>
    public const float STALL_SECONDS = 20f;

    /// <summary>A car this far below the ground has left the world.</summary>
    public const float FALL_DEPTH = -10f;

    /// <summary>Within this distance (metres, from its front) of a crossing's entry a car asks for the way.</summary>
    public const float CROSSING_ASK_DISTANCE = 35f;

    /// <summary>How many nodes ahead a car looks for a crossing's entry.</summary>
    public const int CROSSING_LOOKAHEAD = 4;

    /// <summary>How far short of the entry a waiting car's front stops (metres).</summary>
    public const float CROSSING_STOP_GAP = 2.5f;

    /// <summary>How far out of a crossing (metres) a car that came through it still passes cars waiting at its entries.</summary>
    public const float CROSSING_CLEAR = 15f;

    /// <summary>How far behind the car ahead a car queueing at a crossing stops (metres).</summary>
    public const float QUEUE_GAP = 2.5f;

    /// <summary>The braking (m/s²) a car that must wait plans with, so it comes to rest short of the entry.</summary>
    public const float CROSSING_DECELERATION = 3f;

    /// <summary>A hit car drives on only toward a node this near (metres) and ahead of it.</summary>
    public const float RESUME_REACH = 20f;

    private static readonly WaitForSeconds HazardWait = new(HAZARD_PERIOD);

    public CarSpawner? spawner;

    /// <summary>Current target node; none stops the driving.</summary>
    public Node? node;

    public float maxSteerAngle = 45f;
    public float maxSteerAngleWithoutBraking = 15f;
    public float noNeedToBrakeSpeed = 15f;
    public float maxMotorTorque = 100f;
    public float maxMotorTorqueWhenCarSlow = 160f;
    public float maxBrakeTorque = 1500f;

    /// <summary>km/h, from the front-left wheel's rotation.</summary>
    public float currentSpeed;

    public float maxSpeed = 50f;
    public float targetSpeed = 50f;

    /// <summary>Downward force per km/h.</summary>
    public float downForce = 20f;

    public Transform? COM;
    public WheelCollider wheelFL = null!;
    public WheelCollider wheelFR = null!;
    public WheelCollider wheelRL = null!;
    public WheelCollider wheelRR = null!;
    public GameObject[] brakeGO = [];
    public GameObject[] indicatorLeftLights = [];
    public GameObject[] indicatorRightLights = [];
    public Transform raycastFront = null!;
    public Transform raycastLeft = null!;
    public Transform raycastRight = null!;

    /// <summary>What the three rays stop for: other traffic and everything on the default layer (the player's rig, barriers, buildings).</summary>
    public int raycastFrontMask = GameLayers.TrafficCarMask | (1 << GameLayers.Default);

    /// <summary>The body parts that take the paint; none keeps the car's colour.</summary>
    public MeshRenderer[] renderer = [];

    public bool isBraking;

    /// <summary>km/h per wheel revolution per minute.</summary>
    public float constant_part_of_speed_formula;

    public Rigidbody rb = null!;

    /// <summary>The node after the target, for the sharp-turn test.</summary>
    public Node? next;

    public int framesBraking;
    public Coroutine? crStop;

    /// <summary>Hit by the player: stopped until it drives on or is recycled.</summary>
    public bool stop;

    /// <summary><see cref="currentSpeed"/> / <see cref="maxSpeed"/>: scales the ray lengths.</summary>
    public float castRate;

    private PhysicsWorld physics = null!;
    private Node? progressNode;
    private float closestToNode;
    private float stalledFor;

    // The crossing whose entry lies a few nodes ahead, the way through it, and the crossing this car
    // asked or holds the way in (kept until it is out of the crossing).
    private Node? lookedFrom;
    private Crossing? approach;
    private Node? approachLine;
    private int approachEntry;
    private int approachExit;
    private Crossing? claimed;
    private Node? claimedExit;
    private bool letIn;
    private Crossing? passed;

    /// <summary>
    /// Driving but no nearer its target, standing at the end of its road, or hit and unable to drive on,
    /// for <see cref="STALL_SECONDS"/>.
    /// </summary>
    public bool Stalled => stalledFor >= STALL_SECONDS;

    /// <summary>
    /// Stalled this long (seconds), a car is a wreck in the way: a car spun round by a crash finds no
    /// node ahead to drive on to, and one beside the truck is always in view, so it would block the
    /// player's way for good.
    /// </summary>
    public const float WRECK_SECONDS = 60f;

    // Seconds in a row the car has been stalled.
    private float stalledRun;

    /// <summary>Stalled for <see cref="WRECK_SECONDS"/> in a row: taken back even where the player sees it.</summary>
    public bool IsWreck => stalledRun >= WRECK_SECONDS;

    /// <summary>Waiting for its turn at a crossing.</summary>
    public bool IsYielding => approach is not null && ReferenceEquals(claimed, approach) && !letIn;

    /// <summary>From the car's centre to its front bumper.</summary>
    public float HalfLength => raycastFront.LocalPosition.Z;

    /// <summary>Fell through the ground or lost its position.</summary>
    public bool IsOffTheWorld
    {
        get
        {
            var p = Transform.Position;
            return !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || p.Y < FALL_DEPTH;
        }
    }

    public override void Awake()
    {
        rb = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"Traffic car '{Name}' has no rigid body.");
        if (COM is not null) rb.CenterOfMass = COM.LocalPosition;
        constant_part_of_speed_formula = wheelFL.Radius * 6.2831855f * 60f / 1000f;
        physics = PhysicsWorld.Of(GameRuntime.Current);
    }

    public override void OnEnable()
    {
        SetLights(indicatorLeftLights, false);
        SetLights(indicatorRightLights, false);
        progressNode = null;
        stalledFor = 0f;
        stalledRun = 0f;
        lookedFrom = null;
        approach = null;
        approachLine = null;
        passed = null;
    }

    public override void OnDisable()
    {
        stop = false;
        StopHazards();
        LeaveCrossing();
        passed = null;
        lookedFrom = null;
        approach = null;
        approachLine = null;
        // Back in the pool with nothing left over from the last drive.
        isBraking = false;
        if (framesBraking > 0) SetLights(brakeGO, false);
        framesBraking = 0;
        next = null;
        currentSpeed = 0f;
        targetSpeed = maxSpeed;
        wheelFL.MotorTorque = wheelFR.MotorTorque = 0f;
        wheelRL.BrakeTorque = wheelRR.BrakeTorque = 0f;
        wheelFL.SteerAngle = wheelFR.SteerAngle = 0f;
    }

    public override void FixedUpdate()
    {
        stalledRun = Stalled ? stalledRun + Time.FixedDeltaTime : 0f;
        if (stop)
        {
            StandHit();
            return;
        }
        if (node is null)
        {
            StandAtRoadEnd();
            return;
        }
        if (LostItsRoad()) return;
        CheckWaypointDistance();
        if (node is null)
        {
            StandAtRoadEnd();
            return;
        }
        if (LostItsRoad()) return;
        LookForCrossing();
        ApplySteer();
        KeepRightOfWay();
        Drive();
        Braking();
        WatchProgress();
    }

    /// <summary>
    /// A world build released the road under the car (a tour, a rescue, the city after a delivery):
    /// its nodes are gone, so it stops and goes back to the pool instead of steering at them.
    /// </summary>
    private bool LostItsRoad()
    {
        if (IsAlive(node) && (next is null || IsAlive(next))) return false;
        node = null;
        next = null;
        spawner?.ReturnInPull(this);
        return true;
    }

    // The lane ended with nothing traffic may take: the car brakes instead of rolling on unsteered
    // (into the barrier or across the other lane) and counts as stalled, so the spawner takes it back.
    private void StandAtRoadEnd()
    {
        wheelFL.MotorTorque = wheelFR.MotorTorque = 0f;
        wheelFL.SteerAngle = wheelFR.SteerAngle = 0f;
        isBraking = true;
        Braking();
        if (stalledFor < STALL_SECONDS) stalledFor += Time.FixedDeltaTime;
    }

    /// <summary>Takes the next node once the target is within reach.</summary>
    public void CheckWaypointDistance()
    {
        if (node is null || FlatDistance(Transform.Position, node.Position) >= NODE_REACH) return;
        // At a crossing's entry it waits until it is let in.
        if (ReferenceEquals(node, approachLine) && !letIn) return;
        next = null;
        node = GetNextNode(node);
    }

    /// <summary>How far ahead a choice of lanes looks for a lane end that leads nowhere (a barred exit).</summary>
    public const int DEAD_END_LOOKAHEAD = 64;

    /// <summary>
    /// The output to drive to next, never one kept from traffic: where there is a choice, the first
    /// that neither runs into a barred lane end nor turns back, else the first that leads on, else the
    /// first; none when traffic may use no output.
    /// </summary>
    public static Node? GetNextNode(Node node)
    {
        var outputs = node.outputNodes;
        Node? first = null;
        Node? leadsOn = null;
        var usable = 0;
        for (var i = 0; i < outputs.Length; i++)
        {
            var o = outputs[i];
            if (o.specialRole == Node.SpecialRole.NoTraffic) continue;
            usable++;
            first ??= o;
        }
        if (usable <= 1) return first;
        for (var i = 0; i < outputs.Length; i++)
        {
            var o = outputs[i];
            if (o.specialRole == Node.SpecialRole.NoTraffic || !LeadsOn(o)) continue;
            if (Vector3.Dot(o.Transform.Forward, node.Transform.Forward) > -0.5f) return o;
            leadsOn ??= o;
        }
        return leadsOn ?? first;
    }

    /// <summary>False when the lanes from here run, without a further choice, into an end with nothing traffic may take.</summary>
    public static bool LeadsOn(Node from)
    {
        var n = from;
        for (var step = 0; step < DEAD_END_LOOKAHEAD; step++)
        {
            Node? only = null;
            var usable = 0;
            foreach (var o in n.outputNodes)
            {
                if (o.specialRole == Node.SpecialRole.NoTraffic) continue;
                usable++;
                only = o;
            }
            if (usable == 0) return false;
            if (usable > 1) return true;
            n = only!;
        }
        return true;
    }

    /// <summary>Steering angle toward a point: <see cref="maxSteerAngle"/> for one straight to the side, 0 straight ahead.</summary>
    public float SteerAngleTo(Vector3 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint) with { Y = 0f };
        var length = local.Length();
        return length < 1e-5f ? 0f : local.X / length * maxSteerAngle;
    }

    public void ApplySteer()
    {
        var a = SteerAngleTo(node!.Position);
        wheelFL.SteerAngle = a;
        wheelFR.SteerAngle = a;
        if (MathF.Abs(a) > maxSteerAngleWithoutBraking && currentSpeed > noNeedToBrakeSpeed || CheckNextNodesForSharpTurnOrWeDontHaveNextNode())
        {
            targetSpeed = CORNER_SPEED;
            if (currentSpeed > CORNER_BRAKE_SPEED) isBraking = true;
        }
        else
        {
            isBraking = false;
            targetSpeed = maxSpeed;
        }
        if (CheckCarInFrontOf())
        {
            targetSpeed = 0f;
            isBraking = true;
        }
    }

    /// <summary>True when the road ends after the target, or the node after it needs a turn too sharp for this speed.</summary>
    public bool CheckNextNodesForSharpTurnOrWeDontHaveNextNode()
    {
        next ??= GetNextNode(node!);
        if (next is null) return true;
        return MathF.Abs(SteerAngleTo(next.Position)) > maxSteerAngleWithoutBraking && currentSpeed > noNeedToBrakeSpeed;
    }

    /// <summary>Length of the front ray at the current speed.</summary>
    public float FrontRayLength => Math.Clamp(castRate * FRONT_RAY_MAX, FRONT_RAY_MIN, FRONT_RAY_MAX);

    /// <summary>Length of the two side rays at the current speed.</summary>
    public float SideRayLength => Math.Clamp(castRate * SIDE_RAY_MAX, SIDE_RAY_MIN, SIDE_RAY_MAX);

    /// <summary>True when any of the three rays, shorter the slower the car goes, meets an obstacle.</summary>
    public bool CheckCarInFrontOf()
    {
        castRate = maxSpeed > 0f ? currentSpeed / maxSpeed : 0f;
        var front = FrontRayLength;
        var side = SideRayLength;
        return Ray(raycastFront, front) || Ray(raycastLeft, side) || Ray(raycastRight, side);
    }

    // A car let into a crossing, or just out of it, does not stop for one that stands at an entry to
    // wait for its turn: that one keeps short of the crossing, and waits for this one to be gone.
    private bool Ray(Transform origin, float length) =>
        physics.Raycast(origin.Position, origin.Forward, out var hit, length, raycastFrontMask) && !WaitsForThis(hit.Collider);

    private bool WaitsForThis(Collider collider)
    {
        var through = letIn ? claimed : passed;
        if (through is null) return false;
        var other = collider.GameObject.GetComponentInParent<Car>();
        return other is not null && other.IsYielding && ReferenceEquals(other.claimed, through);
    }

    public void Drive()
    {
        currentSpeed = constant_part_of_speed_formula * wheelFL.Rpm;
        if (currentSpeed < targetSpeed && !isBraking)
        {
            var torque = currentSpeed < SLOW_SPEED ? maxMotorTorqueWhenCarSlow : maxMotorTorque;
            wheelFL.MotorTorque = torque;
            wheelFR.MotorTorque = torque;
        }
        else
        {
            wheelFL.MotorTorque = 0f;
            wheelFR.MotorTorque = 0f;
            isBraking = currentSpeed > 1.1f * targetSpeed;
        }
        rb.AddRelativeForce(new Vector3(0f, -currentSpeed * downForce, 0f));
    }

    public void Braking()
    {
        if (isBraking)
        {
            wheelRL.BrakeTorque = maxBrakeTorque;
            wheelRR.BrakeTorque = maxBrakeTorque;
            framesBraking++;
            if (framesBraking >= BRAKE_LIGHT_STEPS) SetLights(brakeGO, true);
            return;
        }
        wheelRL.BrakeTorque = 0f;
        wheelRR.BrakeTorque = 0f;
        if (framesBraking > 0) SetLights(brakeGO, false);
        framesBraking = 0;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag(PLAYER_TAG)) return;
        if (stop)
        {
            // Hit again: it stands its full while from now.
            stalledFor = 0f;
            return;
        }
        StopCar();
    }

    /// <summary>Stops after a hit: brakes on, no drive, hazard lights flashing, brake lights off.</summary>
    public void StopCar()
    {
        stop = true;
        stalledFor = 0f;
        // Short of a crossing it gives up its turn there; inside one it still takes up the way.
        if (claimed is not null && !claimed.Covers(Transform.Position, HalfLength)) LeaveCrossing();
        wheelRL.BrakeTorque = maxBrakeTorque;
        wheelRR.BrakeTorque = maxBrakeTorque;
        wheelFL.MotorTorque = 0f;
        wheelFR.MotorTorque = 0f;
        crStop = StartCoroutine(CrStop());
        SetLights(brakeGO, false);
    }

    /// <summary>The hazard lights: all indicators on and off together every <see cref="HAZARD_PERIOD"/> seconds while the car is out.</summary>
    public IEnumerator CrStop()
    {
        var on = true;
        while (GameObject.ActiveInHierarchy)
        {
            SetLights(indicatorLeftLights, on);
            SetLights(indicatorRightLights, on);
            on = !on;
            yield return HazardWait;
        }
    }

    // Hit, it stands with its hazard lights on for a while, then drives on as soon as its way is clear;
    // until then it counts as stalled, so the spawner takes it back once no camera sees it.
    private void StandHit()
    {
        currentSpeed = constant_part_of_speed_formula * wheelFL.Rpm;
        wheelRL.BrakeTorque = maxBrakeTorque;
        wheelRR.BrakeTorque = maxBrakeTorque;
        if (stalledFor < STALL_SECONDS)
        {
            stalledFor += Time.FixedDeltaTime;
            return;
        }
        if (node is not null && !IsAlive(node))
        {
            LostItsRoad();
            return;
        }
        var ahead = NodeToResumeTo();
        if (ahead is null || CheckCarInFrontOf()) return;
        stop = false;
        StopHazards();
        SetLights(indicatorLeftLights, false);
        SetLights(indicatorRightLights, false);
        node = ahead;
        next = null;
        progressNode = null;
        stalledFor = 0f;
    }

    // Its target, or the node after it when the hit pushed the car past it, if it lies near and ahead.
    private Node? NodeToResumeTo()
    {
        if (node is null) return null;
        if (Ahead(node)) return node;
        var after = GetNextNode(node);
        return after is not null && Ahead(after) ? after : null;
    }

    private bool Ahead(Node n)
    {
        var local = Transform.InverseTransformPoint(n.Position);
        return local.Z > 0.5f && MathF.Abs(local.X) < local.Z && local.X * local.X + local.Z * local.Z < RESUME_REACH * RESUME_REACH;
    }

    private void StopHazards()
    {
        if (crStop is null) return;
        StopCoroutine(crStop);
        crStop = null;
    }

    // Finds the crossing entry among the next few nodes once per target, and the way the car takes through it.
    private void LookForCrossing()
    {
        if (ReferenceEquals(node, lookedFrom)) return;
        lookedFrom = node;
        approach = null;
        approachLine = null;
        var n = node;
        for (var step = 0; step < CROSSING_LOOKAHEAD && n is not null; step++)
        {
            var crossing = n.GameObject.GetComponentInParent<Crossing>();
            var entry = crossing?.EntryIndex(n) ?? -1;
            if (entry >= 0)
            {
                var exit = GetNextNode(n) is { } onward ? crossing!.ExitIndex(onward) : -1;
                if (exit < 0) return;
                approach = crossing;
                approachLine = n;
                approachEntry = entry;
                approachExit = exit;
                return;
            }
            n = GetNextNode(n);
        }
    }

    // Near a crossing's entry the car asks for its way through, and while it must wait it rolls on only
    // as fast as lets it stop just short of the entry. Once past its exit and out of the crossing it lets go.
    private void KeepRightOfWay()
    {
        if (passed is not null && (approach is not null || !passed.Covers(Transform.Position, CROSSING_CLEAR))) passed = null;
        if (claimed is not null && !ReferenceEquals(claimed, approach))
        {
            // Let in: it holds the way until past its exit and out. Waiting: that crossing is no longer ahead.
            if (!letIn) LeaveCrossing();
            else if (!ReferenceEquals(node, claimedExit) && !claimed.Covers(Transform.Position, 0f))
            {
                passed = claimed;
                LeaveCrossing();
            }
        }
        if (approach is null || claimed is not null && !ReferenceEquals(claimed, approach)) return;
        // Along the car, so a front already past the entry counts as there.
        var toLine = (approachLine!.Position - raycastFront.Position) with { Y = 0f };
        var d = Vector3.Dot(toLine, Transform.Forward with { Y = 0f });
        if (d > CROSSING_ASK_DISTANCE && claimed is null) return;
        claimed = approach;
        claimedExit = approach.exits[approachExit];
        letIn = approach.MayEnter(this, approachEntry, approachExit);
        if (letIn) return;
        // Behind a queue at the entry it stops short of the last car in it instead.
        if (d > CROSSING_STOP_GAP && physics.Raycast(raycastFront.Position, raycastFront.Forward, out var ahead, d, raycastFrontMask)) d = ahead.Distance - QUEUE_GAP + CROSSING_STOP_GAP;
        var left = d - CROSSING_STOP_GAP;
        var allowed = left <= 0f ? 0f : MathF.Sqrt(2f * CROSSING_DECELERATION * left) * 3.6f;
        if (allowed >= targetSpeed) return;
        targetSpeed = allowed;
        if (currentSpeed > allowed) isBraking = true;
    }

    private void LeaveCrossing()
    {
        if (claimed is not null) claimed.Leave(this);
        claimed = null;
        claimedExit = null;
        letIn = false;
    }

    /// <summary>Paints the body with the shared material of colour <paramref name="c"/>.</summary>
    public void ApplyColor(Color c)
    {
        if (renderer.Length == 0) return;
        var paint = CarPaints.Of(GameRuntime.Current).For(c);
        for (var i = 0; i < renderer.Length; i++) renderer[i].Material = paint;
    }

    private void WatchProgress()
    {
        var d = FlatDistance(Transform.Position, node!.Position);
        if (!ReferenceEquals(node, progressNode) || d < closestToNode - 0.5f)
        {
            progressNode = node;
            closestToNode = d;
            stalledFor = 0f;
            return;
        }
        stalledFor += Time.FixedDeltaTime;
    }

    private static void SetLights(GameObject[] lights, bool on)
    {
        for (var i = 0; i < lights.Length; i++)
        {
            if (lights[i].ActiveSelf != on) lights[i].SetActive(on);
        }
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
