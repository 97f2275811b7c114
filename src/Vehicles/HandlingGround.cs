using System.Numerics;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Vehicles;

/// <summary>
/// A handling test ground: drives one rig through the manoeuvres a keyboard player meets (keys
/// pressed or not, the wheel ramped as keys ramp it) on flat empty ground with a 0.02 s step, and
/// returns the figures. Every manoeuvre starts from a fresh world, so each can be run on its own.
/// </summary>
public sealed class HandlingGround(HandlingSubject subject) : IDisposable
{
    public const float Step = 0.02f;

    /// <summary>Below this speed (m/s, 20 km/h) sideways travel at the axles does not count as a slide.</summary>
    public const float SlideSpeed = 20f / 3.6f;

    private HeadlessHost? host;
    private VehicleController? truck;
    private TrailerCoupling? trailer;
    private float clock;

    public HandlingSubject Subject => subject;

    private VehicleController Truck => truck!;

    // ---- manoeuvres ----

    /// <summary>At 90 km/h: D held 0.5 s, then A 0.5 s, then hands off for 6 s.</summary>
    public (float PeakHitch, float SettleSeconds, float PeakSlide, float PeakG) LaneChange(float sensitivity)
    {
        using var _ = Open();
        Truck.steeringSensitivity = sensitivity;
        if (!ReachSpeed(90f)) return (float.NaN, float.NaN, float.NaN, float.NaN);
        float peakHitch = 0f, peakSlip = 0f, peakG = 0f, lastOff = 0f;
        var t = 0f;
        Drive(7f, () =>
        {
            t += Step;
            Watch(ref peakHitch, ref peakSlip, ref peakG);
            if (t > 1f && MathF.Abs(Hitch()) >= 1f) lastOff = t - 1f;
            return Keys(Cruise(90f), false, t < 0.5f ? 1 : t < 1f ? -1 : 0);
        });
        return (trailer is null ? float.NaN : peakHitch, trailer is null ? float.NaN : lastOff, peakSlip, peakG);
    }

    /// <summary>At 90 km/h: one D tap of 0.6 s, then hands off for 6 s.</summary>
    public (float PeakHitch, float PeakSlide, float PeakG) Tap()
    {
        using var _ = Open();
        if (!ReachSpeed(90f)) return (float.NaN, float.NaN, float.NaN);
        float peakHitch = 0f, peakSlip = 0f, peakG = 0f;
        var t = 0f;
        Drive(6.6f, () =>
        {
            t += Step;
            Watch(ref peakHitch, ref peakSlip, ref peakG);
            return Keys(Cruise(90f), false, t < 0.6f ? 1 : 0);
        });
        return (trailer is null ? float.NaN : peakHitch, peakSlip, peakG);
    }

    /// <summary>At 90 km/h D held for 8 s: the lateral acceleration the cornering settles at, in g, and the hitch's worst.</summary>
    public (float SteadyG, float PeakG, float PeakHitch) SteadyCorner()
    {
        using var _ = Open();
        if (!ReachSpeed(90f)) return (float.NaN, float.NaN, float.NaN);
        float peakHitch = 0f, peakSlip = 0f, peakG = 0f, sum = 0f;
        var t = 0f;
        var n = 0;
        Drive(8f, () =>
        {
            t += Step;
            Watch(ref peakHitch, ref peakSlip, ref peakG);
            if (t > 6f) { sum += LateralG(); n++; }
            return Keys(Cruise(90f), false, 1);
        });
        return (sum / Math.Max(1, n), peakG, trailer is null ? float.NaN : peakHitch);
    }

    /// <summary>From 90 km/h, S and D held together until the rig stops.</summary>
    public (float PeakSlide, float PeakHitch, float Turned) BrakeAndSteer()
    {
        using var _ = Open();
        if (!ReachSpeed(90f)) return (float.NaN, float.NaN, float.NaN);
        float peakHitch = 0f, peakSlip = 0f, peakG = 0f, turned = 0f;
        var yaw = Yaw(Truck);
        Drive(30f, () =>
        {
            Watch(ref peakHitch, ref peakSlip, ref peakG);
            var now = Yaw(Truck);
            turned += Mathf.DeltaAngle(yaw, now);
            yaw = now;
            return Truck.speed < 0.5f ? null : Keys(false, true, 1);
        });
        return (peakSlip, trailer is null ? float.NaN : peakHitch, MathF.Abs(turned));
    }

