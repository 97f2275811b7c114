using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Testing;

/// <summary>The two search components on one object, and a way to call them from inside a frame as game code does.</summary>
public sealed class SearchRig
{
    private readonly HeadlessHost host;
    private readonly FrameCall call;

    public SearchRig(HeadlessHost host)
    {
        this.host = host;
        var go = new GameObject("navigation");
        AStar = go.AddComponent<AStarNavigationCoroutine>();
        Hierarchical = go.AddComponent<HierarchicalNavigationCoroutine>();
        Hierarchical.Init(AStar);
        call = go.AddComponent<FrameCall>();
        host.Step();
    }

    public AStarNavigationCoroutine AStar { get; }

    public HierarchicalNavigationCoroutine Hierarchical { get; }

    /// <summary>Runs one frame whose Update makes the call; returns what it returned.</summary>
    public T InFrame<T>(Func<T> action)
    {
        T result = default!;
        call.next = () => result = action();
        host.Step();
        return result;
    }

    /// <summary>Frames after the calling frame until the search's record is finished (0: finished in the calling frame).</summary>
    public int FramesUntil(Func<bool> finished, int maxFrames = 1000)
    {
        var frames = 0;
        while (!finished())
        {
            if (++frames > maxFrames) throw new InvalidOperationException("The search did not finish.");
            host.Step();
        }
        return frames;
    }

    public sealed class FrameCall : Behaviour
    {
        public Action? next;

        public override void Update()
        {
            var action = next;
            next = null;
            action?.Invoke();
        }
    }
}
