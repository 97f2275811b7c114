/*
 * Turns Aether's contact callbacks into calls on behaviours. The begin and end callbacks only
 * append to one shared event list; a flush then walks that list in order and delivers each event
 * to side A, then to side B. On each side the collider's own object hears first, then the body's
 * object if it is a different one. Collision details are stored as A sees them and mirrored for B,
 * in a single reused Collision that is refilled before each send.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Tarnwick.Platform.Runtime;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Tarnwick.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private enum EventKind : byte
    {
        TriggerEnter,
        TriggerExit,
        CollisionEnter,
        CollisionExit,
    }

    /// <summary>A contact or trigger change, queued while Aether is stepping and delivered after it, in order.</summary>
    private struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider A, B;
        /// <summary>
        /// Taken when the event is queued, so delivery still reaches these objects if a collider
        /// has changed body by then.
        /// </summary>
        public GameObject? BodyObjectA, BodyObjectB;
        public Rigidbody? BodyA, BodyB;
        public AVector2 Normal, Point0, Point1, RelativeVelocity;
        /// <summary>
        /// With 0 points, Point0 and Point1 hold only a fallback position, which is not passed on
        /// as a contact.
        /// </summary>
        public int PointCount;
    }

    private readonly List<PhysicsEvent> events = new();
    private readonly Collision collision = new();
    private bool flushing;

    /// <summary>
    /// Returning false stops Aether from making the contact. Fixtures not tagged with a Collider
    /// are let through, and a trigger on either side refuses the pair before layers are asked.
    /// </summary>
    private bool FilterContact(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider ca || b.Tag is not Collider cb) return true;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        return LayersInteract(ca, cb);
    }

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return true;
        contact.GetWorldManifold(out var normal, out FixedArray2<AVector2> points);
        var count = contact.Manifold.PointCount;
        var bodyA = contact.FixtureA.Body;
        var bodyB = contact.FixtureB.Body;
        // Without a manifold point the midpoint of the bodies stands in: positions (0, 0) and (4,
        // 2) give (2, 1).
        var at = count > 0 ? points[0] : (bodyA.Position + bodyB.Position) * 0.5f;
        // A's velocity minus B's, each including the body's spin at that point: 3 against -1 along
        // x gives 4.
        var rel = bodyA.GetLinearVelocityFromWorldPoint(at) - bodyB.GetLinearVelocityFromWorldPoint(at);
        var e = NewEvent(EventKind.CollisionEnter, a, b);
        e.Normal = normal;
        e.PointCount = count;
        e.Point0 = count > 0 ? points[0] : at;
        e.Point1 = count > 1 ? points[1] : at;
        e.RelativeVelocity = rel;
        events.Add(e);
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        // Aether reports the end only of contacts that were touching.
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return;
        events.Add(NewEvent(EventKind.CollisionExit, a, b));
    }

    private static PhysicsEvent NewEvent(EventKind kind, Collider a, Collider b) => new()
    {
        Kind = kind,
        A = a,
        B = b,
        BodyA = a.Body,
        BodyB = b.Body,
        BodyObjectA = a.Body?.GameObject,
        BodyObjectB = b.Body?.GameObject,
    };

    /// <summary>Delivers what changed outside a step (a collider switched off) at once, unless a delivery is already running.</summary>
    private void FlushIfIdle()
    {
        // During a step the events stay queued, so no behaviour runs while Aether is in the middle
        // of its work.
        if (!stepping) Flush();
    }

    private void Flush()
    {
        // A callback that leads back here returns at once; the running loop rereads Count and
        // reaches the events it added.
        if (flushing) return;
        flushing = true;
        try
        {
            // Callbacks may add events (disabling a collider ends its contacts): they are delivered in this same pass.
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                Deliver(in e, fromA: true);
                Deliver(in e, fromA: false);
            }
        }
        finally
        {
            // Runs even if delivery throws, so no event is delivered twice.
            events.Clear();
            flushing = false;
        }
    }

    private void Deliver(in PhysicsEvent e, bool fromA)
    {
        var self = fromA ? e.A : e.B;
        var other = fromA ? e.B : e.A;
        var bodyObject = fromA ? e.BodyObjectA : e.BodyObjectB;
        switch (e.Kind)
        {
            case EventKind.TriggerEnter:
            case EventKind.TriggerExit:
                Send(self.GameObject, e.Kind, other);
                // A collider on its body's own object would otherwise be told twice.
                if (bodyObject is not null && !ReferenceEquals(bodyObject, self.GameObject)) Send(bodyObject, e.Kind, other);
                break;
            default:
                FillCollision(in e, fromA);
                Send(self.GameObject, e.Kind, other);
                if (bodyObject is not null && !ReferenceEquals(bodyObject, self.GameObject))
                {
                    // Filled again because the first receivers could have altered the shared
                    // Contacts list.
                    FillCollision(in e, fromA);
                    Send(bodyObject, e.Kind, other);
                }
                break;
        }
    }

    private void FillCollision(in PhysicsEvent e, bool fromA)
    {
        var c = collision;
        c.Collider = fromA ? e.B : e.A;
        c.Rigidbody = fromA ? e.BodyB : e.BodyA;
        var sign = fromA ? 1f : -1f;
        c.RelativeVelocity = new Vector3(e.RelativeVelocity.X * sign, 0f, e.RelativeVelocity.Y * sign);
        c.Contacts.Clear();
        // An exit carries no points, and its relative velocity is zero because only a begin sets
        // it.
        if (e.Kind != EventKind.CollisionEnter) return;
        // Aether's normal points from A to B; ours points from the other collider towards the receiver.
        var n = new Vector3(-e.Normal.X * sign, 0f, -e.Normal.Y * sign);
        // The simulation is flat, so points take the receiver's height. For a stored normal of (1,
        // 0), A gets (-1, 0, 0) and B gets (1, 0, 0).
        var y = (fromA ? e.A : e.B).Transform.Position.Y;
        if (e.PointCount > 0) c.Contacts.Add(new ContactPoint(new Vector3(e.Point0.X, y, e.Point0.Y), n));
        if (e.PointCount > 1) c.Contacts.Add(new ContactPoint(new Vector3(e.Point1.X, y, e.Point1.Y), n));
    }

    private void Send(GameObject target, EventKind kind, Collider other)
    {
        if (target.IsDestroyed) return;
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Checked just before each call, so a behaviour that an earlier callback disabled or
            // destroyed is skipped.
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled || b.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: b.OnTriggerEnter(other); break;
                    case EventKind.TriggerExit: b.OnTriggerExit(other); break;
                    case EventKind.CollisionEnter: b.OnCollisionEnter(collision); break;
                    default: b.OnCollisionExit(collision); break;
                }
            }
            catch (Exception ex)
            {
                // One failing handler is reported and the remaining behaviours still get the
                // event.
                runtime.ReportException(ex, $"{kind} of {b}");
            }
        }
    }
}
