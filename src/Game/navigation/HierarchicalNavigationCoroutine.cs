using System.Collections;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Pathfinding.Navigation;

/// <summary>
/// The player's route search on two levels, spread over frames: the coarse level picks the pieces
/// ahead, then the lanes are searched only as far as the piece two steps along the coarse route.
/// Each level runs on the shared time-sliced A* under the same owner key.
/// </summary>
public class HierarchicalNavigationCoroutine : Behaviour
{
    public enum State
    {
        Finished = 0,
        Working = 1,
        Idle = 2,
    }

    public sealed class HierarchicalNavCoroutineState
    {
        private readonly List<Connection> emptyResults = new();

        public HierarchicalNavCoroutineState() => results = emptyResults;

        /// <summary>Lane connections in driving order from start toward the end, or none.</summary>
        public List<Connection>? results;

        public State state = State.Working;

        internal void Restart()
        {
            state = State.Working;
            if (results is null) results = emptyResults;
            results.Clear();
        }
    }

    private enum Phase
    {
        None,
        FirstFrame,
        WaitingForLevel,
    }

    public AStarNavigationCoroutine? aStar;

    /// <summary>The controller that started the last search; kept for reference only.</summary>
    public Behaviour? navController;

    public readonly Dictionary<string, HierarchicalNavCoroutineState> stateOfCoroutineForOwnerDictionary = new();

    // The running search, stepped by one long-lived routine so that starting a search allocates nothing.
    private Coroutine? worker;
    private Phase phase;
    private long lastStepFrame = -1;
    private HierarchicalNavCoroutineState? running;
    private string owner = string.Empty;
    private HierarchicalGraph? graph;
    private Node? start;
    private Node? end;
    private Heuristic? heuristic;
    private Node? endNode;
    private int levelOfNodes;
    private int currentLevel;
    private List<Connection>? path;
    private AStarNavigationCoroutine.CoroutineState? levelSearch;
    private int searchedLevel;
    private Node? searchedStart;
    private Node? searchedGoal;
    private bool towardEnd;

    public bool IsSearching => running is not null;

    public void Init(AStarNavigationCoroutine aStarCoroutine) => aStar = aStarCoroutine;

    public override void OnEnable() => EnsureWorker();

    public override void OnDestroy()
    {
        if (running is not null) End(null);
    }

    public HierarchicalNavCoroutineState CheckCoroutineStatus(string ownerKey)
    {
        if (!stateOfCoroutineForOwnerDictionary.TryGetValue(ownerKey, out var record))
        {
            record = new HierarchicalNavCoroutineState();
            stateOfCoroutineForOwnerDictionary.Add(ownerKey, record);
        }
        return record;
    }

    /// <summary>Starts a search; the first level is searched one frame later. Poll the record until it is finished.</summary>
    public HierarchicalNavCoroutineState HierarchicalPathfind(string ownerKey, HierarchicalGraph searchGraph, Node from, Node to,
        Heuristic searchHeuristic, Behaviour? navigationController)
    {
        ArgumentNullException.ThrowIfNull(ownerKey);
        ArgumentNullException.ThrowIfNull(searchGraph);
        ArgumentNullException.ThrowIfNull(searchHeuristic);
        navController = navigationController;
        var record = CheckCoroutineStatus(ownerKey);
        if (running is not null)
        {
            Log.Warning($"Route search of '{owner}' abandoned: a new search of '{ownerKey}' started before it finished.");
            End(null);
        }
        record.Restart();
        // Started before the search is set up: a fresh routine runs its first step at once.
        var canRun = aStar is not null && EnsureWorker();
        running = record;
        owner = ownerKey;
        if (ReferenceEquals(from, to))
        {
            End(null);
            return record;
        }
        if (!canRun)
        {
            Log.Error($"Route search of '{ownerKey}' not started: {(aStar is null ? "no A* component is set" : $"'{Name}' is inactive")}.");
            End(null);
            return record;
        }
        graph = searchGraph;
        start = from;
        end = to;
        heuristic = searchHeuristic;
        endNode = to;
        levelOfNodes = 0;
        path = null;
        currentLevel = 1;
        levelSearch = null;
        towardEnd = false;
        phase = Phase.FirstFrame;
        lastStepFrame = Time.FrameCount;
        return record;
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
            if (running is not null && Time.FrameCount != lastStepFrame)
            {
                // The world was rebuilt under the search (the city after a delivery, a rescue): no route.
                if (IsAlive(start) && IsAlive(end)) Step();
                else End(null);
            }
            yield return null;
        }
    }

    private void Step()
    {
        lastStepFrame = Time.FrameCount;
        if (phase == Phase.WaitingForLevel)
        {
            if (levelSearch!.state == AStarNavigationCoroutine.State.Working) return;
            if (!TakeLevelResult()) return;
        }
        RunLevels();
    }

    /// <summary>Goes down the levels until a level search has to be waited for or the route is known.</summary>
    private void RunLevels()
    {
        var g = graph!;
        while (true)
        {
            var goal = endNode!;
            var s = g.DescendToSplit(start!, end!, ref goal, ref levelOfNodes, ref currentLevel);
            endNode = goal;
            if (currentLevel < 0)
            {
                End(path);
                return;
            }
            if (!SearchLevel(currentLevel, s, goal)) return;
            if (!TakeLevelResult()) return;
        }
    }

    /// <returns>True when the level search finished at once; false when it is waited for.</returns>
    private bool SearchLevel(int level, Node from, Node to)
    {
        var g = graph!;
        g.SetLevel(level);
        searchedLevel = level;
        searchedStart = from;
        searchedGoal = to;
        levelSearch = aStar!.PathfindCoroutine(owner, g, from, to, heuristic!);
        if (levelSearch.state != AStarNavigationCoroutine.State.Working) return true;
        phase = Phase.WaitingForLevel;
        return false;
    }

    /// <returns>False when the search is over or waits for another level search.</returns>
    private bool TakeLevelResult()
    {
        phase = Phase.None;
        path = levelSearch!.results;
        levelSearch = null;
        if (path is null)
        {
            // The piece ahead is represented by a node on one lane; driving the other way it cannot be
            // reached without turning round. The lanes are then searched to the end itself.
            if (searchedLevel == 0 && !towardEnd && !ReferenceEquals(searchedGoal, end))
            {
                towardEnd = true;
                return SearchLevel(0, searchedStart!, end!) && TakeLevelResult();
            }
            End(null);
            return false;
        }
        // The fine goal lies two pieces ahead on the coarse route (one when the end's piece is next).
        if (path.Count > 0) endNode = path[path.Count > 1 ? 1 : 0].ToNode;
        currentLevel--;
        return true;
    }

    private void End(List<Connection>? results)
    {
        var record = running!;
        running = null;
        phase = Phase.None;
        graph = null;
        start = null;
        end = null;
        endNode = null;
        heuristic = null;
        path = null;
        levelSearch = null;
        searchedStart = null;
        searchedGoal = null;
        record.results = results;
        record.state = State.Finished;
    }
}
