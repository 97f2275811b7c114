/*
 * Loads, unloads and searches scenes by name. LoadSceneAsync and UnloadSceneAsync queue a
 * PendingLoad; ProcessPending then gives each queued entry one call of Advance, which runs one
 * step of the builder or does the unload. LoadScene takes the same path but calls Advance until
 * the load ends. A scene joins the shared scene list when its build starts and is marked loaded
 * only when the build ends, so the object look-ups test IsLoaded. While a builder runs, its scene
 * is on top of the building stack and receives new objects.
 */
using System.Collections;

namespace Tarnwick.Platform.Runtime;

/// <summary>The loaded scenes of a runtime: additive asynchronous loads by name, unloads, and look-ups across scenes.</summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly GameRuntime runtime;
    /// <summary>
    /// Holds scenes still being built as well, so being in this list does not mean being loaded.
    /// </summary>
    private readonly List<Scene> scenes = new();
    /// <summary>
    /// Requests in the order they were made; an entry with a null builder is an unload.
    /// </summary>
    private readonly List<PendingLoad> pending = new();
    /// <summary>
    /// A stack, because a builder may itself call LoadScene: the inner scene takes new objects
    /// until its step ends, then the outer one does again.
    /// </summary>
    private readonly Stack<Scene> building = new();
    private Scene? activeScene;
    /// <summary>
    /// Made on first use by MoveToPersistent and then kept, as both UnloadScene methods refuse it.
    /// </summary>
    private Scene? persistent;

    internal SceneManager(GameRuntime runtime)
    {
        this.runtime = runtime;
        Registry = new SceneRegistry();
    }

    public SceneRegistry Registry { get; }

    /// <summary>Loaded scenes in load order (the persistent scene, once used, included).</summary>
    public IReadOnlyList<Scene> Scenes => scenes;

    /// <summary>The scene new objects go to when no scene is being built; the first loaded scene unless set.</summary>
    public Scene? ActiveScene => activeScene;

    public void SetActiveScene(Scene scene)
    {
        // Turns away unloaded scenes and also those whose builder has not finished.
        if (!scene.IsLoaded) throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded.");
        activeScene = scene;
    }

    /// <summary>
    /// Reading this can change state: with no scene being built and none active, it creates, lists
    /// and activates a scene named Default.
    /// </summary>
    internal Scene ActiveSceneForNewObjects
    {
        get
        {
            if (building.Count > 0) return building.Peek();
            if (activeScene is not null) return activeScene;
            // Code that creates objects before any scene exists (tests, tools) gets a default scene.
            var s = new Scene(runtime, "Default") { IsLoaded = true, LoadedAtGameTime = runtime.Clock.GameTime };
            scenes.Add(s);
            activeScene = s;
            return s;
        }
    }

    public bool IsLoaded(string name) => GetScene(name) is { IsLoaded: true };

    /// <summary>
    /// Returns the first match in list order, which may be a scene still being built. When two
    /// scenes share a name, the later one can be unloaded through the overload that takes a Scene.
    /// </summary>
    public Scene? GetScene(string name)
    {
        foreach (var s in scenes)
        {
            if (s.Name == name) return s;
        }
        return null;
    }

    /// <summary>Queues an additive load; the builder runs from the next frame on. Unknown names throw at once.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var builder = Registry.Get(name);
        var op = new SceneLoadOperation(name);
        pending.Add(new PendingLoad(op, builder));
        return op;
    }

    /// <summary>Builds a scene now, in one go (start-up, tools and tests).</summary>
    public Scene LoadScene(string name)
    {
        var builder = Registry.Get(name);
        var op = new SceneLoadOperation(name);
        var load = new PendingLoad(op, builder);
        // A routine builder's yields do not wait here: each pass runs straight on to the next one.
        // Advance catches what a builder throws, so the error is read from the operation and
        // wrapped.
        while (!Advance(load)) { }
        if (op.Error is not null) throw new InvalidOperationException($"Scene '{name}' failed to load.", op.Error);
        return op.Scene!;
    }

    /// <summary>Destroys every object of the scene and removes it. Unknown or unloaded names do nothing and report not done.</summary>
    public bool UnloadScene(string name)
    {
        var scene = GetScene(name);
        if (scene is null || scene.IsPersistent) return false;
        // Loops over a copy, because the root list may change while roots are destroyed.
        foreach (var root in scene.GetRootGameObjects()) runtime.DestroyNow(root);
        scene.IsLoaded = false;
        scenes.Remove(scene);
        // The first remaining scene that is not persistent takes over. With none left this becomes
        // null, and the next object created outside a build brings a Default scene.
        if (ReferenceEquals(activeScene, scene)) activeScene = scenes.FirstOrDefault(s => !s.IsPersistent);
        return true;
    }

    /// <summary>Unloads this very scene (several loaded scenes may share a name). Not loaded or persistent: nothing happens.</summary>
    public bool UnloadScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Compares by reference, so another scene with the same name stays loaded.
        if (scene.IsPersistent || !scenes.Contains(scene)) return false;
        foreach (var root in scene.GetRootGameObjects()) runtime.DestroyNow(root);
        scene.IsLoaded = false;
        scenes.Remove(scene);
        if (ReferenceEquals(activeScene, scene)) activeScene = scenes.FirstOrDefault(s => !s.IsPersistent);
        return true;
    }

    /// <summary>Unloads at the next frame; completes with the unloaded scene.</summary>
    public SceneLoadOperation UnloadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        var scene = GetScene(name);
        if (scene is null)
        {
            // Fails before the caller has the operation, so a Completed handler added afterwards
            // is not called; IsDone and awaiting still show the outcome.
            op.Fail(new KeyNotFoundException($"Scene '{name}' is not loaded."));
            return op;
        }
        pending.Add(new PendingLoad(op, null));
        return op;
    }

    internal void MoveToPersistent(GameObject go)
    {
        // Only roots stand in a scene's list, so a child is first detached, which keeps its world
        // pose and makes it a root of its old scene.
        if (go.Transform.Parent is not null) go.Transform.SetParent(null);
        if (persistent is null)
        {
            persistent = new Scene(runtime, PersistentSceneName, persistent: true) { IsLoaded = true, LoadedAtGameTime = runtime.Clock.GameTime };
            scenes.Add(persistent);
        }
        if (ReferenceEquals(go.scene, persistent)) return;
        go.scene?.RemoveRoot(go);
        persistent.AddRoot(go);
        // AddRoot sets the scene of the root alone; this carries it down to the descendants.
        go.Transform.SetSceneRecursive(persistent);
    }

    /// <summary>Runs one frame's worth of pending loads and unloads.</summary>
    internal void ProcessPending()
    {
        if (pending.Count == 0) return;
        // Fixes the entries for this pass: a request queued meanwhile by a builder or a Completed
        // handler is appended behind them and waits for the next call.
        var count = pending.Count;
        for (var i = 0; i < count && i < pending.Count; i++)
        {
            var load = pending[i];
            if (Advance(load))
            {
                pending.RemoveAt(i);
                // Steps back so that the entry that slid into this place is not skipped. With
                // three entries, when the one at 0 ends, i comes back to 0 and count falls to 2.
                i--;
                count--;
            }
        }
    }

    /// <summary>
    /// Takes one step of a request and returns true once it is over, whether it succeeded or
    /// failed.
    /// </summary>
    private bool Advance(PendingLoad load)
    {
        var op = load.Operation;
        if (load.Builder is null)
        {
            // Fetched before the unload takes it off the list, since the operation completes with
            // it. The name is looked up again because the scene may have gone since the request
            // was queued.
            var scene = GetScene(op.SceneName);
            UnloadScene(op.SceneName);
            if (scene is not null) op.Complete(scene);
            else op.Fail(new KeyNotFoundException($"Scene '{op.SceneName}' is not loaded."));
            return true;
        }

        if (load.Scene is null)
        {
            load.Scene = new Scene(runtime, op.SceneName);
            scenes.Add(load.Scene);
            // One batch serves all steps of the build, so objects made in early frames wake
            // together with the last ones.
            load.Batch = new ConstructionBatch();
        }

        var scene2 = load.Scene;
        building.Push(scene2);
        runtime.Lifecycle.BeginBatch(load.Batch);
        var finished = false;
        try
        {
            if (load.Routine is null && !load.Started)
            {
                load.Started = true;
                load.Routine = load.Builder(scene2);
            }
            // A null routine means the builder did all its work within the call.
            if (load.Routine is null) finished = true;
            else
            {
                // Nested enumerators let a builder split its work into sub-steps.
                finished = !StepBuilder(load);
            }
        }
        catch (Exception e)
        {
            // Leaves the building stack before the clean-up, so objects created while the roots
            // are destroyed do not land in the failed scene. The batch is kept open because
            // closing it would wake half-built objects.
            building.Pop();
            runtime.Lifecycle.EndBatch(load.Batch!, keepOpen: true);
            runtime.ReportException(e, $"building scene '{op.SceneName}'");
            foreach (var root in scene2.GetRootGameObjects()) runtime.DestroyNow(root);
            scenes.Remove(scene2);
            op.Fail(e);
            return true;
        }
        building.Pop();
        if (!finished)
        {
            runtime.Lifecycle.EndBatch(load.Batch!, keepOpen: true);
            // Held at 0.9 until the scene is complete: a builder that yields 0.95 shows 0.9, and
            // Complete then sets 1.
            op.Progress = Math.Min(0.9f, load.Progress);
            return false;
        }

        // Marked loaded, and made active if no scene is, before the objects wake, so that their
        // first code finds the scene through the look-ups. The operation completes last, after the
        // waking.
        scene2.IsLoaded = true;
        scene2.LoadedAtGameTime = runtime.Clock.GameTime;
        activeScene ??= scene2;
        // Closing the batch wakes every object of the scene.
        runtime.Lifecycle.EndBatch(load.Batch!);
        op.Complete(scene2);
        return true;
    }

    /// <summary>
    /// Runs the builder to its next yield that is not a nested enumerator. Returns true when it
    /// stopped at such a yield, false when all enumerators have ended. The innermost one is last in
    /// the stack, so the next step resumes there.
    /// </summary>
    private static bool StepBuilder(PendingLoad load)
    {
        var stack = load.Stack;
        if (stack.Count == 0) stack.Add(load.Routine!);
        while (stack.Count > 0)
        {
            var top = stack[^1];
            if (!top.MoveNext())
            {
                // The enumerator below goes on within the same step, so the end of a sub-step
                // costs no frame.
                stack.RemoveAt(stack.Count - 1);
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Add(nested);
                    continue;
                case float f:
                    load.Progress = f;
                    return true;
                // Other values, null included, just end the step and leave the progress as it was.
                default:
                    return true;
            }
        }
        return false;
    }

    // ---- look-ups ----

    public GameObject? FindGameObject(string name)
    {
        // With a slash the path starts at a root: for "A/B/C" the root must be named A, and
        // Transform.Find gets "B/C". Without one, objects at any depth can match.
        var slash = name.IndexOf('/');
        foreach (var s in scenes)
        {
            if (!s.IsLoaded) continue;
            foreach (var root in s.RootObjects)
            {
                if (slash >= 0)
                {
                    var head = name[..slash];
                    if (root.Name != head || !root.ActiveInHierarchy) continue;
                    var t = root.Transform.Find(name[(slash + 1)..]);
                    if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                    continue;
                }
                var found = FindByName(root, name);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        // An inactive object hides its whole branch. Parents are tested before their children, so
        // the first match in depth-first order wins.
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindByName(t.GetChild(i).GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var s in scenes)
        {
            if (!s.IsLoaded) continue;
            foreach (var root in s.RootObjects)
            {
                var found = FindTag(root, tag);
                if (found is not null) return found;
            }
        }
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var result = new List<GameObject>();
        foreach (var s in scenes)
        {
            if (!s.IsLoaded) continue;
            foreach (var root in s.RootObjects) CollectTag(root, tag, result);
        }
        return result.ToArray();
    }

    private static GameObject? FindTag(GameObject go, string tag)
    {
        // Unlike the search by name, this also passes over a branch whose top object is being
        // destroyed.
        if (!go.ActiveInHierarchy || go.IsDestroying) return null;
        if (go.CompareTag(tag)) return go;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindTag(t.GetChild(i).GameObject, tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static void CollectTag(GameObject go, string tag, List<GameObject> result)
    {
        if (!go.ActiveInHierarchy || go.IsDestroying) return;
        if (go.CompareTag(tag)) result.Add(go);
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectTag(t.GetChild(i).GameObject, tag, result);
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var s in scenes)
        {
            if (!s.IsLoaded) continue;
            foreach (var root in s.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                // A hit that is being destroyed does not count, and the search moves on to the
                // next root.
                if (found is not null && !found.IsDestroying) return found;
            }
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : Component
    {
        foreach (var s in scenes)
        {
            if (!s.IsLoaded) continue;
            // Each root gets the same list, so the finds of all loaded scenes gather in it;
            // nothing here clears it first.
            foreach (var root in s.RootObjects) root.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Every root object of every loaded scene, in scene order.</summary>
    internal IEnumerable<GameObject> AllRoots()
    {
        // Copies of the scene list and of each root list let the caller create, destroy or unload
        // while enumerating. A scene unloaded before its turn is skipped by the IsLoaded test.
        foreach (var s in scenes.ToArray())
        {
            if (!s.IsLoaded) continue;
            foreach (var root in s.GetRootGameObjects()) yield return root;
        }
    }

    /// <summary>
    /// What a request must remember between frames. Scene and Batch stay null until the first build
    /// step, and for an unload they are not used.
    /// </summary>
    private sealed class PendingLoad
    {
        public PendingLoad(SceneLoadOperation operation, Func<Scene, IEnumerator?>? builder)
        {
            Operation = operation;
            Builder = builder;
        }

        public SceneLoadOperation Operation { get; }
        public Func<Scene, IEnumerator?>? Builder { get; }
        public Scene? Scene { get; set; }
        public ConstructionBatch? Batch { get; set; }
        public IEnumerator? Routine { get; set; }
        public bool Started { get; set; }
        public float Progress { get; set; }
        public List<IEnumerator> Stack { get; } = new();
    }
}
