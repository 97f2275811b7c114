/*
 * Checks that the object pool reuses what it built, keeps stored objects asleep, and reports bad
 * registrations by name. The constructor registers a car template in a headless host; its builder
 * counts the objects built and attaches a Recorder that writes lifecycle calls to the journal.
 * Tests then register a pool kind, acquire and release objects, and compare the count, the journal
 * and the kind's figures. Kinds are registered directly, through the AssetLoader, or from JSON
 * text.
 */
using System.Numerics;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Tests.Runtime;

namespace Tarnwick.Platform.Tests.Assets;

public class ObjectPoolTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ObjectPool pool;
    private readonly List<string> journal = new();
    /// <summary>
    /// Raised by the template builders, so it tells a newly built object from one taken out of the
    /// store.
    /// </summary>
    private int built;

    public ObjectPoolTests()
    {
        host.Templates.Register("traffic/car", root =>
        {
            built++;
            root.AddComponent(new Recorder { Journal = journal, Id = "car" });
        });
        // Read only after the host has been constructed in its field initializer, so the tests use
        // the pool that is current for this host.
        pool = ObjectPool.Current;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void After_prewarm_acquiring_and_releasing_creates_no_new_object()
    {
        pool.Register("car", "traffic/car", prewarm: 3);
        Assert.Equal(3, built);

        // ToList runs the query once and holds the result; a lazy query would acquire again each
        // time it was enumerated.
        var cars = Enumerable.Range(0, 3).Select(i => pool.Acquire("car", new Vector3(i, 0, 5), Quaternion.Identity)).ToList();
        foreach (var car in cars) pool.Release(car);
        var again = Enumerable.Range(0, 3).Select(_ => pool.Acquire("car", Vector3.Zero, Quaternion.Identity)).ToList();

        Assert.Equal(3, built);
        // Compared as sets, since the order in which stored objects come back does not matter.
        Assert.Equal(cars.ToHashSet(), again.ToHashSet());
        Assert.Equal(3, pool.GetKind("car").InUse);

        pool.Acquire("car", Vector3.Zero, Quaternion.Identity); // a fourth: the pool grows
        Assert.Equal(4, built);
        Assert.Equal(4, pool.GetKind("car").Created);
    }

    [Fact]
    public void Stored_objects_sleep_until_acquired_and_wake_at_the_requested_pose()
    {
        pool.Register("car", "traffic/car", prewarm: 1);
        // Prewarming has built the car, yet not even Awake may run before the first Acquire.
        Assert.Empty(journal);

        var rotation = Rotations.Yaw(90);
        var car = pool.Acquire("car", new Vector3(10, 0, 20), rotation);
        Assert.Equal(new[] { "car.Awake", "car.OnEnable" }, journal);
        Assert.True(car.ActiveInHierarchy);
        Assert.Null(car.Transform.Parent);
        Assert.Equal(new Vector3(10, 0, 20), car.Transform.Position);
        // The dot product of two equal unit quaternions is 1, so this allows for rounding only.
        Assert.True(Quaternion.Dot(rotation, car.Transform.Rotation) > 0.99999f);

        pool.Release(car);
        Assert.False(car.ActiveSelf);
        Assert.Equal("car.OnDisable", journal[^1]);
        // Were the second release stored too, Available would be 2 and one car could be handed to
        // two users.
        pool.Release(car); // twice: nothing more
        Assert.Equal(1, pool.GetKind("car").Available);
    }

    [Fact]
    public void Stored_objects_survive_the_unload_of_the_scene_they_were_used_in()
    {
        host.Scenes.Register("road", _ => { });
        host.LoadScene("road");
        // Road is the active scene while the car is created, used and stored, so its unload would
        // show whether the stored car depends on it.
        host.Runtime.Scenes.SetActiveScene(host.Runtime.Scenes.GetScene("road")!);
        pool.Register("car", "traffic/car", prewarm: 1);
        var car = pool.Acquire("car", Vector3.Zero, Quaternion.Identity);
        pool.Release(car);
        host.Runtime.Scenes.UnloadScene("road");
        Assert.False(car.IsDestroyed);
        // Being undestroyed is not enough: the pool must still know the car and hand out the same
        // one.
        Assert.Same(car, pool.Acquire("car", Vector3.One, Quaternion.Identity));
    }

    [Fact]
    public void A_stored_object_destroyed_from_outside_is_replaced()
    {
        pool.Register("car", "traffic/car", prewarm: 1);
        var car = pool.Acquire("car", Vector3.Zero, Quaternion.Identity);
        pool.Release(car);
        // This goes behind the pool's back, so its store still refers to a dead object that
        // Acquire has to pass over.
        EngineObject.DestroyImmediate(car);
        var next = pool.Acquire("car", Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(car, next);
        Assert.False(next.IsDestroyed);
    }

    [Fact]
    public void A_pool_registered_through_the_loader_naming_a_missing_template_fails_naming_both()
    {
        var loader = AssetLoader.Of(host.Runtime);
        // Gives the failing lookup below a near address to suggest, and counts its builds for the
        // Reserve check.
        loader.RegisterTemplate("traffic/sedan", _ => built++);

        var e = Assert.Throws<KeyNotFoundException>(() => loader.RegisterPool("limousine", "traffic/limousine"));
        Assert.Contains("'limousine'", e.Message);
        Assert.Contains("'traffic/limousine'", e.Message);
        Assert.Contains("'traffic/sedan'", e.Message); // the nearest address, as a hint
        // The failed registration must leave nothing behind under that name.
        Assert.False(pool.HasKind("limousine"));

        loader.RegisterPool("sedan", "traffic/sedan");
        pool.Reserve("sedan", 2);
        // Reserve tops the store up to a number and does not add to it: two calls with 2 build two
        // objects, not four.
        pool.Reserve("sedan", 2);
        Assert.Equal(2, built);
    }

    [Fact]
    public void Acquiring_an_unknown_pool_names_it()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => pool.Acquire("bus", Vector3.Zero, Quaternion.Identity));
        Assert.Contains("'bus'", e.Message);
    }

    [Theory]
    [InlineData("{ \"pools\": [ { \"name\": \"car\", \"template\": \"traffic/car\", \"prewarm\": -2 } ] }", "pool 'car'", "prewarm")]
    [InlineData("{ \"pools\": [ { \"name\": \"car\", \"template\": \"traffic/van\" } ] }", "pool 'car'", "traffic/van")]
    [InlineData("{ \"pools\": [ { \"template\": \"traffic/car\" } ] }", "pools[0]", "name")]
    [InlineData("{ \"pools\": [ { \"name\": \"car\", \"template\": \"traffic/car\", \"prewarm\": 1.5 } ] }", "pool 'car'", "prewarm")]
    [InlineData("{ \"pools\": { } }", "pools.json", "\"pools\" array")]
    [InlineData("{ \"pools\": [ ", "pools.json", "JSON")]
    public void A_malformed_kind_file_fails_naming_the_file_and_the_entry(string json, string where, string key)
    {
        // Syntax errors, unknown templates and bad values must all surface as InvalidDataException
        // exactly. An entry is named by its pool name, or by its index, as in pools[0], when the
        // name itself is missing.
        var e = Assert.Throws<InvalidDataException>(() => pool.LoadKindsFromJson(json, "pools.json"));
        Assert.Contains("pools.json", e.Message);
        Assert.Contains(where, e.Message);
        Assert.Contains(key, e.Message);
    }

    [Fact]
    public void A_kind_file_registers_and_prewarms_every_kind()
    {
        // The van entry gives no prewarm, which counts as zero, so both builds counted below are
        // cars.
        host.Templates.Register("traffic/van", _ => built++);
        pool.LoadKindsFromJson("{ \"pools\": [ { \"name\": \"car\", \"template\": \"traffic/car\", \"prewarm\": 2 }, { \"name\": \"van\", \"template\": \"traffic/van\" } ] }", "pools.json");
        Assert.Equal(2, pool.GetKind("car").Available);
        Assert.Equal(0, pool.GetKind("van").Available);
        Assert.Equal(2, built);
    }
}
