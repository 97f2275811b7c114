using nkast.Aether.Physics2D.Dynamics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using RevoluteJoint = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;

namespace Tarnwick.Platform.Physics;

/// <summary>Wheels (the tyre model, applied before each step) and hinges (Aether revolute joints).</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<WheelCollider> pendingWheels = new();
    private readonly List<HingeJoint> joints = new();
    private readonly List<WheelCollider> wheelScratch = new();
    private float[] loadScratch = new float[8];

    /// <summary>Gravity in m/s²: it does not pull in the plane, it only presses wheels onto the ground.</summary>
    public float Gravity { get; set; } = 9.81f;

    public int JointCount => joints.Count;

    // ---- wheels ----

    internal void Register(WheelCollider w)
    {
        if (w.Registered) return;
        w.Registered = true;
        Queue(w);
    }

    internal void Unregister(WheelCollider w)
    {
        if (!w.Registered) return;
        w.Registered = false;
        w.QueuedForSync = false;
        if (w.Body is { } rb)
        {
            rb.Wheels.Remove(w);
            rb.WheelSharesDirty = true;
        }
        w.Body = null;
    }

    internal void Requeue(WheelCollider w)
    {
        if (w.Registered) Queue(w);
    }

    private void Queue(WheelCollider w)
    {
        if (w.QueuedForSync) return;
        w.QueuedForSync = true;
        pendingWheels.Add(w);
        dirty = true;
    }

    private void SyncWheels()
    {
        for (var i = 0; i < pendingWheels.Count; i++)
        {
            var w = pendingWheels[i];
            if (!w.QueuedForSync) continue;
            w.QueuedForSync = false;
            if (!w.Registered) continue;
            if (w.Body is { } old)
            {
                old.Wheels.Remove(w);
                old.WheelSharesDirty = true;
            }
            w.Body = null;
            var rb = FindBody(w.Transform);
            if (rb is null) continue;
            var bt = rb.Transform;
            var bodyAngle = PlanarMath.AngleOf(bt.Rotation);
            w.LocalPosition = PlanarMath.Rotate(PlanarMath.ToPlane(w.Transform.TransformPoint(w.Center) - bt.Position), -bodyAngle);
            w.LocalAngle = PlanarMath.AngleOf(w.Transform.Rotation) - bodyAngle;
            w.Body = rb;
            rb.Wheels.Add(w);
            rb.WheelSharesDirty = true;
        }
        pendingWheels.Clear();
    }

    private void StepWheels(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Wheels.Count == 0) continue;
            StepWheels(rb, dt);
        }
    }

    private void StepWheels(Rigidbody rb, float dt)
    {
        var wheels = rb.Wheels;
        var body = rb.Aether!;
        var n = wheels.Count;
        if (!rb.EffectiveDynamic || (!body.Awake && !AnyMotor(wheels)))
        {
            for (var i = 0; i < n; i++) wheels[i].Rest();
            return;
        }
        var weight = MathF.Max(0f, rb.Mass * Gravity - rb.VerticalForce);
        if (rb.WheelSharesDirty)
        {
            PrepareLoadLayout(rb, body.LocalCenter);
            rb.WheelSharesDirty = false;
        }
        if (loadScratch.Length < n) loadScratch = new float[n * 2];
        ShareLoad(rb, body.LocalCenter, weight, loadScratch);
        var shares = loadScratch;

        var mass = rb.Mass;
        var inverseInertia = body.FixedRotation ? 0f : 1f / rb.InertiaAboutCenter;
        var center = body.WorldCenter;
        for (var i = 0; i < n; i++)
        {
            var w = wheels[i];
            var load = shares[i];
            var share = weight > 0f ? load / weight : 0f;
            var p = body.GetWorldPoint(w.LocalPosition);
            var heading = body.Rotation + w.LocalAngle - w.SteerAngle * Mathf.Deg2Rad;
            var (s, c) = MathF.SinCos(heading);
            var forward = new AVector2(-s, c);
            var right = new AVector2(c, s);
            var v = body.GetLinearVelocityFromWorldPoint(p);
            var vLong = v.X * forward.X + v.Y * forward.Y;
            var vLat = v.X * right.X + v.Y * right.Y;
            var r = p - center;
            var mLong = share * EffectiveMass(mass, inverseInertia, r, forward);
            var mLat = share * EffectiveMass(mass, inverseInertia, r, right);

            var radius = w.Radius;
            var drive = w.MotorTorque / radius;
            // Brakes and rolling resistance hold like friction: up to their limit, never past a stop.
            var holdLimit = w.BrakeTorque / radius + w.RollingResistance * load;
            var fLat = -mLat * vLat / dt;
            // Friction ellipse: along and across the wheel each get their coefficient.
            var gripLong = w.ForwardFriction * load;
            var gripLat = w.SidewaysFriction * load;
            if ((w.AntiLock || w.TractionControl) && gripLat > 0f)
            {
                // Brake or drive only as hard as the grip the cornering leaves (a little short of it, as a real system does).
                var across = MathF.Min(1f, MathF.Abs(fLat) / gripLat);
                var free = AntiLockShare * gripLong * MathF.Max(AntiLockFloor, MathF.Sqrt(1f - across * across));
                if (w.AntiLock) holdLimit = MathF.Min(holdLimit, free);
                if (w.TractionControl) drive = Math.Clamp(drive, -free, free);
            }
            var hold = Math.Clamp(-mLong * vLong / dt - drive, -holdLimit, holdLimit);
            var fLong = drive + hold;

            var scale = 1f;
            if (gripLong <= 0f || gripLat <= 0f) scale = 0f;
            else
            {
                var a = fLong / gripLong;
                var b = fLat / gripLat;
                var k = a * a + b * b;
                if (k > 1f) scale = 1f / MathF.Sqrt(k);
            }
            fLong *= scale;
            fLat *= scale;
            var sliding = scale < 1f;

            var rolling = vLong / radius;
            if (!sliding) w.AngularSpeed = rolling;
            else if (MathF.Abs(drive) > MathF.Abs(hold))
            {
                // More torque than grip: the wheel spins up past the ground speed.
                var inertia = 0.5f * w.Mass * radius * radius;
                var spun = MathF.Sign(drive) * MathF.Max(MathF.Sign(drive) * w.AngularSpeed, MathF.Sign(drive) * rolling);
                spun += (w.MotorTorque - fLong * radius) / inertia * dt;
                w.AngularSpeed = Math.Clamp(spun, rolling - MaxSpin, rolling + MaxSpin);
            }
            else w.AngularSpeed = w.BrakeTorque > 0f && !w.AntiLock ? 0f : rolling;   // braked past grip: locked
            w.SpinAngle = (w.SpinAngle + w.AngularSpeed * dt) % (2f * MathF.PI);
            w.LastLoad = load;
            w.LastForwardSlip = w.AngularSpeed * radius - vLong;
            w.LastSidewaysSlip = vLat;
            var force = forward * fLong + right * fLat;
            w.LastForce = force;
            // Nothing to push: leave the body free to fall asleep.
            if (force.LengthSquared() > 1e-8f) body.ApplyForce(ref force, ref p);
        }
    }

    private const float MaxSpin = 400f;

    /// <summary>Share of the free grip an anti-lock brake uses, and the least it keeps braking with while the tyre slides sideways.</summary>
    private const float AntiLockShare = 0.95f, AntiLockFloor = 0.3f;

    private static bool AnyMotor(List<WheelCollider> wheels)
    {
        for (var i = 0; i < wheels.Count; i++)
        {
            if (wheels[i].MotorTorque != 0f) return true;
        }
        return false;
    }

    private static float EffectiveMass(float mass, float inverseInertia, AVector2 r, AVector2 d)
    {
        var rxd = r.X * d.Y - r.Y * d.X;
        return 1f / (1f / mass + rxd * rxd * inverseInertia);
    }

    /// <summary>
    /// Prepares the weight sharing of a body's wheels: the smallest-spread loads, linear in the
    /// wheel position, that carry the weight and balance its moments about the centre of mass.
    /// That needs the centre among the wheels; otherwise (a semi-trailer, whose front rests on the
    /// hitch) the wheels share equally.
    /// </summary>
    private static void PrepareLoadLayout(Rigidbody rb, AVector2 com)
    {
        var wheels = rb.Wheels;
        var n = wheels.Count;
        double sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            var p = wheels[i].LocalPosition - com;
            sx += p.X; sz += p.Y; sxx += p.X * p.X; szz += p.Y * p.Y; sxz += p.X * p.Y;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Y); maxZ = MathF.Max(maxZ, p.Y);
        }
        var inside = minX <= 1e-4f && maxX >= -1e-4f && minZ <= 1e-4f && maxZ >= -1e-4f;
        // The normal matrix [n sx sz; sx sxx sxz; sz sxz szz] of the load plane a + b·x + c·z.
        double a00 = n, a01 = sx, a02 = sz, a11 = sxx, a12 = sxz, a22 = szz;
        var c00 = a11 * a22 - a12 * a12;
        var c01 = a02 * a12 - a01 * a22;
        var c02 = a01 * a12 - a02 * a11;
        var c11 = a00 * a22 - a02 * a02;
        var c12 = a01 * a02 - a00 * a12;
        var c22 = a00 * a11 - a01 * a01;
        var det = a00 * c00 + a01 * c01 + a02 * c02;
        var scale = Math.Max(1.0, (sxx + szz) * n);
        rb.LoadEqual = !inside || n < 3 || Math.Abs(det) < 1e-6 * scale * scale;
        if (rb.LoadEqual) return;
        var inv = rb.LoadInverse;
        inv[0] = (float)(c00 / det); inv[1] = (float)(c01 / det); inv[2] = (float)(c02 / det);
        inv[3] = inv[1]; inv[4] = (float)(c11 / det); inv[5] = (float)(c12 / det);
        inv[6] = inv[2]; inv[7] = inv[5]; inv[8] = (float)(c22 / det);
    }

    /// <summary>The weight on each wheel this step: the body's weight, plus what presses it down, and where.</summary>
    private static void ShareLoad(Rigidbody rb, AVector2 com, float weight, float[] loads)
    {
        var wheels = rb.Wheels;
        var n = wheels.Count;
        if (rb.LoadEqual)
        {
            for (var i = 0; i < n; i++) loads[i] = weight / n;
            return;
        }
        // Loads (≥ 0) carry W and the moments of the downward forces: b = (W, Mx, Mz).
        var mx = -rb.VerticalMoment.X;
        var mz = -rb.VerticalMoment.Y;
        var inv = rb.LoadInverse;
        var l0 = inv[0] * weight + inv[1] * mx + inv[2] * mz;
        var l1 = inv[3] * weight + inv[4] * mx + inv[5] * mz;
        var l2 = inv[6] * weight + inv[7] * mx + inv[8] * mz;
        var total = 0f;
        for (var i = 0; i < n; i++)
        {
            var p = wheels[i].LocalPosition - com;
            var f = MathF.Max(0f, l0 + l1 * p.X + l2 * p.Y);
            loads[i] = f;
            total += f;
        }
        if (total <= 0f)
        {
            for (var i = 0; i < n; i++) loads[i] = weight / n;
            return;
        }
        var k = weight / total;
        for (var i = 0; i < n; i++) loads[i] *= k;
    }

    // ---- hinges ----

    internal void Register(HingeJoint j)
    {
        if (j.Registered) return;
        j.Registered = true;
        joints.Add(j);
        dirty = true;
    }

    internal void Unregister(HingeJoint j)
    {
        if (!j.Registered) return;
        j.Registered = false;
        RemoveJoint(j);
        joints.Remove(j);
    }

    internal void Requeue(HingeJoint j)
    {
        if (!j.Registered) return;
        RemoveJoint(j);
        dirty = true;
    }

    private void RemoveJoint(HingeJoint j)
    {
        if (j.Joint is { } joint)
        {
            if (joint.World is not null) Aether.Remove(joint);
            joint.Tag = null;
        }
        j.Joint = null;
        j.Own = null;
        j.JoinedTo = null;
    }

    /// <summary>A body left the world: Aether dropped its joints with it.</summary>
    private void ForgetJointsOf(Rigidbody rb)
    {
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (ReferenceEquals(j.Own, rb) || ReferenceEquals(j.JoinedTo, rb)) RemoveJoint(j);
        }
    }

    internal void BodyDestroyed(Rigidbody rb)
    {
        for (var i = joints.Count - 1; i >= 0 && i < joints.Count; i--)
        {
            var j = joints[i];
            if (!ReferenceEquals(j.ConnectedBody, rb)) continue;
            RemoveJoint(j);
            j.MarkBroken();
        }
    }

    private void SyncJoints()
    {
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.Joint is { } existing)
            {
                if (existing.World is not null) continue;
                j.Joint = null;
            }
            if (j.IsBroken) continue;
            var own = j.GetComponent<Rigidbody>();
            if (own is null || !own.Registered || own.Aether is null) continue;
            var connected = j.ConnectedBody;
            if (connected is not null)
            {
                if (!EngineObject.IsAlive(connected))
                {
                    j.MarkBroken();
                    continue;
                }
                if (!connected.Registered || connected.Aether is null) continue;
            }
            CreateJoint(j, own, connected);
        }
    }

    private void CreateJoint(HingeJoint j, Rigidbody own, Rigidbody? connected)
    {
        var ot = own.Transform;
        var worldAnchor = ot.TransformPoint(j.Anchor);
        if (j.AutoConfigureConnectedAnchor)
        {
            j.SetConnectedAnchorFromAuto(connected is null ? worldAnchor : connected.Transform.InverseTransformPoint(worldAnchor));
        }
        var ownAngle = PlanarMath.AngleOf(ot.Rotation);
        var localB = PlanarMath.Rotate(PlanarMath.ToPlane(worldAnchor - ot.Position), -ownAngle);
        Body a;
        AVector2 localA;
        float baseAngle;
        if (connected is null)
        {
            a = StaticGround;
            localA = PlanarMath.ToPlane(j.ConnectedAnchor);
            baseAngle = 0f;
        }
        else
        {
            baseAngle = PlanarMath.AngleOf(connected.Transform.Rotation);
            localA = LocalAnchorOn(connected, j.ConnectedAnchor);
            a = connected.Aether!;
        }
        var joint = new RevoluteJoint(a, own.Aether!, localA, localB, false)
        {
            // Physics angles turn counter-clockwise: a clockwise zero yaw is the negative angle.
            ReferenceAngle = j.ZeroAngle is { } zero ? -zero * (MathF.PI / 180f) : ownAngle - baseAngle,
            Tag = j,
        };
        Aether.Add(joint);
        j.Joint = joint;
        j.Own = own;
        j.JoinedTo = connected;
        j.Apply();
    }

    /// <summary>A point of a body's local space as the joint's anchor on it (in the plane, about the body's origin).</summary>
    internal static AVector2 LocalAnchorOn(Rigidbody rb, System.Numerics.Vector3 localPoint)
    {
        var t = rb.Transform;
        return PlanarMath.Rotate(PlanarMath.ToPlane(t.TransformPoint(localPoint) - t.Position), -PlanarMath.AngleOf(t.Rotation));
    }

    /// <summary>
    /// A joint measures its angle from the bodies' own angles, which keep the whole turns a body has
    /// made and read a heading either side of south as +π or −π: a hitch standing a few degrees off
    /// straight could read as a full turn off, and its limits would spin the bodies round. A hinge
    /// never stands more than half a turn off, so its zero is moved by whole turns to keep it there.
    /// </summary>
    private void KeepJointAnglesWithinATurn()
    {
        const float turn = 2f * MathF.PI;
        for (var i = 0; i < joints.Count; i++)
        {
            if (joints[i].Joint is not { World: not null, LimitEnabled: true } joint || joint.LowerLimit < -MathF.PI || joint.UpperLimit > MathF.PI) continue;
            var angle = joint.JointAngle;
            if (angle is >= -MathF.PI and <= MathF.PI) continue;
            joint.ReferenceAngle += turn * MathF.Round(angle / turn);
        }
    }

    private void CheckJointBreaks(float dt)
    {
        for (var i = joints.Count - 1; i >= 0 && i < joints.Count; i--)
        {
            var j = joints[i];
            if (j.Joint is null || float.IsPositiveInfinity(j.BreakForce)) continue;
            if (j.Joint.GetReactionForce(1f / dt).Length() <= j.BreakForce) continue;
            RemoveJoint(j);
            j.MarkBroken();
        }
    }
}
