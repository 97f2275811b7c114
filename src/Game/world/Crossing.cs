using System.Numerics;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// The right of way at a crossing of lanes. A vehicle on an entry's lane asks before it drives in; it
/// may go when no vehicle already let in takes a way that crosses or meets its own, and no vehicle
/// that asked before it, on its own entry or on a crossing way, is still waiting; of vehicles that first
/// asked in the same step, the one on the earlier entry counts as first. A vehicle thus waits only for
/// ones let in before it, which drive on through, or for ones that asked before it, so the crossing
/// never locks and nobody waits behind later arrivals.
/// </summary>
public sealed class Crossing : Behaviour
{
    /// <summary>Two ways through the crossing closer than this (centre lines, metres) cross each other.</summary>
    public const float WAY_CLEARANCE = 5f;

    /// <summary>Room for every vehicle that can be near one crossing at once.</summary>
    public const int CAPACITY = 32;

    /// <summary>The last node of every lane that leads in, where a vehicle stops when it must wait; the earlier, the first on a tie.</summary>
    public Node[] entries = [];

    /// <summary>The first node of every lane that leads out.</summary>
    public Node[] exits = [];

    /// <summary>Half the side of the square the ways run through, about the crossing's own position.</summary>
    public float halfSize;

    private bool[] crosses = [];
    private readonly Behaviour?[] holders = new Behaviour?[CAPACITY];
    private readonly int[] holderEntry = new int[CAPACITY];
    private readonly int[] holderExit = new int[CAPACITY];
    private readonly float[] askedAt = new float[CAPACITY];
    private readonly bool[] letIn = new bool[CAPACITY];

    /// <summary>Sets the lanes in and out and works out which ways through cross each other.</summary>
    public void Set(Node[] entries, Node[] exits, float halfSize)
    {
        ArgumentNullException.ThrowIfNull(entries);
        ArgumentNullException.ThrowIfNull(exits);
        this.entries = entries;
        this.exits = exits;
        this.halfSize = halfSize;
        var ways = entries.Length * exits.Length;
        crosses = new bool[ways * ways];
        for (var a = 0; a < ways; a++)
        {
            for (var b = 0; b < ways; b++)
            {
                crosses[a * ways + b] = a != b && WaysCross(a / exits.Length, a % exits.Length, b / exits.Length, b % exits.Length);
            }
        }
    }

    /// <summary>The index of <paramref name="node"/> among the entries, or −1.</summary>
    public int EntryIndex(Node node) => IndexIn(entries, node);

    /// <summary>The index of <paramref name="node"/> among the exits, or −1.</summary>
    public int ExitIndex(Node node) => IndexIn(exits, node);

    // By reference, without the comparer Array.IndexOf makes on first use in the middle of a drive.
    private static int IndexIn(Node[] nodes, Node node)
    {
        for (var i = 0; i < nodes.Length; i++)
        {
            if (ReferenceEquals(nodes[i], node)) return i;
        }
        return -1;
    }

    /// <summary>Whether the way from one entry to one exit crosses, or ends in the same exit as, the way between another pair.</summary>
    public bool Crosses(int entryA, int exitA, int entryB, int exitB)
    {
        var ways = entries.Length * exits.Length;
        return crosses[(entryA * exits.Length + exitA) * ways + entryB * exits.Length + exitB];
    }

