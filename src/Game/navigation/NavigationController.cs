using System.Collections;
using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Pathfinding.Navigation;

/// <summary>
/// Keeps the player's route to the delivery point while a haul is under way: builds the graph of
/// the roads just loaded when a haul is taken, then every 0.2 s of game time searches from the node
/// the truck is on, cuts off what the truck has passed and hands the route to the route line.
/// </summary>
public class NavigationController : Behaviour
{
    /// <summary>A route longer than this many connections is trimmed; this many of its first connections are scanned.</summary>
    public const int CUT_PATH_SEARCH_COUNT = 50;

    /// <summary>The passed part of a route is cut only beyond this index.</summary>
    public const int CUT_PATH_MIN_INDEX_TO_CUT = 7;

    /// <summary>Owner key of the player's searches.</summary>
    public const string PLAYER_NAV = "PlayerNav";

    /// <summary>Game seconds between two route updates.</summary>
    public const float RECALCULATE_INTERVAL = 0.2f;

    /// <summary>Frames a search may take before route keeping gives up on it and starts afresh.</summary>
    public const int SEARCH_FRAME_CAP = 600;

    private const float FirstQueryRadius = 10f;
    private const float MaxQueryRadius = 100f;
    private const int ConsistencyWindow = 6;

    // Main thread only; reused so that a node query allocates nothing.
    private readonly List<Collider> hits = new(32);
    private readonly WaitForSeconds cycleWait = new(RECALCULATE_INTERVAL);

    private bool pathfindingKey;
    private HierarchicalNavigationCoroutine.HierarchicalNavCoroutineState? searchRecord;
    private long searchStartFrame = -1;
    private int graphBuild = -1;

    /// <summary>The layers of the node colliders every node query looks at.</summary>
    public int nodeLayerMask = GameLayers.NodeMask;

    /// <summary>The truck whose route is kept (the player's truck transform); none while there is no truck.</summary>
    public Func<Transform?>? playerTransform;

    public NavigationDrawer? navigationDrawer;
    public PathController? pathController;
    public EventDispatcher? eventDispatcher;
    public AStarNavigationCoroutine? aStarCoroutine;
    public HierarchicalNavigationCoroutine? navigationCoroutine;

    /// <summary>When distnace higher than this value, previous results of pathfinding won't be used.</summary>
    public float pathCoherentDistance = 8f;

    /// <summary>The graph of the current haul.</summary>
    public HierarchicalGraph? graph;

    /// <summary>The running route routine, if any.</summary>
    public Coroutine? playerPathgindingCr;

    public bool PathfindingKey => pathfindingKey;

    /// <summary>Frames the last finished route search took, from its start to its result.</summary>
    public int LastSearchFrames { get; private set; }

    /// <summary>Route searches finished since the controller was made.</summary>
    public int SearchesFinished { get; private set; }

    public override void Start()
    {
        if (eventDispatcher is not null)
        {
            eventDispatcher.PlayerHasChoosenMissionEvent += BuildGraph;
            eventDispatcher.PlayerAttachedTrailerEvent += StartPathfinding;
            eventDispatcher.PlayerFinishedMissionEvent += StopPathfinding;
        }
        navigationDrawer?.Init(playerTransform);
    }

    public override void OnDestroy()
    {
        if (eventDispatcher is null || eventDispatcher.IsDestroyed) return;
        eventDispatcher.PlayerHasChoosenMissionEvent -= BuildGraph;
        eventDispatcher.PlayerAttachedTrailerEvent -= StartPathfinding;
        eventDispatcher.PlayerFinishedMissionEvent -= StopPathfinding;
    }

    public override void Update()
    {
        // Timed here rather than in the routine, which looks only every 0.2 s.
        if (searchRecord is null || searchStartFrame < 0) return;
        if (searchRecord.state == HierarchicalNavigationCoroutine.State.Working) return;
        LastSearchFrames = (int)(Time.FrameCount - searchStartFrame);
        SearchesFinished++;
        searchStartFrame = -1;
    }