    /// <summary>From 90 km/h, S held in a straight line until the rig stops.</summary>
    public (float Metres, float Seconds, int LongestLockSteps, float PeakHitch) StopFromNinety()
    {
        using var _ = Open();
        if (!ReachSpeed(90f)) return (float.NaN, float.NaN, -1, float.NaN);
        var from = Truck.Transform.Position;
        var wheels = new List<WheelCollider>(Truck.Wheels);
        if (trailer is not null) wheels.AddRange(trailer.Wheels);
        var runs = new int[wheels.Count];
        var longest = 0;
        float peakHitch = 0f, peakSlip = 0f, peakG = 0f;
        var seconds = Drive(30f, () =>
        {
            Watch(ref peakHitch, ref peakSlip, ref peakG);
            for (var i = 0; i < wheels.Count; i++)
            {
                runs[i] = IsLocked(wheels[i]) ? runs[i] + 1 : 0;
                longest = Math.Max(longest, runs[i]);
            }
            return Truck.speed < 0.5f ? null : Keys(false, true, 0);
        });
        return (Vector3.Distance(from, Truck.Transform.Position), seconds, longest, trailer is null ? float.NaN : peakHitch);
    }

    /// <summary>W held from rest: seconds to 60 km/h, and the speeds after 60 s and 90 s.</summary>
    public (float ToSixty, float After60, float After90) PullAway()
    {
        using var _ = Open();
        var toSixty = float.NaN;
        var after60 = 0f;
        var t = 0f;
        Drive(90f, () =>
        {
            t += Step;
            if (float.IsNaN(toSixty) && Truck.speed >= 60f) toSixty = t;
            if (MathF.Abs(t - 60f) < Step / 2f) after60 = Truck.speed;
            return Keys(true, false, 0);
        });
        return (toSixty, after60, Truck.speed);
    }

    /// <summary>
    /// W held from rest to 80 km/h (down-shifts and steps at the red line on the way), then 60 km/h
    /// held for a minute by tapping W: the gear changes in that minute.
    /// </summary>
    public (int LaunchDownshifts, int RedLineSteps, int ShiftsPerMinute) Gears()
    {
        using var _ = Open();
        var downshifts = 0;
        var redLine = 0;
        var gear = Truck.CurrentGear;
        Drive(120f, () =>
        {
            if (Truck.CurrentGear < gear && Truck.CurrentGear > 0) downshifts++;
            gear = Truck.CurrentGear;
            if (Truck.engineRPM >= 0.99f * Truck.maxEngineRPM) redLine++;
            return Truck.speed >= 80f ? null : Keys(true, false, 0);
        });
        // Let it fall back to 60 and hold it there with taps of W.
        Drive(60f, () => Truck.speed <= 60f ? null : Keys(false, false, 0));
        var shifts = 0;
        var tap = 0f;
        Drive(60f, () =>
        {
            if (Truck.CurrentGear != gear) shifts++;
            gear = Truck.CurrentGear;
            if (tap <= 0f && Truck.speed < 59.5f) tap = 0.3f;
            tap -= Step;
            return Keys(tap > 0f, false, 0);
        });
        return (downshifts, redLine, shifts);
    }

    /// <summary>Full right lock at walking pace: the diameter the outer front wheel runs on, metres.</summary>
    public float TurningCircle()
    {
        using var _ = Open();
        var outer = Truck.steerWheels.OrderBy(w => Truck.Transform.InverseTransformPoint(w.Transform.Position).X).First();
        var points = new List<Vector3>();
        float turned = 0f, yaw = Yaw(Truck);
        Drive(120f, () =>
        {
            var now = Yaw(Truck);
            turned += Mathf.DeltaAngle(yaw, now);
            yaw = now;
            if (turned > 180f) points.Add(outer.Transform.Position with { Y = 0f });
            return turned > 540f ? null : Keys(Cruise(6f), false, 1);
        });
        if (points.Count < 10 || turned < 540f) return float.NaN;
        var centre = points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Count;
        return 2f * points.Average(p => Vector3.Distance(p, centre));
    }

