using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tarnwick.Platform.Physics;

/// <summary>
/// Aether's broad phase with one change: new pairs are looked for from the proxies of bodies that
/// move (dynamic and kinematic) only. Aether's own one also searches from every static proxy added
/// or moved, although two statics never make a contact; a world build adds a thousand static
/// colliders at once, most of them touching others, and that search cost up to 6 ms of one step.
/// When static proxies were added or moved, every moving proxy searches instead, so a static
/// collider built on a body standing still still meets it. Pairs are reported as Aether reports
/// them, the lower proxy id first, each once per update.
/// </summary>
internal sealed class MoversBroadPhase : IBroadPhase
{
    private const int NullProxy = -1;

    private readonly DynamicTree<FixtureProxy> tree = new();
    private readonly BroadPhaseQueryCallback queryCallback;
    private BroadphaseDelegate? pairCallback;
    private int queryProxyId;
    private bool staticsChanged;

    // Proxies to search from at the next update, and which ids are among them (by proxy id).
    private int[] moveBuffer = new int[64];
    private int moveCount;
    private bool[] buffered = new bool[64];

    // Proxies of bodies that move, with each one's place in the list (by proxy id; -1 when static).
    private readonly List<int> movers = new();
    private int[] moverIndex = new int[64];

    public MoversBroadPhase()
    {
        queryCallback = QueryCallback;
        Array.Fill(moverIndex, -1);
    }

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        var id = tree.AddProxy(ref aabb);
        EnsureRoom(id);
        ProxyCount++;
        // Until its fixture is known (SetProxy, right after) the proxy searches like any other.
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        UnBufferMove(proxyId);
        RemoveMover(proxyId);
        ProxyCount--;
        // A freed tree node keeps its data until the node is reused: the fixture and its shape would
        // outlive a released world until the next build reuses the node, and be copied by the
        // collection that was meant to find them dead (about 0.9 MB a haul build).
        tree.SetUserData(proxyId, default);
        tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        if (tree.MoveProxy(proxyId, ref aabb, displacement)) Changed(proxyId);
    }

    public void TouchProxy(int proxyId) => Changed(proxyId);

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        tree.SetUserData(proxyId, proxy);
        Classify(proxyId, proxy);
    }

    public FixtureProxy GetProxy(int proxyId) => tree.GetUserData(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => tree.GetFatAABB(proxyId, out aabb);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => tree.RayCast(callback, ref input);

    public void ShiftOrigin(AVector2 newOrigin) => tree.ShiftOrigin(newOrigin);

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        if (staticsChanged)
        {
            staticsChanged = false;
            for (var i = 0; i < movers.Count; i++) BufferMove(movers[i]);
        }
        pairCallback = callback;
        try
        {
            for (var i = 0; i < moveCount; i++)
            {
                queryProxyId = moveBuffer[i];
                if (queryProxyId == NullProxy) continue;
                tree.GetFatAABB(queryProxyId, out var fat);
                tree.Query(queryCallback, ref fat);
            }
        }
        finally
        {
            pairCallback = null;
            for (var i = 0; i < moveCount; i++)
            {
                if (moveBuffer[i] != NullProxy) buffered[moveBuffer[i]] = false;
            }
            moveCount = 0;
        }
    }

    private bool QueryCallback(int proxyId)
    {
        if (proxyId == queryProxyId) return true;
        // Both searching: the pair is reported once, by the higher id's search.
        if (buffered[proxyId] && proxyId > queryProxyId) return true;
        pairCallback!(Math.Min(proxyId, queryProxyId), Math.Max(proxyId, queryProxyId));
        return true;
    }

    /// <summary>A proxy's bounds or filter changed: a moving one searches, a static one has the movers search.</summary>
    private void Changed(int proxyId)
    {
        var proxy = tree.GetUserData(proxyId);
        if (proxy.Fixture is not null) Classify(proxyId, proxy);
        if (proxy.Fixture is null || moverIndex[proxyId] >= 0) BufferMove(proxyId);
    }

    private void Classify(int proxyId, FixtureProxy proxy)
    {
        if (proxy.Fixture?.Body is { BodyType: BodyType.Static })
        {
            RemoveMover(proxyId);
            UnBufferMove(proxyId);
            staticsChanged = true;
        }
        else if (moverIndex[proxyId] < 0)
        {
            moverIndex[proxyId] = movers.Count;
            movers.Add(proxyId);
        }
    }

    private void RemoveMover(int proxyId)
    {
        var at = moverIndex[proxyId];
        if (at < 0) return;
        var last = movers[^1];
        movers[at] = last;
        moverIndex[last] = at;
        movers.RemoveAt(movers.Count - 1);
        moverIndex[proxyId] = -1;
    }

    private void BufferMove(int proxyId)
    {
        if (buffered[proxyId]) return;
        if (moveCount == moveBuffer.Length) Array.Resize(ref moveBuffer, moveBuffer.Length * 2);
        moveBuffer[moveCount++] = proxyId;
        buffered[proxyId] = true;
    }

    private void UnBufferMove(int proxyId)
    {
        if (!buffered[proxyId]) return;
        buffered[proxyId] = false;
        // A static proxy is unbuffered right after it was added, as the last one.
        if (moveBuffer[moveCount - 1] == proxyId)
        {
            moveCount--;
            return;
        }
        for (var i = 0; i < moveCount; i++)
        {
            if (moveBuffer[i] == proxyId) moveBuffer[i] = NullProxy;
        }
    }

    private void EnsureRoom(int proxyId)
    {
        if (proxyId < buffered.Length) return;
        var size = buffered.Length;
        while (size <= proxyId) size *= 2;
        Array.Resize(ref buffered, size);
        var old = moverIndex.Length;
        Array.Resize(ref moverIndex, size);
        Array.Fill(moverIndex, -1, old, size - old);
    }
}
