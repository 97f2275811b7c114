/*
 * Checks the life cycle of Singleton components on a headless host: registration of the first
 * instance, survival of scene unloads, removal of duplicates and clearing on destruction. Small
 * nested behaviours record which of their steps ran. The tests read those records before or after
 * stepping frames, depending on whether the effect is expected at creation or later.
 */
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;
using Tarnwick.Utils;

namespace Tarnwick.Game.Tests.core;

public class SingletonTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Hub : Singleton<Hub>
    {
        public int Starts;
        public override void Start() => Starts++;
    }

    private sealed class Store : Singleton<Store>
    {
        public bool OwnStepRan;
        public bool WasDuplicate;

        public override void Awake()
        {
            // The base step must come first, because IsDuplicate is read below and depends on its
            // check for an existing instance.
            base.Awake();
            // Own creation steps run even when the base step found an existing instance.
            OwnStepRan = true;
            WasDuplicate = IsDuplicate;
        }
    }

    private sealed class Sibling : Behaviour
    {
        public bool Started;
        public override void Start() => Started = true;
    }

    [Fact]
    public void First_instance_registers_and_survives_scene_unloads()
    {
        AssetLoader.Of(host.Runtime).RegisterScene("menu", _ => new GameObject("hub").AddComponent<Hub>());
        host.LoadScene("menu");
        var hub = Hub.Instance;
        Assert.NotNull(hub);
        host.Runtime.Scenes.UnloadScene("menu");
        // A frame passes after the unload, so destruction put off until then would show in the
        // checks below.
        host.Step();
        Assert.Same(hub, Hub.Instance);
        Assert.False(hub!.IsDestroyed);
        Assert.Equal(1, hub.Starts);
    }

    [Fact]
    public void A_second_instance_destroys_its_own_object_before_anything_else_of_it_starts()
    {
        var first = new GameObject("first").AddComponent<Hub>();
        var secondObject = new GameObject("second");
        var second = secondObject.AddComponent<Hub>();
        // This component is no singleton. It shows that the whole object goes, including parts
        // added after the duplicate, before their Start runs.
        var sibling = secondObject.AddComponent<Sibling>();
        host.RunFrames(2);
        Assert.Same(first, Hub.Instance);
        Assert.True(secondObject.IsDestroyed);
        Assert.Equal(0, second.Starts);
        Assert.False(sibling.Started);
        Assert.Equal(1, first.Starts);
    }

    [Fact]
    public void A_derived_singleton_runs_its_own_steps_also_as_a_duplicate()
    {
        var first = new GameObject("a").AddComponent<Store>();
        var second = new GameObject("b").AddComponent<Store>();
        // These checks come before any frame is stepped, so Awake has to run inside AddComponent.
        Assert.True(first.OwnStepRan);
        Assert.False(first.WasDuplicate);
        Assert.True(second.OwnStepRan);
        Assert.True(second.WasDuplicate);
        host.Step();
        Assert.Same(first, Store.Instance);
    }

    [Fact]
    public void Instance_clears_when_the_singleton_is_destroyed()
    {
        var hub = new GameObject("hub").AddComponent<Hub>();
        EngineObject.Destroy(hub.GameObject);
        // Instance is read only after a frame, so the test does not demand that it clears within
        // the Destroy call itself.
        host.Step();
        Assert.Null(Hub.Instance);
    }
}
