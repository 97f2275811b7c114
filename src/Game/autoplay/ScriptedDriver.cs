using System.Numerics;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>
/// Drives a vehicle with the keys a player holds: W or S fully down or up, A and D tapped so the
/// wheel ramps as it does under a player's fingers, Space to hold at a standstill. The keys go
/// through the same reading as the keyboard's, into the vehicle's external input. Tasks: follow a
/// route (lane nodes) to a target and stop there or in a zone, and back onto a trailer's kingpin
/// until it couples. Progress, arrival and giving up are reported, never thrown.
/// </summary>
public sealed class ScriptedDriver : Behaviour
{
    private enum Task
    {
        None,
        Route,
        Couple,
    }

    private enum CouplingStep
    {
        PullForward,
        Settle,
        Reverse,
        Hold,
    }

    private readonly InputState keys = new();
    private Task task;
    private DrivePath? path;
    private int segment;
    private float along;
    private Vector3 target;
    private float radius;
    private Collider? zone;
    private TrailerCoupling? trailer;
    private CouplingStep step;
    private int attempts;
    private Vector3 rearAxleLocal;
    private Vector3 fifthWheelLocal;
    private Vector3 stuckFrom;
    private float stuckClock;
    private float waitedForTraffic;
    private int detours;
    private float detourShift;
    private float detourFrom;
    private float detourTo;

    /// <summary>The vehicle driven; its own input is switched to this driver while a task runs.</summary>
    public VehicleController? vehicle;

    /// <summary>Speed on open road, km/h.</summary>
    public float cruiseKmh = 70f;

    /// <summary>Sideways acceleration the driver accepts in a bend, m/s²; sets the bend speed.</summary>
    public float lateralAcceleration = 1.6f;

    /// <summary>Deceleration the speed plan counts on before bends and stops, m/s² (the brakes give more).</summary>
    public float plannedDeceleration = 2f;

    /// <summary>Speed while backing onto a trailer, km/h.</summary>
    public float reverseKmh = 5f;

    /// <summary>Seconds of pressing on without getting 1 m further that count as stuck.</summary>
    public float stuckSeconds = 8f;

    /// <summary>How often the driver pulls forward and backs up again before it gives up coupling.</summary>
    public int maxCouplingAttempts = 4;

    /// <summary>Whether the driver slows and stops for traffic cars on its route ahead.</summary>
    public bool keepDistance = true;

    /// <summary>Metres kept free in front of the vehicle to a car ahead when stopped behind it.</summary>
    public float trafficGap = 8f;

    /// <summary>Seconds the driver waits behind cars that do not move before it drives round them (a wrecked car stays put).</summary>
    public float trafficPatience = 15f;

    public DriveStatus Status { get; private set; }

    /// <summary>What the driver is doing, or why it stopped trying.</summary>
    public string Message { get; private set; } = "idle";

    /// <summary>Metres still to go: along the route to its end, or from the fifth wheel to the kingpin.</summary>
    public float DistanceToTarget { get; private set; }

    /// <summary>The route being driven (null when coupling or idle).</summary>
    public DrivePath? Route => task == Task.Route ? path : null;

    /// <summary>Coupling attempts so far (each back-up run counts one).</summary>
    public int CouplingAttempts => attempts;

    public GameEvent<DriveStatus> StatusChanged { get; } = new();

    /// <summary>Metres from the vehicle's front to the nearest traffic car on the route ahead; infinite when there is none.</summary>
    public float TrafficGap { get; private set; } = float.PositiveInfinity;

    /// <summary>Times the driver slowed for a car ahead.</summary>
    public int TrafficSlowdowns { get; private set; }

    public bool IsDone => Status is DriveStatus.Arrived or DriveStatus.Coupled or DriveStatus.Stuck;

    /// <summary>Drives along <paramref name="route"/> and stops with the vehicle's centre within <paramref name="stopRadius"/> of its end.</summary>
    public void Follow(IReadOnlyList<Vector3> route, float stopRadius = 3f)
    {
        var v = Begin();
        path = new DrivePath(route);
        detourShift = 0f;
        target = path.End;
        radius = MathF.Max(0.5f, stopRadius);
        zone = null;
        segment = -1;
        along = path.Project(RearAxle(v), ref segment);
        task = Task.Route;
        Report(DriveStatus.Driving, $"driving {path.Length:0} m to ({target.X:0.0}, {target.Z:0.0})");
    }