    /// <summary>
    /// The rig driven round with the tractor's outer front corner on a 12.5 m circle: the largest
    /// and smallest radius any part of it reaches once the trailer has settled behind.
    /// </summary>
    public (float Outer, float Inner) Ring(float radius = 12.5f)
    {
        using var _ = Open();
        var boxes = new List<BoxCollider>(Truck.GetComponentsInChildren<BoxCollider>());
        if (trailer is not null) boxes.AddRange(trailer.GetComponentsInChildren<BoxCollider>());
        var own = Truck.GetComponentsInChildren<BoxCollider>();
        var front = new Vector3(own.Min(b => b.Center.X - b.Size.X / 2f), 0f, own.Max(b => b.Center.Z + b.Size.Z / 2f));
        var corner = Truck.Transform.TransformPoint(front) with { Y = 0f };
        var centre = corner + Truck.Transform.Right * radius;
        float turned = 0f, yaw = Yaw(Truck), outer = 0f, inner = float.MaxValue, trim = 0.5f;
        Drive(400f, () =>
        {
            var now = Yaw(Truck);
            turned += Mathf.DeltaAngle(yaw, now);
            yaw = now;
            var error = Vector3.Distance(Truck.Transform.TransformPoint(front) with { Y = 0f }, centre) - radius;
            trim = Mathf.Clamp(trim + 0.5f * error * Step, -1f, 1f);
            if (turned > 360f)
            {
                foreach (var box in boxes) Sweep(box, centre, ref outer, ref inner);
            }
            var steer = Mathf.Clamp(trim + 1.5f * error, -1f, 1f);
            return turned > 720f ? null : new DriverInput(steer, Cruise(5f) ? 1f : 0f, 0f, false, true);
        });
        return turned > 720f ? (outer, inner) : (float.NaN, float.NaN);
    }

    /// <summary>Coupled at <paramref name="coupledAt"/>° and backed at walking pace on full lock each way until it folds: the hitch's stops, measured from straight.</summary>
    public (float Right, float Left) HitchStops(float coupledAt = 28f)
    {
        if (!subject.HasTrailer) return (float.NaN, float.NaN);
        var stops = new float[2];
        for (var side = 0; side < 2; side++)
        {
            using var _ = Open(withTrailer: false);
            trailer = PlaceTrailer(0f, coupledAt);
            host!.Step();
            if (!trailer.IsAttached) return (float.NaN, float.NaN);
            var steer = side == 0 ? 1 : -1;
            var worst = 0f;
            // Backing on right lock folds the trailer to the right of the tractor's line (a positive angle).
            Drive(40f, () =>
            {
                var h = Hitch();
                if (side == 0 ? h > worst : h < worst) worst = h;
                return Keys(false, Truck.speed < 4f, steer);
            });
            stops[side] = MathF.Abs(worst);
        }
        return (stops[0], stops[1]);
    }

    /// <summary>Backing onto the trailer from 3 m: the largest change of the kingpin's place on the fifth wheel in one step, metres.</summary>
    public (float LargestStep, float Seconds) Coupling()
    {
        if (!subject.HasTrailer) return (float.NaN, float.NaN);
        using var _ = Open(withTrailer: false);
        trailer = PlaceTrailer(3f, 0f);
        var fifth = FifthWheel();
        var largest = 0f;
        var last = Offset();
        var coupledAt = float.NaN;
        var t = 0f;
        Drive(60f, () =>
        {
            t += Step;
            var now = Offset();
            largest = MathF.Max(largest, Vector2.Distance(now, last));
            last = now;
            if (trailer.IsAttached && float.IsNaN(coupledAt)) coupledAt = t;
            return t > coupledAt + 1f ? null : new DriverInput(0f, 0f, Truck.speed > 3f ? 0f : 1f, false, false);
        });
        return (largest, coupledAt);

        Vector2 Offset()
        {
            var p = Truck.Transform.InverseTransformPoint(trailer!.Kingpin.Transform.Position) - Truck.Transform.InverseTransformPoint(fifth.Position);
            return new Vector2(p.X, p.Z);
        }
    }

