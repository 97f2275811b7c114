namespace Tarnwick.Platform.Runtime;

/// <summary>A named set of root objects, loaded additively and unloaded as a whole.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();
    private readonly GameRuntime runtime;

    internal Scene(GameRuntime runtime, string name, bool persistent = false)
    {
        this.runtime = runtime;
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>The scene that holds objects marked to survive scene unloads.</summary>
    public bool IsPersistent { get; }

    internal double LoadedAtGameTime { get; set; }

    /// <summary>Game time since this scene finished loading.</summary>
    public float TimeSinceLoad => (float)(runtime.Clock.GameTime - LoadedAtGameTime);

    public int RootCount => roots.Count;

    public IReadOnlyList<GameObject> RootObjects => roots;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    public void GetRootGameObjects(List<GameObject> results) => results.AddRange(roots);

    internal void AddRoot(GameObject go)
    {
        go.scene = this;
        roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => Name;
}