    /// <summary>
    /// Asks for the way from <paramref name="entry"/> to <paramref name="exit"/> for <paramref name="vehicle"/>:
    /// true once it is let in (and from then on, until it leaves); false while it must wait, kept in the order it first asked.
    /// </summary>
    public bool MayEnter(Behaviour vehicle, int entry, int exit)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        var slot = SlotOf(vehicle);
        if (slot >= 0 && (holderEntry[slot] != entry || holderExit[slot] != exit))
        {
            // It asks for another way than before (its lanes changed): it asks anew.
            holders[slot] = null;
            slot = -1;
        }
        if (slot < 0)
        {
            slot = FreeSlot();
            if (slot < 0) return false;
            holders[slot] = vehicle;
            holderEntry[slot] = entry;
            holderExit[slot] = exit;
            askedAt[slot] = Time.GameTime;
            letIn[slot] = false;
        }
        if (letIn[slot]) return true;
        for (var i = 0; i < CAPACITY; i++)
        {
            if (i == slot || holders[i] is not { } other) continue;
            if (!other.GameObject.ActiveInHierarchy)
            {
                // Gone back to a pool without leaving: its claim lapses.
                holders[i] = null;
                continue;
            }
            var sameEntry = holderEntry[i] == entry;
            if (letIn[i])
            {
                // One already let in from the same entry drives ahead in the lane, which the vehicle follows.
                if (!sameEntry && Crosses(holderEntry[i], holderExit[i], entry, exit)) return false;
            }
            else if ((sameEntry || Crosses(holderEntry[i], holderExit[i], entry, exit)) && AskedBefore(i, slot))
            {
                return false;
            }
        }
        letIn[slot] = true;
        return true;
    }

    /// <summary>Gives up whatever <paramref name="vehicle"/> held or waited for.</summary>
    public void Leave(Behaviour vehicle)
    {
        var slot = SlotOf(vehicle);
        if (slot >= 0) holders[slot] = null;
    }

    /// <summary>Vehicles let in and not yet gone.</summary>
    public int Inside => Count(true);

    /// <summary>Vehicles waiting to be let in.</summary>
    public int Waiting => Count(false);

    /// <summary>Whether a point lies within the crossing's square grown by <paramref name="margin"/> on every side.</summary>
    public bool Covers(Vector3 worldPoint, float margin)
    {
        var local = Transform.InverseTransformPoint(worldPoint);
        var reach = halfSize + margin;
        return MathF.Abs(local.X) <= reach && MathF.Abs(local.Z) <= reach;
    }

    private bool AskedBefore(int a, int b) =>
        askedAt[a] < askedAt[b] || (askedAt[a] == askedAt[b] && holderEntry[a] < holderEntry[b]);

    private int SlotOf(Behaviour vehicle)
    {
        for (var i = 0; i < CAPACITY; i++)
        {
            if (ReferenceEquals(holders[i], vehicle)) return i;
        }
        return -1;
    }

    private int FreeSlot()
    {
        for (var i = 0; i < CAPACITY; i++)
        {
            if (holders[i] is null) return i;
        }
        return -1;
    }

    private int Count(bool inside)
    {
        var n = 0;
        for (var i = 0; i < CAPACITY; i++)
        {
            if (holders[i] is not null && letIn[i] == inside) n++;
        }
        return n;
    }

    // Two ways cross when they end in the same exit or their straight lines through the square come
    // closer than a vehicle's width and a margin. Ways from the same entry follow each other instead.
    private bool WaysCross(int entryA, int exitA, int entryB, int exitB)
    {
        if (entryA == entryB) return false;
        if (exitA == exitB) return true;
        var a0 = Flat(entries[entryA]);
        var a1 = Flat(exits[exitA]);
        var b0 = Flat(entries[entryB]);
        var b1 = Flat(exits[exitB]);
        return SegmentDistance(a0, a1, b0, b1) < WAY_CLEARANCE;
    }

    private Vector2 Flat(Node node)
    {
        var local = Transform.InverseTransformPoint(node.Position);
        return new Vector2(local.X, local.Z);
    }

    private static float SegmentDistance(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        if (SegmentsIntersect(a0, a1, b0, b1)) return 0f;
        return MathF.Min(MathF.Min(PointToSegment(a0, b0, b1), PointToSegment(a1, b0, b1)),
            MathF.Min(PointToSegment(b0, a0, a1), PointToSegment(b1, a0, a1)));
    }

    private static bool SegmentsIntersect(Vector2 p, Vector2 p2, Vector2 q, Vector2 q2)
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        var r = p2 - p;
        var s = q2 - q;
        var denominator = Cross(r, s);
        if (MathF.Abs(denominator) < 1e-6f) return false;
        var t = Cross(q - p, s) / denominator;
        var u = Cross(q - p, r) / denominator;
        return t is >= 0f and <= 1f && u is >= 0f and <= 1f;
    }

    private static float PointToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
