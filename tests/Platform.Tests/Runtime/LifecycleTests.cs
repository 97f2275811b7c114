/*
 * Checks the order in which objects and behaviours are woken, enabled, started, updated, disabled
 * and destroyed, along with templates, scene loading, lookups and error reporting. Recorder
 * behaviours write their callbacks into one shared journal, and the tests compare it with the
 * expected sequence after stepping the host. Many tests clear the journal after a first step, so
 * that only the calls caused by the action under test remain. Activation takes effect at once,
 * while Destroy is finished at the end of a frame.
 */
using System.Numerics;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tests.Runtime;

public class LifecycleTests : IDisposable
{
    // 50 ms frames with 20 ms fixed steps: 2 or 3 fixed steps a frame; a 10 ms frame runs none at first.
    private readonly HeadlessHost host = new(frameDeltaSeconds: 0.01f);
    /// <summary>
    /// Shared by the recorders of a test, so the order of calls between different objects can be
    /// seen as well.
    /// </summary>
    private readonly List<string> journal = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// On an active object outside a template or scene build, AddComponent wakes the recorder
    /// before Configure runs. Its Awake and OnEnable then go to the recorder's own default list and
    /// are missing from the shared journal. Tests that need them add a recorder that is already set
    /// up.
    /// </summary>
    private Recorder Add(GameObject go, string id) => Configure(go.AddComponent<Recorder>(), id);

    private Recorder Configure(Recorder r, string id)
    {
        r.Journal = journal;
        r.Id = id;
        return r;
    }

