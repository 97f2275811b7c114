using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Tarnwick.Platform.Physics;

/// <summary>
/// Triggers are matched here rather than by Aether's sensor contacts: a pair counts when at least
/// one side is a trigger and at least one side moves with a body, so a trigger carried by a body
/// senses static triggers too. Only colliders that moved (or were just built) are tested each
/// step; a pair whose colliders all stood still keeps its state.
/// </summary>
public sealed partial class PhysicsWorld
{
    private struct TriggerPair
    {
        public Collider A, B;
        public int Stamp;
    }

    private readonly Dictionary<ulong, TriggerPair> pairs = new();
    private readonly List<Collider> movers = new();
    private readonly List<Collider> queuedMovers = new();
    private readonly List<ulong> endedPairs = new();
    private readonly QueryReportFixtureDelegate triggerCallback;
    private Collider? probing;
    private int bodyColliders;

    /// <summary>Trigger pairs room is kept for, per collider on a body.</summary>
    private const int TriggersPerBodyCollider = 4;

    public int TriggerPairCount => pairs.Count;

    /// <summary>
    /// Room in the pair table (and the lists a step fills from it) for every collider on a body to
    /// be inside a few triggers at once, and in the step's list of moving colliders for all of them
    /// moving at once, taken while colliders are built, when a car joins the world: pairs that begin
    /// later, and bodies that wake later, in a steady frame, then find the room there.
    /// </summary>
    private void ReservePairsFor(int colliders)
    {
        movers.EnsureCapacity(colliders);
        var room = colliders * TriggersPerBodyCollider;
        pairs.EnsureCapacity(room);
        endedPairs.EnsureCapacity(room);
        events.EnsureCapacity(room * 2);
    }

    private void QueueMover(Collider c)
    {
        if (c.QueuedAsMover) return;
        c.QueuedAsMover = true;
        queuedMovers.Add(c);
    }

    // Its loops run over every collider built in a step (a whole city when one loads): compiled
    // optimised at once, since the tiered JIT would recompile it on the spot mid-loop (a long frame).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdateTriggers()
    {
        movers.Clear();
        // A static collider new or moved this step is found by the body colliders' queries (a pair
        // needs a body anyway): then every body collider looks, instead of each static one.
        var staticChanged = false;
        for (var i = 0; i < queuedMovers.Count; i++)
        {
            var c = queuedMovers[i];
            c.QueuedAsMover = false;
            if (!c.Registered || c.Fixture is null) continue;
            if (c.Body is null)
            {
                c.MoverStamp = stepStamp;
                staticChanged = true;
            }
            else AddMover(c);
        }
        queuedMovers.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!staticChanged && !rb.Aether!.Awake && !rb.Teleported) continue;
            var list = rb.Colliders;
            for (var j = 0; j < list.Count; j++) AddMover(list[j]);
        }
        if (movers.Count == 0) return;

        for (var i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            probing = m;
            // The proxy's stored box is not kept current by Aether for moved bodies: compute it from the pose.
            var f = m.Fixture!;
            f.Body.GetTransform(out ATransform xf);
            f.Shape.ComputeAABB(out var aabb, ref xf, 0);
            Aether.QueryAABB(triggerCallback, ref aabb);
        }
        probing = null;

        if (pairs.Count == 0) return;
        endedPairs.Clear();
        foreach (var (key, pair) in pairs)
        {
            if (pair.Stamp == stepStamp) continue;
            if (pair.A.MoverStamp == stepStamp || pair.B.MoverStamp == stepStamp) endedPairs.Add(key);
        }
        for (var i = 0; i < endedPairs.Count; i++) EndPair(endedPairs[i]);
        endedPairs.Clear();
    }

    private void AddMover(Collider c)
    {
        if (c.MoverStamp == stepStamp || c.Fixture is null) return;
        c.MoverStamp = stepStamp;
        movers.Add(c);
    }

    private bool TriggerCallback(Fixture fixture)
    {
        var m = probing!;
        if (fixture.Tag is not Collider other || ReferenceEquals(other, m)) return true;
        if (!m.IsTrigger && !other.IsTrigger) return true;
        if (m.Body is null && other.Body is null) return true;
        if (ReferenceEquals(m.Body, other.Body)) return true;
        if (!LayersInteract(m, other)) return true;
        var key = PairKey(m, other);
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
        var exists = !Unsafe.IsNullRef(ref pair);
        if (exists && pair.Stamp == stepStamp) return true;
        if (!Overlaps(m.Fixture!, fixture)) return true;
        if (exists)
        {
            pair.Stamp = stepStamp;
            return true;
        }
        var (a, b) = m.Id < other.Id ? (m, other) : (other, m);
        pairs.Add(key, new TriggerPair { A = a, B = b, Stamp = stepStamp });
        a.PairCount++;
        b.PairCount++;
        events.Add(NewEvent(EventKind.TriggerEnter, a, b));
        return true;
    }

    private static bool Overlaps(Fixture a, Fixture b)
    {
        a.Body.GetTransform(out ATransform xa);
        b.Body.GetTransform(out ATransform xb);
        return ShapeOverlap.Test(a.Shape, ref xa, b.Shape, ref xb);
    }

    private static ulong PairKey(Collider x, Collider y)
    {
        var (lo, hi) = x.Id < y.Id ? (x.Id, y.Id) : (y.Id, x.Id);
        return ((ulong)(uint)lo << 32) | (uint)hi;
    }

    private void EndPair(ulong key)
    {
        if (!pairs.Remove(key, out var pair)) return;
        pair.A.PairCount--;
        pair.B.PairCount--;
        events.Add(NewEvent(EventKind.TriggerExit, pair.A, pair.B));
    }

    /// <summary>A collider that leaves the world ends every trigger pair it is in.</summary>
    private void EndTriggerPairs(Collider c)
    {
        if (c.PairCount == 0) return;
        endedPairs.Clear();
        foreach (var (key, pair) in pairs)
        {
            if (ReferenceEquals(pair.A, c) || ReferenceEquals(pair.B, c)) endedPairs.Add(key);
        }
        for (var i = 0; i < endedPairs.Count; i++) EndPair(endedPairs[i]);
        endedPairs.Clear();
    }
}
