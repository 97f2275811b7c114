/*
 * Runs the traffic in a gravity-free 2D world, where the layout's X stays X and its Z becomes the
 * body's Y. The constructor creates the bodies and hooks up the contact callback; each Step then
 * wraps, drives and ray-casts car by car, and advances the world once at the end. Rays therefore
 * see the positions left by the previous step, plus any wraps made so far in the loop. Tyre forces
 * gather on the bodies until world.Step uses and clears them.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using static Tarnwick.Benchmarks.Physics.TrafficLayout;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Tarnwick.Benchmarks.Physics;

/// <summary>
/// The same traffic scene written straight on Aether, as a game without our layer would: static
/// sensor bodies for the nodes (their contacts report the crossings), dynamic car bodies, the
/// same tyre forces applied by hand at the wheel positions, and rays that skip sensors through a
/// cached callback.
/// </summary>
public sealed class BareAetherTrafficScene
{
    private readonly AWorld world = new(AVector2.Zero);
    private readonly Body[] cars = new Body[Cars];
    private readonly float[] wheelSpeed = new float[Cars * 4];
    /// <summary>
    /// Created once, since passing the method itself to every RayCast would allocate a delegate for
    /// each ray and show up in the bytes per step.
    /// </summary>
    private readonly RayCastReportFixtureDelegate rayCallback;
    /// <summary>
    /// Not readonly, because world.Step takes it by ref.
    /// </summary>
    private SolverIterations iterations = new() { VelocityIterations = 10, PositionIterations = 4, TOIVelocityIterations = 8, TOIPositionIterations = 20, AutoClearForces = true };
    private bool rayHit;

    public BareAetherTrafficScene()
    {
        for (var i = 0; i < Lanes * NodesPerLane; i++)
        {
            var (x, z) = Node(i);
            var node = world.CreateBody(new AVector2(x, z), 0f, BodyType.Static);
            var f = node.CreateCircle(NodeRadius, 1f);
            f.IsSensor = true;
            f.CollisionCategories = (Category)(1 << NodeLayer);
        }
        for (var i = 0; i < Cars; i++)
        {
            var (x, z) = Car(i);
            var car = world.CreateBody(new AVector2(x, z), 0f, BodyType.Dynamic);
            var f = car.CreateRectangle(CarWidth, CarLength, 1f, AVector2.Zero);
            f.CollisionCategories = (Category)(1 << CarLayer);
            // Has to follow CreateRectangle: adding a fixture recomputes the mass from density and
            // area, here 1.8 × 4.2 × 1 = 7.56.
            car.Mass = CarMass;
            car.AngularDamping = 0.05f;
            cars[i] = car;
        }
        world.ContactManager.BeginContact = OnBegin;
        rayCallback = OnRay;
    }

    public int RayHits { get; private set; }

    public int TriggerEnters { get; private set; }

    public float MeanSpeed => cars.Average(c => c.LinearVelocity.Length());

    public void Step()
    {
        for (var i = 0; i < Cars; i++)
        {
            var car = cars[i];
            // Only the position along the lane changes; X, rotation and velocity carry over, so a
            // car past 980 goes on from 10 at the speed it had.
            if (car.Position.Y > LaneEnd) car.SetTransform(new AVector2(car.Position.X, LaneStart), car.Rotation);
            // Full torque or none: at 15 m/s the drive cuts out and rolling resistance slows the
            // car until it switches on again.
            var torque = car.LinearVelocity.Y < CruiseSpeed ? DriveTorque : 0f;
            Tyres(car, i, torque);
            if (i < RayCasters)
            {
                var forward = car.GetWorldVector(new AVector2(0f, 1f));
                var right = car.GetWorldVector(new AVector2(1f, 0f));
                var front = car.GetWorldPoint(new AVector2(0f, CarLength * 0.5f + 0.1f));
                Ray(front, forward, FrontRay);
                Ray(front, forward - right, SideRay);
                Ray(front, forward + right, SideRay);
            }
        }
        world.Step(Dt, ref iterations);
    }

    /// <summary>
    /// RayCast reports only through OnRay, so rayHit is cleared first and read straight after; a
    /// ray adds at most one hit, however many cars it meets.
    /// </summary>
    private void Ray(AVector2 from, AVector2 direction, float length)
    {
        direction.Normalize();
        rayHit = false;
        world.RayCast(rayCallback, from, from + direction * length);
        if (rayHit) RayHits++;
    }

    /// <summary>
    /// Returning -1 ignores the fixture and lets the ray go on; returning the fraction shortens the
    /// ray to this hit, so only nearer fixtures are still reported.
    /// </summary>
    private float OnRay(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.IsSensor || ((int)fixture.CollisionCategories & (1 << CarLayer)) == 0) return -1f;
        rayHit = true;
        return fraction;
    }

    private bool OnBegin(Contact contact)
    {
        if (contact.FixtureA.IsSensor || contact.FixtureB.IsSensor) TriggerEnters++;
        return true;
    }

    /// <summary>The tyre model, inline: weight share, drive, rolling resistance, lateral grip, friction circle.</summary>
    private void Tyres(Body car, int index, float torque)
    {
        const float g = 9.81f;
        // 1200 × 9.81 / 4 = 2943 N on each wheel, whatever the car is doing; no weight shifts
        // between wheels.
        var load = CarMass * g / 4f;
        var share = 0.25f;
        var center = car.WorldCenter;
        var invI = 1f / car.Inertia;
        var (s, c) = MathF.SinCos(car.Rotation);
        var forward = new AVector2(-s, c);
        var right = new AVector2(c, s);
        for (var w = 0; w < 4; w++)
        {
            var p = car.GetWorldPoint(new AVector2(WheelPositions[w].X, WheelPositions[w].Z));
            var v = car.GetLinearVelocityFromWorldPoint(p);
            var vLong = v.X * forward.X + v.Y * forward.Y;
            var vLat = v.X * right.X + v.Y * right.Y;
            var r = p - center;
            var rxf = r.X * forward.Y - r.Y * forward.X;
            var rxr = r.X * right.Y - r.Y * right.X;
            // A quarter of the mass felt at the wheel along this axis. With no lever arm it is 300
            // kg; an offset wheel also turns the car, so it feels lighter.
            var mLong = share / (1f / CarMass + rxf * rxf * invI);
            var mLat = share / (1f / CarMass + rxr * rxr * invI);
            var drive = torque / WheelRadius;
            var holdLimit = 0.015f * load;
            // The force that would stop the wheel within one step, capped at 1.5 % of the load
            // (about 44 N). At speed the cap rules: 250 / 0.33 = 758 N of drive leaves about 713
            // N.
            var hold = Math.Clamp(-mLong * vLong / Dt - drive, -holdLimit, holdLimit);
            var fLong = drive + hold;
            var fLat = -mLat * vLat / Dt;
            // Squared ratio of the wanted force to the load, so grip equals the load. At k = 4
            // both parts are halved, which keeps the force's direction.
            var k = (fLong * fLong + fLat * fLat) / (load * load);
            if (k > 1f)
            {
                var scale = 1f / MathF.Sqrt(k);
                fLong *= scale;
                fLat *= scale;
            }
            wheelSpeed[index * 4 + w] = vLong / WheelRadius;
            var force = forward * fLong + right * fLat;
            if (force.LengthSquared() > 1e-8f) car.ApplyForce(ref force, ref p);
        }
    }
}
