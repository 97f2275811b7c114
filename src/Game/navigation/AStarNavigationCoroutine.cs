using System.Collections;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Pathfinding.Navigation;

/// <summary>
/// A* over a navigation graph, spread over frames: at most 31 expansions per frame. A search is
/// started for an owner key; the owner polls its state record until it is finished and then reads
/// the route. Lists, maps and per-node records are reused, so repeated searches on one graph
/// allocate nothing. One search runs at a time per component.
/// </summary>
public class AStarNavigationCoroutine : Behaviour
{
    public enum State
    {
        Finished = 0,
        Working = 1,
        Idle = 2,
    }

    public sealed class NodeRecord
    {
        public Node node = null!;
        /// <summary>How the node was reached; none for the start.</summary>
        public Connection? connection;
        public float costSoFar;
        public float estimatedTotalCost;
    }

    public sealed class CoroutineState
    {
        // Handed out when a search starts and the last results were none, so a restart never allocates.
        private readonly List<Connection> emptyResults = new();

        public CoroutineState() => results = emptyResults;

        /// <summary>The route from start to goal in driving order, empty when start is goal, none when the goal is unreachable.</summary>
        public List<Connection>? results;

        public State state = State.Working;

        internal void Restart()
        {
            state = State.Working;
            if (results is null) results = emptyResults;
            results.Clear();
        }
    }

    /// <summary>Expansions allowed in one step before waiting; the step ends when this count is exceeded.</summary>
    public const int MAX_NODES_PER_STEP = 30;

    public readonly Dictionary<string, CoroutineState> stateOfCoroutineForOwnerDictionary = new();
    public readonly List<NodeRecord> open = new(50);
    public readonly Dictionary<Node, NodeRecord> openDict = new(50);
    public readonly Dictionary<Node, NodeRecord> closedDict = new(150);
    public readonly List<Connection> path = new(100);
    public Graph? graph;
    public readonly Dictionary<Node, NodeRecord> nodeRecords = new();
    public NodeRecord? lowerstNodeRec;

    // The running search. One long-lived routine steps it, so starting a search allocates nothing.
    private Coroutine? worker;
    private CoroutineState? running;
    private Node? goal;
    private Node? start;
    private Heuristic? heuristic;
    private long lastStepFrame = -1;
    private bool foreignNodeReported;

    /// <summary>True while a search is in progress.</summary>
    public bool IsSearching => running is not null;

    public override void OnEnable() => EnsureWorker();

    public override void OnDestroy()
    {
        // A poller must not wait forever on a search whose component is gone.
        if (running is null) return;
        running.results = null;
        running.state = State.Finished;
        running = null;
    }

    public CoroutineState CheckCoroutineStatus(string owner)
    {
        if (!stateOfCoroutineForOwnerDictionary.TryGetValue(owner, out var record))
        {
            record = new CoroutineState();
            stateOfCoroutineForOwnerDictionary.Add(owner, record);
        }
        return record;
    }

