using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Tarnwick.Platform.Physics;

/// <summary>
/// The physics of one runtime: an Aether world in the ground plane, stepped after every
/// FixedUpdate of a fixed step. Each step: new and changed colliders and bodies are built,
/// transforms moved by code teleport their bodies, wheels push their bodies, the world steps,
/// bodies are swept against static colliders, bodies write their poses back, triggers are
/// matched, and the contact and trigger callbacks run.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem, IDisposable
{
    private readonly GameRuntime runtime;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> staticColliders = new();
    private readonly List<Rigidbody> pendingBodies = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly List<Collider> subtreeScratch = new();
    private readonly uint[] layerMasks = new uint[LayerMask.LayerCount];
    private SolverIterations iterations;
    private bool dirty;
    private Body? staticGround;
    private readonly List<Body> staticBuckets = new();
    private int currentBucket;
    private bool stepping;
    private int nextColliderId = 1;
    private int stepStamp;

    /// <summary>Farther than this in one step, a kinematic body moved by code jumps instead of sweeping.</summary>
    private const float KinematicSweepLimit = 2f;

    public PhysicsWorld(GameRuntime runtime)
    {
        this.runtime = runtime;
        Aether = new AWorld(new MoversBroadPhase()) { Gravity = AVector2.Zero };
        Array.Fill(layerMasks, uint.MaxValue);
        iterations = new SolverIterations
        {
            VelocityIterations = 10,
            PositionIterations = 4,
            TOIVelocityIterations = 8,
            TOIPositionIterations = 20,
            AutoClearForces = true,
        };
        WarmContactPool();
        Aether.ContactManager.ContactFilter = FilterContact;
        Aether.ContactManager.BeginContact = OnBeginContact;
        Aether.ContactManager.EndContact = OnEndContact;
        rayCallback = RayCallback;
        overlapCallback = OverlapCallback;
        triggerCallback = TriggerCallback;
    }

    /// <summary>Contacts made once and handed back, so that play takes them from the pool.</summary>
    public const int WarmContacts = 64;

    // A new pair of nearby colliders takes a contact from Aether's pool and makes one when the pool
    // is empty: then the first cars to meet at a crossing would allocate in the middle of play.
    private void WarmContactPool()
    {
        var far = new AVector2(-1e6f, -1e6f);
        var mover = Aether.CreateBody(far, 0f, BodyType.Dynamic);
        mover.CreateCircle(1f, 1f);
        var statics = Aether.CreateBody(far, 0f, BodyType.Static);
        for (var i = 0; i < WarmContacts; i++) statics.CreateCircle(1f, 1f);
        Aether.Step(1e-3f, ref iterations);
        Aether.Remove(mover);
        Aether.Remove(statics);
    }

    /// <summary>The physics world of a runtime, created on first use.</summary>
    public static PhysicsWorld Of(GameRuntime runtime) => runtime.GetOrCreateService(static r => new PhysicsWorld(r));

    /// <summary>The physics world of the current runtime.</summary>
    public static PhysicsWorld Current => Of(GameRuntime.Current);

    /// <summary>Runs after the other systems' fixed steps.</summary>
    public int Order => 100;

    internal AWorld Aether { get; }

    internal float InterpolationAlpha => runtime.Clock.InterpolationAlpha;

    public int BodyCount
    {
        get
        {
            Sync();
            return bodies.Count;
        }
    }

    /// <summary>Colliders enabled or changed and not yet built (they are built at the next query, step or <see cref="SyncTransforms"/>).</summary>
    public int PendingColliderCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < pendingColliders.Count; i++)
            {
                if (pendingColliders[i].QueuedForSync) n++;
            }
            return n;
        }
    }

    public int StaticColliderCount
    {
        get
        {
            Sync();
            return staticColliders.Count;
        }
    }

    /// <summary>Solver passes per step; more passes hold long chains of joints tighter.</summary>
    public int VelocityIterations
    {
        get => iterations.VelocityIterations;
        set => iterations.VelocityIterations = Math.Max(1, value);
    }

    public int PositionIterations
    {
        get => iterations.PositionIterations;
        set => iterations.PositionIterations = Math.Max(1, value);
    }

    // ---- layers ----

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (GetIgnoreLayerCollision(layer1, layer2) == ignore) return;
        if (ignore)
        {
            layerMasks[layer1] &= ~(1u << layer2);
            layerMasks[layer2] &= ~(1u << layer1);
        }
        else
        {
            layerMasks[layer1] |= 1u << layer2;
            layerMasks[layer2] |= 1u << layer1;
        }
        // Pairs already touching are judged again under the new rule.
        foreach (var b in bodies)
        {
            foreach (var c in b.Colliders) Requeue(c);
        }
        foreach (var c in staticColliders) Requeue(c);
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (layerMasks[layer1] & (1u << layer2)) == 0;
    }

    internal bool LayersInteract(Collider a, Collider b) =>
        (layerMasks[a.Layer] & (1u << b.Layer)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerMask.LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is between 0 and 31.");
    }

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        if (c.Id == 0) c.Id = nextColliderId++;
        c.Registered = true;
        Queue(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        c.QueuedForSync = false;
        EndTriggerPairs(c);
        Detach(c);
        FlushIfIdle();
    }

    /// <summary>Rebuilds a collider's fixture at the next sync (its shape, trigger flag or layer changed).</summary>
    internal void Requeue(Collider c)
    {
        if (c.Registered) Queue(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Registered) return;
        rb.Registered = true;
        rb.QueuedForSync = true;
        pendingBodies.Add(rb);
        dirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!rb.Registered) return;
        rb.Registered = false;
        rb.QueuedForSync = false;
        if (rb.Aether is { } body)
        {
            // Removing the body ends its contacts (reported with the body still known); its colliders
            // then fall back to static, or to a body further up, at the next sync.
            Aether.Remove(body);
            // Aether keeps removed bodies and fixtures reachable for a while (contact and proxy
            // pools): their tags must not hold the game's objects.
            body.Tag = null;
            foreach (var c in rb.Colliders)
            {
                if (c.Fixture is { } f) f.Tag = null;
                c.Fixture = null;
                c.Body = null;
                Queue(c);
            }
            bodyColliders -= rb.Colliders.Count;
            rb.Colliders.Clear();
            foreach (var w in rb.Wheels)
            {
                w.Body = null;
                w.Rest();
                Queue(w);
            }
            rb.Wheels.Clear();
            rb.WheelSharesDirty = true;
            ForgetJointsOf(rb);
            rb.ReleaseBody();
            RemoveBody(rb);
        }
        FlushIfIdle();
    }

    internal void MarkDirty() => dirty = true;

    private void Queue(Collider c)
    {
        if (c.QueuedForSync) return;
        c.QueuedForSync = true;
        pendingColliders.Add(c);
        dirty = true;
    }

    private void RemoveBody(Rigidbody rb)
    {
        var i = rb.BodyIndex;
        if (i < 0) return;
        var last = bodies.Count - 1;
        bodies[i] = bodies[last];
        bodies[i].BodyIndex = i;
        bodies.RemoveAt(last);
        rb.BodyIndex = -1;
    }

    /// <summary>
    /// Builds now what was enabled, changed or moved since the last step (queries and the step do
    /// this anyway): a loader calls it to pay for its colliders inside its own time budget.
    /// </summary>
    public void SyncTransforms() => Sync();

    /// <summary>Builds what was enabled or changed since the last step. Queries and body calls do this first, so they see a current world.</summary>
    internal void Sync()
    {
        if (!dirty || stepping) return;
        dirty = false;
        for (var i = 0; i < pendingBodies.Count; i++)
        {
            var rb = pendingBodies[i];
            if (!rb.QueuedForSync) continue;
            rb.QueuedForSync = false;
            if (!rb.Registered || rb.Aether is not null) continue;
            CreateBody(rb);
        }
        pendingBodies.Clear();
        for (var i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            if (!c.QueuedForSync) continue;
            c.QueuedForSync = false;
            if (c.Registered) Attach(c);
        }
        pendingColliders.Clear();
        SyncWheels();
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].MassDirty) bodies[i].ApplyMassData();
        }
        SyncJoints();
    }

    private void CreateBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var type = rb.EffectiveDynamic ? BodyType.Dynamic : BodyType.Kinematic;
        var body = Aether.CreateBody(PlanarMath.ToPlane(t.Position), PlanarMath.AngleOf(t.Rotation), type);
        rb.ConfigureNewBody(body);
        rb.SyncedVersion = t.PoseVersion;
        rb.MassDirty = true;
        rb.BodyIndex = bodies.Count;
        bodies.Add(rb);
        // Colliders below that belong to no nearer body now move with this one.
        subtreeScratch.Clear();
        wheelScratch.Clear();
        CollectSubtree(rb.Transform, rb, subtreeScratch, wheelScratch);
        foreach (var c in subtreeScratch)
        {
            if (c.Registered) Queue(c);
        }
        foreach (var w in wheelScratch)
        {
            if (w.Registered) Queue(w);
        }
        subtreeScratch.Clear();
        wheelScratch.Clear();
        dirty = true;
    }

    private static void CollectSubtree(Transform t, Rigidbody owner, List<Collider> colliders, List<WheelCollider> wheels)
    {
        var go = t.GameObject;
        var nested = go.GetComponent<Rigidbody>();
        if (nested is not null && !ReferenceEquals(nested, owner)) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (comp.IsDestroyed) continue;
            if (comp is Collider c) colliders.Add(c);
            else if (comp is WheelCollider w) wheels.Add(w);
        }
        for (var i = 0; i < t.ChildCount; i++) CollectSubtree(t.GetChild(i), owner, colliders, wheels);
    }

    /// <summary>The nearest body on the collider's object or above it, if that body is enabled.</summary>
    internal static Rigidbody? FindBody(Transform start)
    {
        for (var t = start; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb.Registered && rb.Aether is not null ? rb : null;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        Detach(c);
        var t = c.Transform;
        var rb = FindBody(t);
        var scale = t.LossyScale;
        Fixture? fixture;
        if (rb is not null)
        {
            var bt = rb.Transform;
            var bodyAngle = PlanarMath.AngleOf(bt.Rotation);
            var offset = PlanarMath.Rotate(PlanarMath.ToPlane(t.Position - bt.Position), -bodyAngle);
            var angle = PlanarMath.AngleOf(t.Rotation) - bodyAngle;
            var shape = c.CreateShape(offset, angle, scale);
            if (shape is null)
            {
                WarnEmpty(c);
                return;
            }
            fixture = rb.Aether!.CreateFixture(shape);
            c.Body = rb;
            rb.Colliders.Add(c);
            rb.MassDirty = true;
            ReservePairsFor(++bodyColliders);
        }
        else
        {
            var shape = c.CreateShape(PlanarMath.ToPlane(t.Position), PlanarMath.AngleOf(t.Rotation), scale);
            if (shape is null)
            {
                WarnEmpty(c);
                return;
            }
            // Static colliders are fixtures of a few static bodies at the origin, placed in world
            // coordinates: Aether walks its body list several times a step, so thousands of static
            // bodies would cost every step. A static collider that moves is rebuilt.
            var ground = StaticBucket();
            // No density on the ground: Aether would otherwise recount the mass of all its fixtures at every add and remove.
            shape.Density = 0f;
            fixture = ground.CreateFixture(shape);
            c.StaticBody = ground;
            c.StaticIndex = staticColliders.Count;
            staticColliders.Add(c);
            // Static colliders rarely move: the transform says when, instead of a scan every step.
            t.MoveListeners++;
        }
        fixture.Tag = c;
        c.SweepShape = new DistanceProxy(fixture.Shape, 0);
        // A layer change rebuilds the fixture, so the layer can be cached with it.
        c.Layer = c.GameObject.Layer;
        fixture.Friction = c.Friction;
        fixture.Restitution = c.Bounciness;
        fixture.IsSensor = c.IsTrigger;
        // Triggers are matched by the trigger pass, never by Aether's contacts (no sensor contacts at all).
        if (c.IsTrigger) fixture.CollidesWith = Category.None;
        c.Fixture = fixture;
        QueueMover(c);
    }

    private void Detach(Collider c)
    {
        var fixture = c.Fixture;
        c.Fixture = null;
        if (c.StaticBody is { } sb)
        {
            if (fixture is not null) sb.Remove(fixture);
            c.StaticBody = null;
            c.Transform.MoveListeners--;
            var i = c.StaticIndex;
            var last = staticColliders.Count - 1;
            staticColliders[i] = staticColliders[last];
            staticColliders[i].StaticIndex = i;
            staticColliders.RemoveAt(last);
            c.StaticIndex = -1;
        }
        else if (c.Body is { } rb)
        {
            if (fixture is not null && rb.Aether is { } body) body.Remove(fixture);
            c.Body = null;
            rb.Colliders.Remove(c);
            bodyColliders--;
            rb.MassDirty = true;
            dirty = true;
        }
        // After the removal, which reports the ended contacts by it: a removed fixture can outlive
        // its collider inside Aether, and its tag must not keep the collider (and its road) alive.
        if (fixture is not null) fixture.Tag = null;
    }

    internal void StaticMoved(Collider c)
    {
        // Moved step after step: it should carry a kinematic body (and without one it senses no static triggers).
        if (c.LastMoveStamp != stepStamp)
        {
            c.MoveStreak = stepStamp - c.LastMoveStamp <= 2 ? c.MoveStreak + 1 : 1;
            c.LastMoveStamp = stepStamp;
        }
        if (c.MoveStreak == 25)
        {
            c.MoveStreak++;
            Log.Once(LogLevel.Warning, "physics.moving-static." + c.GameObject.Name,
                $"Static collider on '{c.GameObject.Name}' is moved by code every step; give it a kinematic Rigidbody (it is rebuilt at each move, and a trigger without a body senses no static triggers).");
        }
        Requeue(c);
    }

    /// <summary>A body to pin hinges to the world with.</summary>
    private Body StaticGround => staticGround ??= Aether.CreateBody(AVector2.Zero, 0f, BodyType.Static);

    /// <summary>A static body with room for another fixture (a bucket keeps Aether's per-body fixture lists short).</summary>
    private Body StaticBucket()
    {
        if (staticBuckets.Count > 0 && staticBuckets[currentBucket].FixtureList.Count < FixturesPerBucket) return staticBuckets[currentBucket];
        for (var i = 0; i < staticBuckets.Count; i++)
        {
            if (staticBuckets[i].FixtureList.Count >= FixturesPerBucket) continue;
            currentBucket = i;
            return staticBuckets[i];
        }
        var bucket = Aether.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        // Bodies are swept against static colliders by this world, not by Aether.
        bucket.IgnoreCCD = true;
        staticBuckets.Add(bucket);
        currentBucket = staticBuckets.Count - 1;
        return staticBuckets[currentBucket];
    }

    private const int FixturesPerBucket = 64;

    private static void WarnEmpty(Collider c) =>
        Log.Once(LogLevel.Warning, "physics.empty." + c.GameObject.Name, $"Collider on '{c.GameObject.Name}' has no extent (zero scale); it is left out of physics.");

    // ---- the step ----

    void IFrameSystem.FixedStep(float dt) => Step(dt);

    /// <summary>One physics step of <paramref name="dt"/> seconds (the frame loop calls this; tests and benchmarks may too).</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f)) return;
        stepStamp++;
        Sync();
        for (var i = 0; i < bodies.Count; i++) PreStep(bodies[i], dt);
        if (joints.Count > 0) KeepJointAnglesWithinATurn();
        StepWheels(dt);
        MarkSweepStarts();
        stepping = true;
        try
        {
            Aether.Step(dt, ref iterations);
        }
        finally
        {
            stepping = false;
        }
        SweepAgainstStatics();
        for (var i = 0; i < bodies.Count; i++) PostStep(bodies[i]);
        RestoreNestedBodies();
        if (joints.Count > 0) CheckJointBreaks(dt);
        UpdateTriggers();
        Flush();
    }

    private static void PreStep(Rigidbody rb, float dt)
    {
        var body = rb.Aether!;
        var t = rb.Transform;
        rb.Teleported = false;
        if (t.PoseVersion != rb.SyncedVersion)
        {
            var p = PlanarMath.ToPlane(t.Position);
            var a = PlanarMath.AngleOf(t.Rotation);
            rb.SyncedVersion = t.PoseVersion;
            rb.Teleported = true;
            body.Awake = true;
            var da = Mathf.DeltaAngle(body.Rotation * Mathf.Rad2Deg, a * Mathf.Rad2Deg) * Mathf.Deg2Rad;
            if (!rb.EffectiveDynamic && (p - body.Position).LengthSquared() <= KinematicSweepLimit * KinematicSweepLimit && MathF.Abs(da) <= 0.5f)
            {
                // A kinematic body moved a little by code sweeps there during the step, so it shoves what it meets.
                body.LinearVelocity = (p - body.Position) / dt;
                body.AngularVelocity = da / dt;
                rb.KinematicTarget = true;
                rb.TargetPosition = p;
                rb.TargetAngle = body.Rotation + da;
            }
            else
            {
                body.SetTransform(p, a);
                rb.PreviousPosition = rb.CurrentPosition = rb.HeldPosition = p;
                rb.PreviousAngle = rb.CurrentAngle = a;
            }
        }
        if (rb.EffectiveDynamic && (rb.FreezesX || rb.FreezesZ))
        {
            var v = body.LinearVelocity;
            if (rb.FreezesX) v.X = 0f;
            if (rb.FreezesZ) v.Y = 0f;
            body.LinearVelocity = v;
        }
    }

    private static void PostStep(Rigidbody rb)
    {
        var body = rb.Aether!;
        rb.VerticalForce = 0f;
        rb.VerticalMoment = AVector2.Zero;
        if (rb.KinematicTarget)
        {
            rb.KinematicTarget = false;
            body.SetTransform(rb.TargetPosition, rb.TargetAngle);
            body.LinearVelocity = AVector2.Zero;
            body.AngularVelocity = 0f;
        }
        var p = body.Position;
        if (rb.EffectiveDynamic && (rb.FreezesX || rb.FreezesZ))
        {
            var held = rb.HeldPosition;
            var fixedP = new AVector2(rb.FreezesX ? held.X : p.X, rb.FreezesZ ? held.Y : p.Y);
            if (fixedP != p)
            {
                body.SetTransform(fixedP, body.Rotation);
                p = fixedP;
            }
        }
        rb.PreviousPosition = rb.CurrentPosition;
        rb.PreviousAngle = rb.CurrentAngle;
        rb.CurrentPosition = p;
        rb.CurrentAngle = body.Rotation;
        if (!rb.EffectiveDynamic) return;
        if (rb.PreviousPosition == p && rb.PreviousAngle == rb.CurrentAngle) return;
        WritePose(rb);
    }

    private static void WritePose(Rigidbody rb)
    {
        var t = rb.Transform;
        var body = rb.Aether!;
        var p = body.Position;
        // The height is kept; a root's world height is its local one (no matrix refresh).
        var y = t.Parent is null ? t.LocalPosition.Y : t.Position.Y;
        t.SetWorldPoseSilently(new System.Numerics.Vector3(p.X, y, p.Y), PlanarMath.RotationOf(body.Rotation));
        rb.SyncedVersion = t.PoseVersion;
    }

    /// <summary>
    /// A dynamic body below another one was carried along when its parent's pose was written:
    /// put it back where its own simulation has it (deeper nesting takes a pass per level).
    /// </summary>
    private void RestoreNestedBodies()
    {
        for (var pass = 0; pass < 8; pass++)
        {
            var moved = false;
            for (var i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (!rb.EffectiveDynamic || rb.Transform.Parent is null || rb.Transform.PoseVersion == rb.SyncedVersion) continue;
                WritePose(rb);
                moved = true;
            }
            if (!moved) return;
        }
    }

    public void Dispose()
    {
        Aether.Clear();
        staticBuckets.Clear();
        bodies.Clear();
        staticColliders.Clear();
        events.Clear();
        pairs.Clear();
        joints.Clear();
    }
}