    /// <summary>Builds the graph of the roads just loaded; stops any route keeping still running.</summary>
    public void BuildGraph()
    {
        StopAllCoroutines();
        playerPathgindingCr = null;
        searchStartFrame = -1;
        var anchors = pathController?.pathInstantiator.SegmentAnchors
            ?? throw new InvalidOperationException("The navigation controller has no path controller to take the roads from.");
        TransitionStitching.StitchTransitions(anchors, nodeLayerMask);
        Log.Debug("Before Step 4");
        graph = new HierarchicalGraph(anchors);
        graphBuild = pathController.pathInstantiator.BuildsStarted;
    }

    public void StartPathfinding()
    {
        Log.Debug("Before Step 5");
        if (graph is null)
        {
            Log.Warning("Route keeping not started: no navigation graph has been built for this haul.");
            return;
        }
        pathfindingKey = true;
        playerPathgindingCr = StartCoroutine(RecalculatePath(graph));
    }

    public void StopPathfinding()
    {
        pathfindingKey = false;
        navigationDrawer?.Clear();
        if (playerPathgindingCr is not null) StopCoroutine(playerPathgindingCr);
        else StopAllCoroutines();
        playerPathgindingCr = null;
        searchStartFrame = -1;
    }

    /// <summary>The node nearest to <paramref name="searchPos"/> within 100 units, looking in rings of 10; none when there is none.</summary>
    public Node? FindClosestNode(Vector3 searchPos) => FindClosestNode(searchPos, leadsOn: false);

    /// <summary>
    /// As <see cref="FindClosestNode(Vector3)"/>, but passing over lane ends that lead nowhere (at a
    /// barred exit): a route can start from none of them.
    /// </summary>
    public Node? FindClosestStartNode(Vector3 searchPos) => FindClosestNode(searchPos, leadsOn: true);