    /// <summary>Drives along the lanes of <paramref name="graph"/> to <paramref name="position"/> and stops within <paramref name="stopRadius"/>.</summary>
    public bool DriveTo(Graph graph, Vector3 position, float stopRadius = 3f)
    {
        var v = Begin();
        var route = LaneRoute.Find(graph, v.Transform.Position, Flat(v.Transform.Forward), position);
        if (route is null)
        {
            Report(DriveStatus.Stuck, $"no lane leads from ({v.Transform.Position.X:0.0}, {v.Transform.Position.Z:0.0}) to ({position.X:0.0}, {position.Z:0.0})");
            return false;
        }
        route.Insert(0, v.Transform.Position);
        Follow(route, stopRadius);
        return true;
    }

    /// <summary>Drives along the lanes to a trigger zone and stops with the vehicle's centre inside it.</summary>
    public bool StopIn(Graph graph, Collider zoneCollider)
    {
        ArgumentNullException.ThrowIfNull(zoneCollider);
        var centre = zoneCollider.Transform.TransformPoint(zoneCollider.Center);
        if (!DriveTo(graph, centre, InnerRadius(zoneCollider))) return false;
        zone = zoneCollider;
        return true;
    }

    /// <summary>Drives along <paramref name="route"/> and stops with the vehicle's centre inside the trigger zone at its end.</summary>
    public void FollowInto(IReadOnlyList<Vector3> route, Collider zoneCollider)
    {
        ArgumentNullException.ThrowIfNull(zoneCollider);
        Follow(route, InnerRadius(zoneCollider));
        zone = zoneCollider;
    }

    /// <summary>Backs the vehicle's fifth wheel onto the trailer's kingpin, pulling forward to line up first where needed.</summary>
    public void Couple(TrailerCoupling coupling)
    {
        ArgumentNullException.ThrowIfNull(coupling);
        var v = Begin();
        var fifth = v.GameObject.GetComponentsInChildren<TrailerAttachPoint>(includeInactive: false).FirstOrDefault(p => !p.isTrailer)
            ?? throw new InvalidOperationException($"Vehicle '{v.Name}' has no fifth wheel to couple with.");
        fifthWheelLocal = v.Transform.InverseTransformPoint(fifth.Transform.Position);
        trailer = coupling;
        attempts = 0;
        task = Task.Couple;
        path = null;
        Report(DriveStatus.Driving, $"coupling with {coupling.Name}");
        if (coupling.IsAttached && ReferenceEquals(coupling.Tractor, v))
        {
            Report(DriveStatus.Coupled, $"coupled with {coupling.Name}");
            return;
        }
        step = CanBackStraightOn(out _) ? CouplingStep.Settle : CouplingStep.PullForward;
    }

    /// <summary>Lets go of every key and hands the vehicle back to its own input.</summary>
    public void Release()
    {
        task = Task.None;
        keys.Clear();
        if (vehicle is not null && !vehicle.IsDestroyed)
        {
            vehicle.externalInput = DriverInput.None;
            vehicle.useExternalInput = false;
        }
        Report(DriveStatus.Idle, "idle");
    }

    public override void OnDisable()
    {
        if (task != Task.None) Release();
    }

    public override void FixedUpdate()
    {
        if (task == Task.None || vehicle is null) return;
        if (vehicle.IsDestroyed)
        {
            task = Task.None;
            Report(DriveStatus.Stuck, "the vehicle is gone");
            return;
        }
        keys.Clear();
        switch (task)
        {
            case Task.Route: DriveRoute(vehicle); break;
            case Task.Couple: DriveCoupling(vehicle); break;
        }
        if (!IsDone) WatchForStuck(vehicle);
        vehicle.externalInput = DriverInput.Read(keys, VehicleSettings.Current, null);
    }

    // ---- route ----

