using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Tarnwick.Platform.Runtime;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tarnwick.Platform.Physics;

/// <summary>
/// Base of the shapes physics knows about. Triggers sense, solid colliders collide. A collider
/// belongs to the nearest <see cref="Rigidbody"/> on its object or above it (a compound body when
/// several colliders share one); without one it is static. Its shape and its offset from the body
/// are taken when it is enabled or changed; moving a static collider's transform moves it.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private Vector3 center;
    private float friction = 0.6f;
    private float bounciness;

    // Owned by PhysicsWorld.
    internal PhysicsWorld? World;
    internal int Id;
    internal bool Registered;
    internal bool QueuedForSync;
    internal Fixture? Fixture;
    internal Rigidbody? Body;
    internal Body? StaticBody;
    internal int StaticIndex = -1;
    internal int MoverStamp;
    internal bool QueuedAsMover;
    internal int PairCount;
    internal int Layer;
    internal int LastMoveStamp = -10;
    internal int MoveStreak;

    /// <summary>The built shape's outline for sweeps, made once per build so that sweeping allocates nothing.</summary>
    internal nkast.Aether.Physics2D.Collision.DistanceProxy SweepShape;

    /// <summary>A trigger reports enter and exit but does not collide.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the shape in the object's local space (y is ignored).</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            PlanarMath.GuardFinite(value, nameof(Center));
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction coefficient against other colliders (mixed as the geometric mean).</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = PlanarMath.NonNegative(value, "Friction");
            if (Fixture is not null) Fixture.Friction = value;
        }
    }

    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value > 1f) throw new ArgumentOutOfRangeException(nameof(value), value, "Bounciness lies between 0 and 1.");
            bounciness = value;
            if (Fixture is not null) Fixture.Restitution = value;
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider (or a disabled one).</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (!Registered) return null;
            if (QueuedForSync) World?.Sync();
            return Body;
        }
    }

    public sealed override void OnEnable()
    {
        World = PhysicsWorld.Of(GameObject.Runtime);
        World.Register(this);
    }

    public sealed override void OnDisable() => World?.Unregister(this);

    // A layer change rebuilds the fixture, which caches the layer (only while registered).
    internal sealed override void OnLayerChanged() => ShapeChanged();

    // Only a static collider listens: it is rebuilt where its transform now is.
    internal sealed override void OnTransformMoved()
    {
        if (StaticBody is not null) World?.StaticMoved(this);
    }

    /// <summary>Called by shapes when a property that shapes the fixture changes.</summary>
    protected void ShapeChanged()
    {
        if (Registered) World!.Requeue(this);
    }

    /// <summary>
    /// The shape in the frame of the body that carries it: <paramref name="offset"/> and
    /// <paramref name="angle"/> place this collider's object in that frame; <paramref name="scale"/>
    /// is the object's world scale. Null when the shape has no extent (a zero scale). The shape may be
    /// reused by the next call: it is only good for handing to a new fixture, which copies it.
    /// </summary>
    internal abstract Shape? CreateShape(AVector2 offset, float angle, Vector3 scale);

    internal AVector2 ScaledCenter(AVector2 offset, float angle, Vector3 scale) =>
        offset + PlanarMath.Rotate(new AVector2(center.X * scale.X, center.Z * scale.Z), angle);
}