    private Node? FindClosestNode(Vector3 searchPos, bool leadsOn)
    {
        Node? best = null;
        var bestDistance = float.MaxValue;
        for (var radius = FirstQueryRadius; radius <= MaxQueryRadius; radius += FirstQueryRadius)
        {
            hits.Clear();
            Physics.OverlapSphereNonAlloc(searchPos, radius, hits, nodeLayerMask, includeTriggers: true);
            for (var i = 0; i < hits.Count; i++)
            {
                var node = hits[i].GetComponent<Node>();
                if (node is null || leadsOn && node.outputNodes.Length == 0) continue;
                var d = Vector3.Distance(node.Position, searchPos);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = node;
                }
            }
            hits.Clear();
            if (best is not null) return best;
        }
        return null;
    }

    /// <summary>
    /// The node to search from: while the truck stays near the start of the previous route, that
    /// route's node nearest to it (so the route does not flip to the other lane); otherwise the nearest node.
    /// </summary>
    public Node? FindClosestNodeWithConsitency(Vector3 searchPos, List<Connection>? connections)
    {
        if (connections is null || connections.Count == 0) return FindClosestStartNode(searchPos);
        var window = Math.Min(ConsistencyWindow, connections.Count);
        var index = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < window; i++)
        {
            var d = Vector3.Distance(connections[i].FromNode.Position, searchPos);
            if (d < bestDistance)
            {
                bestDistance = d;
                index = i;
            }
        }
        var from = connections[index].FromNode;
        var d1 = index > 0 ? ClosestPointOnLine(connections[index - 1].FromNode.Position, from.Position, searchPos) : float.MaxValue;
        var d2 = index + 1 < connections.Count ? ClosestPointOnLine(from.Position, connections[index + 1].FromNode.Position, searchPos) : float.MaxValue;
        return d1 < pathCoherentDistance || d2 < pathCoherentDistance ? from : FindClosestStartNode(searchPos);
    }

    /// <summary>Distance from <paramref name="p"/> to the infinite line through <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static float ClosestPointOnLine(Vector3 a, Vector3 b, Vector3 p)
    {
        var d = b - a;
        var t = Vector3.Dot(p - a, d) / Vector3.Dot(d, d);
        return (p - (a + t * d)).Length();
    }

    public static bool AreTheseNodesFromTheSameParent(Node node1, Node node2) => TransitionStitching.AreTheseNodesFromTheSameParent(node1, node2);

    private bool TryPlayerPosition(out Vector3 position)
    {
        var player = playerTransform?.Invoke();
        if (player is null || player.IsDestroyed)
        {
            position = default;
            return false;
        }
        position = player.Position;
        return true;
    }

    /// <summary>
    /// False once route keeping is stopped, or once a world build has released the roads the graph
    /// was made of (a tour, a second route trial): the routine then ends rather than read their
    /// destroyed nodes, and starts again when the next haul's graph is built.
    /// </summary>
    private bool KeepsRoute()
    {
        if (!pathfindingKey) return false;
        if (pathController is null || pathController.pathInstantiator.BuildsStarted == graphBuild) return true;
        Log.Info("Route keeping ended: the roads it ran on were released.");
        pathfindingKey = false;
        graph = null;
        navigationDrawer?.Clear();
        playerPathgindingCr = null;
        searchStartFrame = -1;
        return false;
    }

    private IEnumerator RecalculatePath(HierarchicalGraph routeGraph)
    {
        var goal = FindClosestNode(pathController!.GetGoalPosition());
        if (goal is null) Log.Warning("No lane node within 100 m of the delivery point: no route will be shown for this haul.");
        var search = navigationCoroutine ?? throw new InvalidOperationException("The navigation controller has no hierarchical search.");
        search.aStar = aStarCoroutine;
        var heuristic = goal is null ? null : new Heuristic(goal);
        HierarchicalNavigationCoroutine.HierarchicalNavCoroutineState? record = null;
        var reported = false;

        while (true)
        {
            if (!KeepsRoute()) yield break;
            if (goal is null)
            {
                yield return cycleWait;
                continue;
            }

            var start = TryPlayerPosition(out var position)
                ? FindClosestNodeWithConsitency(position, record?.results)
                : null;
            if (start is not null)
            {
                record = search.HierarchicalPathfind(PLAYER_NAV, routeGraph, start, goal, heuristic!, this);
                searchRecord = record;
                searchStartFrame = Time.FrameCount;
            }
            if (record is null)
            {
                yield return cycleWait;
                continue;
            }

            var startedAt = Time.FrameCount;
            while (record.state == HierarchicalNavigationCoroutine.State.Working)
            {
                if (Time.FrameCount - startedAt > SEARCH_FRAME_CAP)
                {
                    Log.Warning($"Route search gave up after {SEARCH_FRAME_CAP} frames without a result; searching afresh.");
                    searchStartFrame = -1;
                    record = null;
                    break;
                }
                yield return cycleWait;
            }
            if (record is null) continue;
            if (!KeepsRoute()) yield break;

            var route = record.results;
            if (route is null || route.Count < 2)
            {
                // Once per spell without a route (a cut-off city, say), not every 0.2 s.
                if (route is null && !ReferenceEquals(start, goal) && !reported)
                {
                    Log.Warning("No lane leads from the truck to the delivery point: no route shown.");
                    reported = true;
                }
                yield return cycleWait;
                continue;
            }
            reported = false;

            if (route.Count > CUT_PATH_SEARCH_COUNT)
            {
                var closeIndex = -1;
                var limit = pathCoherentDistance + 5f;
                for (var i = 0; i < CUT_PATH_SEARCH_COUNT; i++)
                {
                    if (TryPlayerPosition(out var now) && Vector3.Distance(now, route[i].FromNode.Position) < limit) closeIndex = i;
                    if (i % 10 == 0) yield return null;
                    // The list is the search module's; a stop in between leaves it alone.
                    if (!KeepsRoute()) yield break;
                }
                yield return null;
                if (!KeepsRoute()) yield break;
                if (closeIndex > CUT_PATH_MIN_INDEX_TO_CUT) route.RemoveRange(0, closeIndex);
            }
            navigationDrawer?.Redraw(route);
            yield return cycleWait;
        }
    }
}