    private void DriveRoute(VehicleController v)
    {
        var p = path!;
        var rear = RearAxle(v);
        along = p.Project(rear, ref segment);
        var remaining = MathF.Max(0f, p.Length - along);
        var centre = Flat(v.Transform.Position);
        DistanceToTarget = MathF.Max(remaining, Vector3.Distance(centre, target));
        var speed = ForwardSpeed(v);
        if (Status == DriveStatus.Arrived)
        {
            Hold(speed);
            return;
        }

        var arrived = Vector3.Distance(centre, target) <= radius && (zone is null || Contains(zone, centre));
        if (arrived || remaining < 0.5f)
        {
            Hold(speed);
            if (MathF.Abs(speed) < 0.2f)
            {
                if (arrived) Report(DriveStatus.Arrived, $"stopped {Vector3.Distance(centre, target):0.0} m from the target");
                else Report(DriveStatus.Stuck, $"ran out of route {Vector3.Distance(centre, target):0.0} m from the target, outside it");
            }
            return;
        }

        var v2 = MathF.Abs(speed);
        var lookahead = Mathf.Clamp(6f + 0.9f * v2, 7f, 30f);
        Steer(v, Shifted(p, along + lookahead), reversing: false);
        var wanted = cruiseKmh / 3.6f;
        wanted = p.CurveSpeedAhead(along, v2 * v2 / (2f * plannedDeceleration) + 20f, lateralAcceleration, plannedDeceleration, wanted);
        // Stop at the end: the distance the planned braking needs, and a crawl for the last metres.
        var toStop = MathF.Max(0f, remaining - radius * 0.5f);
        wanted = MathF.Min(wanted, MathF.Max(MathF.Sqrt(2f * plannedDeceleration * toStop), toStop > 0.5f ? 1f : 0f));
        if (keepDistance && TrafficSpeed(p, v2) is var behind && behind < wanted)
        {
            if (wanted - behind > 1f && behind < v2 - 0.5f) TrafficSlowdowns++;
            wanted = behind;
            if (wanted < 0.3f)
            {
                Hold(speed);
                return;
            }
        }
        Pedals(speed, wanted);
    }

    // The speed from which the driver can still stop short of the nearest car on its way ahead.
    private float TrafficSpeed(DrivePath p, float speed)
    {
        TrafficGap = float.PositiveInfinity;
        if (CarSpawner.Instance is not { } traffic) return float.MaxValue;
        // From the rear axle to the truck's front and the half of a car.
        const float reach = 7f;
        const float laneHalfWidth = 2.6f;
        var horizon = speed * speed / (2f * plannedDeceleration) + 40f;
        Car? nearest = null;
        var cars = traffic.spawnedObjects;
        for (var i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (car.IsDestroyed || !car.GameObject.ActiveInHierarchy) continue;
            // Where the car is, and where it will be in a moment: a car crossing or merging is in the way before it is in the lane.
            var at = car.Transform.Position;
            if (!InTheWay(p, at, horizon, laneHalfWidth, out var s) && !InTheWay(p, at + car.rb.Velocity * 1.5f, horizon, laneHalfWidth, out s)) continue;
            var gap = s - along - reach;
            if (gap >= TrafficGap) continue;
            TrafficGap = gap;
            nearest = car;
        }
        if (nearest is null)
        {
            waitedForTraffic = 0f;
            return float.MaxValue;
        }
        // Standing behind cars that long, they are not going anywhere (wrecked, or queued behind a wreck):
        // round them on the other lane, or on the verge when that is blocked too.
        // A car waiting for its turn at a crossing is no wreck: rounding it would drive into the crossing
        // against the cars let in, which then wait for the truck while it waits for them.
        if (MathF.Abs(ForwardSpeed(vehicle!)) < 0.5f && !nearest.IsYielding) waitedForTraffic += Time.FixedDeltaTime;
        else waitedForTraffic = 0f;
        if (waitedForTraffic > trafficPatience)
        {
            waitedForTraffic = 0f;
            Detour(p, cars);
        }
        return MathF.Sqrt(2f * plannedDeceleration * MathF.Max(0f, TrafficGap - trafficGap));
    }

    private bool InTheWay(DrivePath p, Vector3 position, float horizon, float halfWidth, out float s) =>
        p.Locate(position, along, along + horizon, out s, out var aside) && MathF.Abs(aside - Shift(s)) <= halfWidth;

