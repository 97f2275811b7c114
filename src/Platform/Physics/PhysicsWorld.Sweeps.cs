using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Tarnwick.Platform.Physics;

/// <summary>
/// Bodies are swept against static colliders here rather than by Aether: its sweep builds two
/// vertex arrays for every body near a static collider at every step, while these sweeps reuse a
/// shape outline made once per collider when it is built. A body that would pass into a static
/// collider during the step is put back where it first touches it; the next step's contact then
/// stops it. Continuous bodies are still swept by Aether, against bodies and static colliders alike.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly TOIInput sweepInput = new() { TMax = 1f };

    /// <summary>Where each dynamic body starts the step, for its sweep.</summary>
    private void MarkSweepStarts()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Aether!;
            rb.SweepStartPosition = body.Position;
            rb.SweepStartAngle = body.Rotation;
        }
    }

    private void SweepAgainstStatics()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Aether!;
            if (!rb.EffectiveDynamic || body.IsBullet || !body.Awake || body.ContactList is null) continue;
            var endAngle = body.Rotation;
            if (body.Position == rb.SweepStartPosition && endAngle == rb.SweepStartAngle) continue;
            var local = body.LocalCenter;
            var startRotation = Complex.FromAngle(rb.SweepStartAngle);
            var sweep = new Sweep
            {
                LocalCenter = local,
                C0 = rb.SweepStartPosition + Complex.Multiply(ref local, ref startRotation),
                A0 = rb.SweepStartAngle,
                C = body.WorldCenter,
                A = endAngle,
            };
            var first = 1f;
            for (var e = body.ContactList; e is not null; e = e.Next)
            {
                var contact = e.Contact;
                // A pair touching at the start is held by the step's own contact: sweeping it would only stop the body sliding along.
                if (e.Other.BodyType != BodyType.Static || !contact.Enabled || contact.IsTouching) continue;
                var (mine, theirs) = ReferenceEquals(contact.FixtureA.Body, body) ? (contact.FixtureA, contact.FixtureB) : (contact.FixtureB, contact.FixtureA);
                if (mine.IsSensor || theirs.IsSensor || mine.Tag is not Collider a || theirs.Tag is not Collider b) continue;
                var input = sweepInput;
                input.ProxyA = a.SweepShape;
                input.ProxyB = b.SweepShape;
                input.SweepA = sweep;
                // Static colliders sit in world coordinates on bodies at the origin.
                input.SweepB = default;
                input.TMax = first;
                TimeOfImpact.CalculateTimeOfImpact(out var hit, ref input);
                if (hit.State == TOIOutputState.Touching && hit.T > 0f && hit.T < first) first = hit.T;
            }
            if (first >= 1f) continue;
            sweep.GetTransform(out var at, first);
            body.SetTransformIgnoreContacts(ref at.p, sweep.A0 + (sweep.A - sweep.A0) * first);
        }
    }
}