    /// <summary>
    /// From 90 km/h S held through the stop and 3 s on: how far it then rolls back. Released and
    /// pressed again: the seconds until reverse is in.
    /// </summary>
    public (float RolledBack, float FreshPressSeconds) StopAndReverse()
    {
        using var _ = Open();
        if (!ReachSpeed(90f)) return (float.NaN, float.NaN);
        Drive(30f, () => Truck.speed < 0.5f ? null : Keys(false, true, 0));
        var stoppedAt = Truck.Transform.Position;
        var forward = Truck.Transform.Forward;
        var back = 0f;
        Drive(3f, () =>
        {
            back = MathF.Max(back, -Vector3.Dot(Truck.Transform.Position - stoppedAt, forward));
            return Keys(false, true, 0);
        });
        Drive(0.5f, () => Keys(false, false, 0));
        var t = 0f;
        var engaged = float.NaN;
        Drive(3f, () =>
        {
            t += Step;
            if (float.IsNaN(engaged) && Truck.CurrentGear == Gearbox.Reverse) engaged = t;
            return Keys(false, true, 0);
        });
        return (back, engaged);
    }

    /// <summary>Every manoeuvre, as the table the handling is judged by.</summary>
    /// <summary>
    /// From a standstill, full throttle up to <paramref name="kmh"/> and held there for
    /// <paramref name="seconds"/>: the mean engine RPM over the whole run (what fuel burn follows).
    /// </summary>
    public float MeanRpmCruising(float kmh, float seconds)
    {
        using var _ = Open();
        double sum = 0;
        var steps = 0;
        Drive(seconds, () =>
        {
            sum += Truck.engineRPM;
            steps++;
            return Keys(Cruise(kmh), false, 0);
        });
        return steps == 0 ? 0f : (float)(sum / steps);
    }

    public HandlingReport Measure() => new(
        subject.Name,
        LaneChange(5f), LaneChange(10f), Tap(), SteadyCorner(), BrakeAndSteer(), StopFromNinety(),
        PullAway(), Gears(), subject.HasTrailer ? float.NaN : TurningCircle(), subject.HasTrailer ? Ring() : (float.NaN, float.NaN),
        HitchStops(), Coupling(), StopAndReverse());

    // ---- the world ----

    private HandlingGround Open(bool withTrailer = true)
    {
        Dispose();
        host = new HeadlessHost(Step, Step);
        clock = 0f;
        truck = subject.SpawnTruck(host);
        truck.useExternalInput = true;
        truck.externalInput = DriverInput.None;
        trailer = null;
        if (withTrailer && subject.HasTrailer)
        {
            trailer = PlaceTrailer(0f, 0f);
            host.Step();
            if (!trailer.IsAttached) throw new InvalidOperationException($"The trailer of {subject.Name} did not couple on its fifth wheel.");
        }
        host.RunFrames(10);
        return this;
    }

    /// <summary>Closes the world of the manoeuvre that ran last.</summary>
    public void Dispose()
    {
        host?.Dispose();
        host = null;
        truck = null;
        trailer = null;
    }

    /// <summary>A trailer of the subject's mass with its kingpin <paramref name="gap"/> m behind the fifth wheel, turned by <paramref name="yaw"/>° about it.</summary>
    private TrailerCoupling PlaceTrailer(float gap, float yaw)
    {
        var t = subject.SpawnTrailer!(host!);
        if (subject.TrailerMass > 0f) t.Rigidbody.Mass = subject.TrailerMass;
        var pinAt = FifthWheel().Position - Truck.Transform.Forward * gap;
        t.Transform.Rotation = Rotations.Yaw(Yaw(Truck) + yaw);
        var shift = pinAt - t.Kingpin.Transform.Position;
        t.Transform.Position += shift with { Y = 0f };
        return t;
    }

    private Transform FifthWheel() =>
        Truck.GetComponentsInChildren<TrailerAttachPoint>().First(p => !p.isTrailer).Transform;

    // ---- driving ----

    private static DriverInput Keys(bool w, bool s, int steer) => new(steer, w ? 1f : 0f, s ? 1f : 0f, false, false);

    private bool Cruise(float kmh) => Truck.speed < kmh;