    private void Detour(DrivePath p, List<Car> cars)
    {
        // The queue of standing cars in the way ends where no other follows within 15 m.
        var end = along + TrafficGap + 7f;
        for (var grown = true; grown;)
        {
            grown = false;
            foreach (var car in cars)
            {
                if (car.IsDestroyed || !car.GameObject.ActiveInHierarchy) continue;
                if (p.Locate(car.Transform.Position, along, end + 15f, out var s, out var aside) && MathF.Abs(aside - Shift(s)) < 3.5f && s > end)
                {
                    end = s;
                    grown = true;
                }
            }
        }
        detours++;
        // Onto the verge on the right first, clear of oncoming cars, unless a rail or a wall stands
        // there (the outside of a bend); then the other lane.
        var verge = 2f * RoadGeometry.LaneOffset;
        detourShift = detours % 2 == 1 && VergeIsClear(p, along, end + 26f, verge) ? verge : -verge;
        detourFrom = along;
        detourTo = end + 12f;
        Message = $"rounding {detourTo - along:0} m of standing traffic on the {(detourShift < 0f ? "other lane" : "verge")}";
    }

    /// <summary>Sideways shift of the line driven from the route at <paramref name="s"/> (right positive), ramped in and out over 14 m.</summary>
    private float Shift(float s)
    {
        if (detourShift == 0f || s < detourFrom || s > detourTo + 14f) return 0f;
        var ramp = MathF.Min(Mathf.Clamp01((s - detourFrom) / 14f), Mathf.Clamp01((detourTo + 14f - s) / 14f));
        return detourShift * ramp;
    }

    private bool VergeIsClear(DrivePath p, float from, float to, float shift)
    {
        var rig = vehicle?.Transform;
        var trailerRoot = vehicle?.AttachedTrailer?.Transform;
        for (var s = from; s <= to; s += 3f)
        {
            var d = p.DirectionAt(s);
            var point = p.PointAt(s) + new Vector3(d.Z, 0f, -d.X) * shift;
            if (!LanePlanner.IsClearOfSolids(point, 1.8f, rig, trailerRoot)) return false;
        }
        return true;
    }

    private Vector3 Shifted(DrivePath p, float s)
    {
        var point = p.PointAt(s);
        var shift = Shift(s);
        if (shift == 0f) return point;
        var d = p.DirectionAt(s);
        return point + new Vector3(d.Z, 0f, -d.X) * shift;
    }

    // ---- coupling ----

    private void DriveCoupling(VehicleController v)
    {
        var t = trailer!;
        if (t.IsDestroyed)
        {
            task = Task.None;
            Report(DriveStatus.Stuck, "the trailer is gone");
            return;
        }
        var speed = ForwardSpeed(v);
        var (s, lateral, heading) = PoseOnTrailerAxis(v);
        DistanceToTarget = MathF.Sqrt(s * s + lateral * lateral);
        if (t.IsAttached)
        {
            if (!ReferenceEquals(t.Tractor, v))
            {
                task = Task.None;
                Report(DriveStatus.Stuck, $"{t.Name} is hitched to another vehicle");
                return;
            }
            Hold(speed);
            if (Status != DriveStatus.Coupled) Report(DriveStatus.Coupled, $"coupled with {t.Name} after {attempts} attempt(s)");
            return;
        }

        switch (step)
        {
            case CouplingStep.PullForward:
                {
                    // Drive out along the trailer's axis until straight on it with room to back up.
                    var (k, u) = Axis();
                    var rearS = Vector3.Dot(RearAxle(v) - k, u);
                    var goal = k + u * (MathF.Max(rearS, 0f) + 9f);
                    Steer(v, goal, reversing: false);
                    Pedals(speed, 9f / 3.6f);
                    if (s > 16f && MathF.Abs(lateral) < 0.35f && MathF.Abs(heading) < 3f || s > 45f) Enter(CouplingStep.Settle);
                    break;
                }
            case CouplingStep.Settle:
                Hold(speed);
                if (MathF.Abs(speed) < 0.15f) Enter(CouplingStep.Reverse);
                break;
            case CouplingStep.Reverse:
                {
                    var (k, u) = Axis();
                    var rear = RearAxle(v);
                    var rearS = Vector3.Dot(rear - k, u);
                    var lookahead = Mathf.Clamp(rearS * 0.5f, 3f, 8f);
                    Steer(v, k + u * (rearS - lookahead), reversing: true);
                    Pedals(speed, -(s < 3f ? 2.5f : reverseKmh) / 3.6f);
                    var tooFarOff = s < 4f && (MathF.Abs(lateral) > t.reach * 0.8f || MathF.Abs(heading) > t.maxHeadingDifference * 0.7f);
                    if (tooFarOff || s < -1f)
                    {
                        if (attempts >= maxCouplingAttempts)
                        {
                            task = Task.None;
                            keys.Clear();
                            Report(DriveStatus.Stuck, $"could not couple with {t.Name} after {attempts} attempts: fifth wheel {lateral:0.00} m aside, {heading:0.0}° off, {s:0.00} m ahead of the kingpin");
                            return;
                        }
                        Enter(CouplingStep.PullForward);
                    }
                    break;
                }
            case CouplingStep.Hold:
                Hold(speed);
                break;
        }
    }

