using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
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

        // Which set of which search the record is in: marks instead of two maps keyed by node,
        // so a step costs one pool lookup per connection rather than four.
        internal int search;
        internal Membership membership;
    }

    internal enum Membership : byte
    {
        None,
        Open,
        Closed,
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

    /// <summary>The open records of the last search, keyed by node (a view over the pooled records).</summary>
    public readonly IReadOnlyDictionary<Node, NodeRecord> openDict;

    /// <summary>The closed records of the last search, keyed by node (a view over the pooled records).</summary>
    public readonly IReadOnlyDictionary<Node, NodeRecord> closedDict;

    public readonly List<Connection> path = new(100);
    public Graph? graph;
    /// <summary>One record per node met on <see cref="graph"/>; emptied when a search runs on another graph.</summary>
    public readonly Dictionary<Node, NodeRecord> nodeRecords = new(NodeComparer.Instance);
    public NodeRecord? lowerstNodeRec;

    // Number of the current search: a record marked with an older number is in neither set.
    private int search;
    private int closedCount;

    // The running search. One long-lived routine steps it, so starting a search allocates nothing.
    private Coroutine? worker;
    private CoroutineState? running;
    private Node? goal;
    private Node? start;
    private Heuristic? heuristic;
    private long lastStepFrame = -1;
    private bool foreignNodeReported;

    public AStarNavigationCoroutine()
    {
        openDict = new RecordSet(this, Membership.Open);
        closedDict = new RecordSet(this, Membership.Closed);
    }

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
            if (running is not null && Time.FrameCount != lastStepFrame)
            {
                if (IsAlive(start) && IsAlive(goal)) Step();
                else Abandon();
            }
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
        // A new search number empties both sets at once.
        if (++search == int.MaxValue)
        {
            search = 1;
            nodeRecords.Clear();
        }
        closedCount = 0;
        var startRecord = PooledRecord(from);
        startRecord.connection = null;
        startRecord.costSoFar = 0f;
        startRecord.estimatedTotalCost = h.Estimate(from, h.goalNode);
        startRecord.search = search;
        startRecord.membership = Membership.Open;
        open.Clear();
        open.Add(startRecord);
        running = record;
        start = from;
        goal = to;
        heuristic = h;
        foreignNodeReported = false;
    }

    /// <summary>
    /// The world was rebuilt under a search in flight (the city after a delivery, a rescue): its nodes
    /// are gone, so it ends without a route, as a search that found none, and the graph's records go with it.
    /// </summary>
    private void Abandon()
    {
        Log.Debug($"A* search of '{OwnerOf(running!)}' abandoned: its nodes were released.");
        running!.results = null;
        running.state = State.Finished;
        running = null;
        start = null;
        goal = null;
        heuristic = null;
        graph = null;
        nodeRecords.Clear();
        open.Clear();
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
                    var record = PooledRecord(end);
                    float estimate;
                    if (record.search != search)
                    {
                        record.search = search;
                        record.membership = Membership.None;
                        estimate = h.Estimate(end, goalNode);
                    }
                    else if (record.membership == Membership.Closed)
                    {
                        if (k >= record.costSoFar) continue;
                        // Reached more cheaply after it was closed: open it again.
                        record.membership = Membership.None;
                        closedCount--;
                        estimate = record.estimatedTotalCost - record.costSoFar;
                    }
                    else if (record.membership == Membership.Open)
                    {
                        if (k >= record.costSoFar) continue;
                        estimate = record.estimatedTotalCost - record.costSoFar;
                    }
                    else
                    {
                        estimate = h.Estimate(end, goalNode);
                    }
                    record.costSoFar = k;
                    record.connection = c;
                    record.estimatedTotalCost = k + estimate;
                    if (record.membership != Membership.Open)
                    {
                        record.membership = Membership.Open;
                        open.Add(record);
                    }
                }
            }
            else
            {
                ReportForeignNode(current.node);
            }
            open.RemoveAt(index);
            current.membership = Membership.Closed;
            closedCount++;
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
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(nodeRecords, node, out _);
        return slot ??= new NodeRecord { node = node };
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

    /// <summary>One of the two record sets of the last search, read through the pool.</summary>
    private sealed class RecordSet : IReadOnlyDictionary<Node, NodeRecord>
    {
        private readonly AStarNavigationCoroutine owner;
        private readonly Membership membership;

        public RecordSet(AStarNavigationCoroutine owner, Membership membership)
        {
            this.owner = owner;
            this.membership = membership;
        }

        public int Count => membership == Membership.Open ? owner.open.Count : owner.closedCount;

        public NodeRecord this[Node key] => TryGetValue(key, out var r) ? r : throw new KeyNotFoundException($"Node '{key.Name}' is not in the set.");

        public IEnumerable<Node> Keys => this.Select(p => p.Key);

        public IEnumerable<NodeRecord> Values => this.Select(p => p.Value);

        public bool ContainsKey(Node key) => TryGetValue(key, out _);

        public bool TryGetValue(Node key, [MaybeNullWhen(false)] out NodeRecord value)
        {
            if (owner.nodeRecords.TryGetValue(key, out var r) && Holds(r))
            {
                value = r;
                return true;
            }
            value = null;
            return false;
        }

        public IEnumerator<KeyValuePair<Node, NodeRecord>> GetEnumerator()
        {
            foreach (var pair in owner.nodeRecords)
            {
                if (Holds(pair.Value)) yield return pair;
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        private bool Holds(NodeRecord r) => r.search == owner.search && r.membership == membership;
    }
}