    /// <summary>Steps with what <paramref name="driver"/> asks until it asks nothing or the time is up; returns the seconds driven.</summary>
    private float Drive(float maxSeconds, Func<DriverInput?> driver)
    {
        var start = clock;
        while (clock - start < maxSeconds)
        {
            var input = driver();
            if (input is null) break;
            Truck.externalInput = input.Value;
            host!.Step();
            clock += Step;
        }
        return clock - start;
    }

    private bool ReachSpeed(float kmh)
    {
        Drive(240f, () => Truck.speed >= kmh ? null : Keys(true, false, 0));
        return Truck.speed >= kmh;
    }

    // ---- readings ----

    private static float Yaw(Behaviour b) => Rotations.YawOf(b.Transform.Rotation);

    /// <summary>Trailer's heading against the tractor's, degrees (0 = straight).</summary>
    private float Hitch() => trailer is null ? 0f : Mathf.DeltaAngle(Yaw(Truck), Yaw(trailer));

    /// <summary>
    /// How far the rig slides sideways, degrees: the angle between heading and travel at the tractor's
    /// rear axles and at the trailer's axles, the larger. Rolling on its tyres it stays near 0 on any
    /// curve; a spin or a jack-knife shows here.
    /// </summary>
    private float Slip()
    {
        var worst = AxleSlip(Truck.Rigidbody, Truck.Wheels.Where(w => !Truck.steerWheels.Contains(w)));
        if (trailer is not null) worst = MathF.Max(worst, AxleSlip(trailer.Rigidbody, trailer.Wheels));
        return worst;
    }

    private static float AxleSlip(Rigidbody body, IEnumerable<WheelCollider> wheels)
    {
        var list = wheels.ToList();
        if (list.Count == 0) return 0f;
        var centre = list.Aggregate(Vector3.Zero, (a, w) => a + w.Transform.Position) / list.Count;
        var v = body.GetPointVelocity(centre) with { Y = 0f };
        // At walking pace a tandem scrubs round a tight lock: that is not a slide.
        if (v.Length() < SlideSpeed) return 0f;
        var slip = MathF.Abs(Rotations.SignedAngle(body.Transform.Forward with { Y = 0f }, v, Vector3.UnitY));
        // Backing up is travel the other way, not a slide.
        return MathF.Min(slip, 180f - slip);
    }

    private float LateralG() => MathF.Abs(Truck.Rigidbody.Velocity.Length() * Truck.Rigidbody.AngularVelocity.Y) / 9.81f;

    private void Watch(ref float peakHitch, ref float peakSlip, ref float peakG)
    {
        peakHitch = MathF.Max(peakHitch, MathF.Abs(Hitch()));
        peakSlip = MathF.Max(peakSlip, Slip());
        peakG = MathF.Max(peakG, LateralG());
    }

    private static bool IsLocked(WheelCollider w)
    {
        if (w.AttachedRigidbody is not { } rb) return false;
        var ground = Vector3.Dot(rb.GetPointVelocity(w.Transform.Position), w.Transform.Forward);
        return w.BrakeTorque > 0f && MathF.Abs(ground) > 1f && MathF.Abs(w.AngularVelocity * w.Radius) < 0.1f * MathF.Abs(ground);
    }

    private static void Sweep(BoxCollider box, Vector3 centre, ref float outer, ref float inner)
    {
        var t = box.Transform;
        var local = t.InverseTransformPoint(centre);
        var h = box.Size / 2f;
        var c = box.Center;
        for (var i = 0; i < 4; i++)
        {
            var corner = c + new Vector3(i % 2 == 0 ? -h.X : h.X, 0f, i < 2 ? -h.Z : h.Z);
            outer = MathF.Max(outer, Vector2.Distance(new Vector2(corner.X, corner.Z), new Vector2(local.X, local.Z)));
        }
        // Nearest point of the rectangle to the centre.
        var nx = Math.Clamp(local.X, c.X - h.X, c.X + h.X);
        var nz = Math.Clamp(local.Z, c.Z - h.Z, c.Z + h.Z);
        inner = MathF.Min(inner, Vector2.Distance(new Vector2(nx, nz), new Vector2(local.X, local.Z)));
    }
}