    [Fact]
    public void Active_object_awakes_and_enables_at_once_then_starts_before_its_first_update()
    {
        var go = new GameObject("a");
        var r = new Recorder { Journal = journal, Id = "a" };
        // The recorder is filled in before it is added, because Awake and OnEnable run inside this
        // call.
        go.AddComponent(r);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);
        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void Inactive_object_wakes_only_when_activated()
    {
        var go = new GameObject("a", null, active: false);
        Add(go, "a");
        // A whole frame passes to show that an inactive object gets no callback, not even Awake.
        host.Step();
        Assert.Empty(journal);
        go.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);
        host.Step();
        Assert.Contains("a.Start", journal);
    }

    [Fact]
    public void Disabled_behaviour_awakes_but_does_not_enable_or_start_until_enabled()
    {
        var go = new GameObject("a");
        // Enabled is cleared before the add, so the object is active but the behaviour is not:
        // Awake depends on the object, OnEnable and Start on both.
        var r = new Recorder { Journal = journal, Id = "a", Enabled = false };
        go.AddComponent(r);
        host.Step();
        Assert.Equal(new[] { "a.Awake" }, journal);
        r.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void Objects_built_one_after_another_wake_once_each_even_when_an_Awake_builds_another()
    {
        // Each build wakes its own components only: a construction batch serves one build after another.
        host.Templates.Register("leaf", root => Add(new GameObject("leaf part", root.Transform), root.Name + ".part"));
        // This template builds another one from inside its Awake, so a second build starts while
        // the first is still waking its components.
        host.Templates.Register("spawner", root =>
        {
            var r = Add(root, "spawner");
            r.OnAwake = _ => host.Templates.Instantiate("leaf", Vector3.Zero, Quaternion.Identity, null).Name = "inner";
        });
        host.Templates.Instantiate("leaf", Vector3.Zero, Quaternion.Identity, null);
        host.Templates.Instantiate("spawner", Vector3.Zero, Quaternion.Identity, null);
        host.Templates.Instantiate("leaf", Vector3.Zero, Quaternion.Identity, null);
        // The nested leaf wakes fully between the spawner's Awake and OnEnable. Its id is fixed
        // from the root's name during the build, so the later rename to "inner" does not show in
        // the journal.
        Assert.Equal(new[]
        {
            "leaf.part.Awake", "leaf.part.OnEnable",
            "spawner.Awake", "leaf.part.Awake", "leaf.part.OnEnable", "spawner.OnEnable",
            "leaf.part.Awake", "leaf.part.OnEnable",
        }, journal);
    }

    [Fact]
    public void Destroy_in_Awake_skips_the_rest_of_the_start_up_and_runs_OnDestroy_at_frame_end()
    {
        var go = new GameObject("a");
        // The hook destroys the object while it is still waking up, after "a.Awake" has been
        // written.
        var r = new Recorder { Journal = journal, Id = "a", OnAwake = self => EngineObject.Destroy(self.GameObject) };
        go.AddComponent(r);
        Assert.Equal(new[] { "a.Awake" }, journal);
        Assert.False(go.IsDestroyed);
        host.Step();
        // OnDisable is absent because OnEnable never ran; OnDestroy comes because Awake did.
        Assert.Equal(new[] { "a.Awake", "a.OnDestroy" }, journal);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Destroying_another_object_during_Update_stops_its_updates_at_once_and_tears_it_down_at_frame_end()
    {
        var victim = new GameObject("victim");
        Add(victim, "v");
        var killerGo = new GameObject("killer");
        var killer = Add(killerGo, "k");
        // This frame gets Start out of the way, so the next one holds only updates and the
        // teardown.
        host.Step();
        journal.Clear();
        // Killer was added after the victim, so the victim's Update runs first this frame; use LateUpdate order to check.
        killer.OnUpdate = _ => EngineObject.Destroy(victim);
        host.Step();
        // v.Update had already run when the killer acted, but v.LateUpdate is missing: the victim
        // drops out within the same frame, and its OnDisable and OnDestroy wait until the other
        // late updates are done.
        Assert.Equal(new[] { "v.Update", "k.Update", "k.LateUpdate", "v.OnDisable", "v.OnDestroy" }, journal);
        journal.Clear();
        host.Step();
        Assert.DoesNotContain(journal, e => e.StartsWith("v."));
    }

    [Fact]
    public void Deferred_destroy_keeps_the_object_until_frame_end_while_detaching_is_immediate()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        Add(child, "c");
        child.Transform.SetParent(null);
        // Unlike Destroy, a change of parent shows without a step.
        Assert.Equal(0, parent.Transform.ChildCount);
        EngineObject.Destroy(child);
        // Between the request and the end of the frame the object is marked as destroying but
        // still counts as alive.
        Assert.False(child.IsDestroyed);
        Assert.True(child.IsDestroying);
        Assert.Null(GameObject.FindWithTag("none"));
        host.Step();
        Assert.True(child.IsDestroyed);
        // Once the object is really gone, using it throws, whereas the repeated Destroy below is
        // accepted.
        Assert.Throws<ObjectDestroyedException>(() => child.SetActive(false));
        // Destroying twice does nothing.
        EngineObject.Destroy(child);
        host.Step();
    }

    [Fact]
    public void Destroying_a_parent_tears_down_its_children()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        Add(parent, "p");
        Add(child, "c");
        host.Step();
        journal.Clear();
        // Only the parent is named; the child must get its OnDestroy because it belongs to the
        // parent's tree.
        EngineObject.Destroy(parent);
        host.Step();
        Assert.True(child.IsDestroyed);
        Assert.Contains("c.OnDestroy", journal);
        Assert.Contains("p.OnDestroy", journal);
        Assert.True(parent.IsDestroyed);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_reactivating_enables_it_again()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        // Inactive from the start, so its recorder has not had Awake when the parent is switched
        // off and on.
        var grandChild = new GameObject("grandchild", child.Transform, active: false);
        Add(child, "c");
        Add(grandChild, "g");
        host.Step();
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and stays true; ActiveInHierarchy also needs every
        // ancestor to be active.
        Assert.True(child.ActiveSelf);
        Assert.Equal(new[] { "c.OnDisable" }, journal);

        journal.Clear();
        parent.SetActive(true);
        // The child only gets OnEnable, as Awake ran earlier; the grandchild stays silent because
        // its own switch is still off.
        Assert.Equal(new[] { "c.OnEnable" }, journal);
        Assert.False(grandChild.ActiveInHierarchy);

        journal.Clear();
        grandChild.SetActive(true);
        // The first activation in an active tree brings the delayed Awake, and here the recorder
        // was configured long before it, so the journal has it.
        Assert.Equal(new[] { "g.Awake", "g.OnEnable" }, journal);
    }

    [Fact]
    public void Template_wakes_its_components_after_the_whole_tree_is_built()
    {
        string? siblingSeenInAwake = null;
        host.Templates.Register("rig", root =>
        {
            var r = root.AddComponent<Recorder>();
            Configure(r, "root");
            // The hook looks for a child that is added later in this build. It can only find it if
            // Awake waits until the whole template has run.
            r.OnAwake = self => siblingSeenInAwake = self.GetComponentInChildren<Marker>()?.Name;
            var child = new GameObject("wheel", root.Transform);
            child.AddComponent<Marker>();
        });
        var rig = EngineObject.Instantiate("rig", new System.Numerics.Vector3(1, 0, 2), System.Numerics.Quaternion.Identity);
        Assert.Equal("wheel", siblingSeenInAwake);
        Assert.Equal(new System.Numerics.Vector3(1, 0, 2), rig.Transform.Position);
        // An unregistered template name throws, and the message has to quote that name.
        var e = Assert.Throws<KeyNotFoundException>(() => EngineObject.Instantiate("nope"));
        Assert.Contains("'nope'", e.Message);
    }

    [Fact]
    public void Component_lookups_respect_the_include_inactive_option()
    {
        var root = new GameObject("root");
        var a = new GameObject("a", root.Transform);
        var b = new GameObject("b", a.Transform, active: false);
        b.AddComponent<Marker>();
        // The marker sits on an inactive object, so the default search must miss it and the search
        // with includeInactive must find it.
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.NotNull(root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<Marker>());
        Assert.Single(root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Null(EngineObject.FindObjectOfType<Marker>());
        Assert.NotNull(EngineObject.FindObjectOfType<Marker>(includeInactive: true));
        // The search upwards begins at the object itself: it returns b's own Transform, whose
        // parent is a's.
        Assert.Same(a.Transform, b.GetComponentInParent<Transform>(includeInactive: true)!.Transform.Parent);
        // A slash in the name walks down the hierarchy from a root object.
        Assert.Same(a, GameObject.Find("root/a"));
    }

    [Fact]
    public void Scene_loads_over_frames_and_wakes_its_objects_when_done()
    {
        host.Scenes.Register("city", BuildCity);
        var op = host.Runtime.Scenes.LoadSceneAsync("city");
        Assert.False(op.IsDone);
        host.Step();
        Assert.False(op.IsDone);
        Assert.Empty(journal); // still building: nothing awake yet
        // Steps until the load reports done, with 10 as the limit, so a load that never ends fails
        // at the next assertion.
        host.RunUntil(() => op.IsDone, 10);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.True(host.Runtime.Scenes.IsLoaded("city"));
        Assert.Equal(new[] { "first", "second" }, op.Scene!.RootObjects.Select(r => r.Name));
        // Configure runs during the build, before the delayed Awake, so the recorder's first calls
        // reach the shared journal.
        Assert.Equal(new[] { "s.Awake", "s.OnEnable", "s.Start" }, journal.Take(3));

        Assert.Throws<KeyNotFoundException>(() => host.Runtime.Scenes.LoadSceneAsync("atlantis"));

        // Unloading tears the scene down within the call: OnDestroy is in the journal without
        // another step.
        host.Runtime.Scenes.UnloadScene("city");
        Assert.False(host.Runtime.Scenes.IsLoaded("city"));
        Assert.Contains("s.OnDestroy", journal);

        // The yield splits the build over frames: "first" exists before "second", which also gives
        // the order of the root objects checked above.
        System.Collections.IEnumerator BuildCity(Scene scene)
        {
            new GameObject("first");
            yield return 0.5f;
            Configure(new GameObject("second").AddComponent<Recorder>(), "s");
        }
    }

    [Fact]
    public void Dont_destroy_on_load_survives_the_unload_of_its_scene()
    {
        host.Scenes.Register("menu", _ =>
        {
            new GameObject("keeper");
            new GameObject("temp");
        });
        host.LoadScene("menu");
        var keeper = GameObject.Find("keeper")!;
        // Moves the object into the persistent scene, so unloading "menu" takes "temp" but leaves
        // "keeper".
        EngineObject.DontDestroyOnLoad(keeper);
        host.Runtime.Scenes.UnloadScene("menu");
        Assert.False(keeper.IsDestroyed);
        Assert.Equal(SceneManager.PersistentSceneName, keeper.Scene.Name);
        Assert.Null(GameObject.Find("temp"));
    }

    [Fact]
    public void Exceptions_in_callbacks_are_reported_and_do_not_stop_the_others()
    {
        // Faults are collected in host.Errors while this is false, so the frame can go on to the
        // second object.
        host.ThrowOnGameException = false;
        var go = new GameObject("a");
        Add(go, "a").OnUpdate = _ => throw new InvalidOperationException("boom");
        Add(new GameObject("b"), "b");
        host.Step();
        Assert.Contains("b.Update", journal);
        Assert.Single(host.Errors);
        // The faulty behaviour is still enabled and throws again in the next frame; this time Step
        // passes it on wrapped in a GameException.
        host.ThrowOnGameException = true;
        Assert.Throws<GameException>(() => host.Step());
    }

    /// <summary>
    /// Has no behaviour of its own; it only gives the lookups a type to search for.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }
}