    private void Enter(CouplingStep next)
    {
        if (next == CouplingStep.Reverse) attempts++;
        step = next;
        Message = $"coupling with {trailer!.Name}: {next} (attempt {Math.Max(attempts, 1)})";
        stuckClock = 0f;
    }

    private bool CanBackStraightOn(out float s)
    {
        (s, var lateral, var heading) = PoseOnTrailerAxis(vehicle!);
        return s > 8f && MathF.Abs(lateral) < 0.12f * s && MathF.Abs(heading) < 12f;
    }

    /// <summary>The fifth wheel's distance ahead of the kingpin along the trailer, its offset to the trailer's right, and the heading difference.</summary>
    private (float Along, float Lateral, float Heading) PoseOnTrailerAxis(VehicleController v)
    {
        var (k, u) = Axis();
        var offset = Flat(v.Transform.TransformPoint(fifthWheelLocal)) - k;
        var right = new Vector3(u.Z, 0f, -u.X);
        var heading = Mathf.DeltaAngle(Rotations.YawOf(trailer!.Transform.Rotation), Rotations.YawOf(v.Transform.Rotation));
        return (Vector3.Dot(offset, u), Vector3.Dot(offset, right), heading);
    }

    private (Vector3 Kingpin, Vector3 Forward) Axis() =>
        (Flat(trailer!.Kingpin.Transform.Position), Vector3.Normalize(Flat(trailer.Transform.Forward)));

    // ---- keys ----

    /// <summary>Pure pursuit from the rear axle to <paramref name="goal"/>, turned into taps on A and D.</summary>
    private void Steer(VehicleController v, Vector3 goal, bool reversing)
    {
        var rear = RearAxle(v);
        var forward = Flat(v.Transform.Forward);
        var toGoal = Flat(goal) - rear;
        var distance = MathF.Max(toGoal.Length(), 1f);
        var alpha = Rotations.SignedAngle(reversing ? -forward : forward, toGoal, Vector3.UnitY) * Mathf.Deg2Rad;
        var wanted = MathF.Atan(2f * v.Wheelbase * MathF.Sin(alpha) / distance) * Mathf.Rad2Deg;
        // Backing up, the wheel turns the tail the other way.
        if (reversing) wanted = -wanted;
        var max = v.MaxSteerAngleNow;
        wanted = Mathf.Clamp(wanted, -max, max);
        var now = v.SteerAngleNow;
        // Letting go returns the wheel towards the centre: let go when that is the way to the wanted angle.
        var press = MathF.Abs(wanted) < 0.2f ? 0
            : MathF.Sign(now) == MathF.Sign(wanted) && MathF.Abs(now) >= MathF.Abs(wanted) ? 0
            : MathF.Sign(wanted);
        if (press > 0) Press(InputAction.SteerRight);
        else if (press < 0) Press(InputAction.SteerLeft);
    }