    /// <summary>Starts a search for <paramref name="owner"/>; its first step runs before this returns.</summary>
    public CoroutineState PathfindCoroutine(string owner, Graph graph, Node start, Node goal, Heuristic heuristic)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(heuristic);
        var record = CheckCoroutineStatus(owner);
        if (running is not null)
        {
            // The shared lists cannot serve two searches: the older one ends without a route rather than never.
            Log.Warning($"A* search of '{OwnerOf(running)}' abandoned: a new search of '{owner}' started before it finished.");
            running.results = null;
            running.state = State.Finished;
            running = null;
        }
        record.Restart();
        if (!EnsureWorker())
        {
            Log.Error($"A* search of '{owner}' not started: '{Name}' is inactive.");
            record.results = null;
            record.state = State.Finished;
            return record;
        }
        if (start is null || goal is null || !graph.TryGetConnections(start, out _) || !graph.TryGetConnections(goal, out _))
        {
            Log.Error($"A* search of '{owner}' has no route: {Describe(start)} or {Describe(goal)} is not in the navigation graph.");
            record.results = null;
            record.state = State.Finished;
            return record;
        }
        Begin(record, graph, start, goal, heuristic);
        Step();
        return record;
    }

    /// <summary>The first record with the smallest estimated total cost (a later one wins only when strictly smaller).</summary>
    public NodeRecord LowestEstimatiedCost(List<NodeRecord> inputs) => inputs[IndexOfLowest(inputs)];

    private int IndexOfLowest(List<NodeRecord> inputs)
    {
        var best = 0;
        var bestCost = inputs[0].estimatedTotalCost;
        for (var i = 1; i < inputs.Count; i++)
        {
            var cost = inputs[i].estimatedTotalCost;
            if (cost < bestCost)
            {
                best = i;
                bestCost = cost;
            }
        }
        lowerstNodeRec = inputs[best];
        return best;
    }

    private bool EnsureWorker()
    {
        if (worker is not null && !worker.IsDone) return true;
        if (IsDestroyed || IsDestroying || !GameObject.ActiveInHierarchy) return false;
        worker = StartCoroutine(Work());
        return !worker.IsDone;
    }

    private IEnumerator Work()
    {
        while (true)
        {
            // A search never takes two steps in one frame (the one it started in ran its first already).
            if (running is not null && Time.FrameCount != lastStepFrame) Step();
            yield return null;
        }
    }

    private void Begin(CoroutineState record, Graph searchGraph, Node from, Node to, Heuristic h)
    {
        if (!ReferenceEquals(searchGraph, graph))
        {
            graph = searchGraph;
            nodeRecords.Clear();
        }
        var startRecord = PooledRecord(from);
        startRecord.connection = null;
        startRecord.costSoFar = 0f;
        startRecord.estimatedTotalCost = h.Estimate(from, h.goalNode);
        open.Clear();
        open.Add(startRecord);
        openDict.Clear();
        openDict.Add(from, startRecord);
        closedDict.Clear();
        running = record;
        start = from;
        goal = to;
        heuristic = h;
        foreignNodeReported = false;
    }

    /// <summary>Expands until the open list runs empty, the goal is picked, or the per-step limit is passed.</summary>
    private void Step()
    {
        lastStepFrame = Time.FrameCount;
        var processed = 0;
        var searchGraph = graph!;
        var h = heuristic!;
        var goalNode = h.goalNode;
        while (open.Count > 0)
        {
            var index = IndexOfLowest(open);
            var current = open[index];
            if (ReferenceEquals(current.node, goal))
            {
                Finish(current);
                return;
            }
            if (searchGraph.TryGetConnections(current.node, out var connections))
            {
                for (var i = 0; i < connections.Count; i++)
                {
                    var c = connections[i];
                    var end = c.ToNode;
                    var k = current.costSoFar + c.Cost;
                    NodeRecord record;
                    float estimate;
                    if (closedDict.TryGetValue(end, out record!))
                    {
                        if (k >= record.costSoFar) continue;
                        closedDict.Remove(end);
                        estimate = record.estimatedTotalCost - record.costSoFar;
                    }
                    else if (openDict.TryGetValue(end, out record!))
                    {
                        if (k >= record.costSoFar) continue;
                        estimate = record.estimatedTotalCost - record.costSoFar;
                    }
                    else
                    {
                        record = PooledRecord(end);
                        estimate = h.Estimate(end, goalNode);
                    }
                    record.costSoFar = k;
                    record.connection = c;
                    record.estimatedTotalCost = k + estimate;
                    if (openDict.TryAdd(end, record)) open.Add(record);
                }
            }
            else
            {
                ReportForeignNode(current.node);
            }
            open.RemoveAt(index);
            openDict.Remove(current.node);
            closedDict[current.node] = current;
            if (++processed > MAX_NODES_PER_STEP) return;
        }
        Finish(null);
    }

    private void Finish(NodeRecord? goalRecord)
    {
        var record = running!;
        if (goalRecord is null)
        {
            record.results = null;
        }
        else
        {
            path.Clear();
            var r = goalRecord;
            // Every node met has exactly one pooled record, so the chain back never dangles; the bound guards hand-edited costs.
            var guard = nodeRecords.Count;
            while (!ReferenceEquals(r.node, start) && r.connection is not null && guard-- > 0)
            {
                path.Add(r.connection);
                r = nodeRecords[r.connection.FromNode];
            }
            path.Reverse();
            record.results = path;
        }
        running = null;
        start = null;
        goal = null;
        heuristic = null;
        record.state = State.Finished;
    }

    private NodeRecord PooledRecord(Node node)
    {
        if (!nodeRecords.TryGetValue(node, out var record))
        {
            record = new NodeRecord();
            nodeRecords.Add(node, record);
        }
        record.node = node;
        return record;
    }

    private void ReportForeignNode(Node node)
    {
        if (foreignNodeReported) return;
        foreignNodeReported = true;
        Log.Error($"A* search of '{OwnerOf(running!)}': node '{node.Name}' leads out of the navigation graph; treated as a dead end.");
    }

    private string OwnerOf(CoroutineState record)
    {
        foreach (var pair in stateOfCoroutineForOwnerDictionary)
        {
            if (ReferenceEquals(pair.Value, record)) return pair.Key;
        }
        return string.Empty;
    }

    private static string Describe(Node? node) => node is null ? "no node" : $"node '{node.Name}'";
}