    /// <summary>Throttle or brake fully down or up to hold a signed speed (m/s, negative backwards).</summary>
    private void Pedals(float speed, float wanted)
    {
        var reverseGear = vehicle!.CurrentGear < 0;
        if (wanted >= 0f)
        {
            // In reverse the throttle pedal brakes, and held at a standstill it selects a forward gear.
            if (reverseGear) Press(InputAction.Throttle);
            else if (speed > wanted + 0.6f) Press(InputAction.Brake);
            else if (speed < wanted - 0.4f) Press(InputAction.Throttle);
            return;
        }
        // Backwards the brake pedal drives (held at a standstill it selects reverse) and the throttle brakes.
        if (!reverseGear && speed > 0.2f) Press(InputAction.Brake);
        else if (reverseGear && speed < wanted - 0.6f) Press(InputAction.Throttle);
        else if (speed > wanted + 0.3f) Press(InputAction.Brake);
    }

    /// <summary>Brakes to a standstill, then holds it with the handbrake (a held brake would select reverse).</summary>
    private void Hold(float speed)
    {
        if (MathF.Abs(speed) > 0.3f) Press(vehicle!.CurrentGear < 0 ? InputAction.Throttle : InputAction.Brake);
        else Press(InputAction.Handbrake);
    }

    private void Press(InputAction action) => keys.SetKey(InputBindings.Keys(action)[0], true);

    // ---- progress ----

    private void WatchForStuck(VehicleController v)
    {
        var position = Flat(v.Transform.Position);
        var pressing = keys.IsDown(InputAction.Throttle) || keys.IsDown(InputAction.Brake);
        if (!pressing || Vector3.Distance(position, stuckFrom) >= 1f)
        {
            stuckFrom = position;
            stuckClock = 0f;
            return;
        }
        stuckClock += Time.DeltaTime;
        if (stuckClock < stuckSeconds) return;
        task = Task.None;
        keys.Clear();
        Report(DriveStatus.Stuck, $"stuck at ({position.X:0.0}, {position.Z:0.0}): less than 1 m in {stuckSeconds:0} s with the pedal down, {DistanceToTarget:0.0} m from the target ({Message})");
    }

    private void Report(DriveStatus status, string message)
    {
        Message = message;
        if (Status == status) return;
        Status = status;
        StatusChanged.Raise(status);
    }

    private VehicleController Begin()
    {
        var v = vehicle ?? throw new InvalidOperationException("The scripted driver has no vehicle.");
        if (v.IsDestroyed) throw new InvalidOperationException($"Vehicle '{v.Name}' is destroyed.");
        v.useExternalInput = true;
        rearAxleLocal = RearAxleLocal(v);
        stuckFrom = Flat(v.Transform.Position);
        stuckClock = 0f;
        Status = DriveStatus.Idle;
        return v;
    }

    private Vector3 RearAxle(VehicleController v) => Flat(v.Transform.TransformPoint(rearAxleLocal));

    private static Vector3 RearAxleLocal(VehicleController v)
    {
        var sum = Vector3.Zero;
        var n = 0;
        foreach (var w in v.Wheels)
        {
            if (v.steerWheels.Contains(w)) continue;
            sum += v.Transform.InverseTransformPoint(w.Transform.Position);
            n++;
        }
        return n == 0 ? Vector3.Zero : (sum / n) with { X = 0f, Y = 0f };
    }

    private static float ForwardSpeed(VehicleController v) => Vector3.Dot(v.Rigidbody.Velocity, v.Transform.Forward);

    private static Vector3 Flat(Vector3 p) => p with { Y = 0f };

    /// <summary>Whether a point lies inside a box or sphere collider, seen from above.</summary>
    public static bool Contains(Collider collider, Vector3 point)
    {
        var local = collider.Transform.InverseTransformPoint(point) - collider.Center;
        return collider switch
        {
            BoxCollider box => MathF.Abs(local.X) <= box.Size.X * 0.5f && MathF.Abs(local.Z) <= box.Size.Z * 0.5f,
            SphereCollider sphere => new Vector2(local.X, local.Z).Length() <= sphere.Radius,
            _ => false,
        };
    }

    private static float InnerRadius(Collider collider) => collider switch
    {
        BoxCollider box => MathF.Max(0.5f, MathF.Min(box.Size.X, box.Size.Z) * 0.5f - 1f),
        SphereCollider sphere => MathF.Max(0.5f, sphere.Radius - 1f),
        _ => 1f,
    };
}
