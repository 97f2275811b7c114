/*
 * Tests AssetLoader on a headless host: registering templates and scenes, creating instances
 * within a frame budget, loading and unloading scenes, releasing, and reporting failures. A test
 * registers an address, asks for it, gets a handle back, and steps the host so the loader can do
 * the work; requests for unknown addresses fail without a step. Templates with a preparation also
 * need WaitForPreparations before the step, because that work runs on another thread. The budget
 * tests replace the loader's clock with a counter that the builders advance, so their results
 * don't depend on the machine.
 */
using System.Numerics;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tests.Assets;

public class AssetLoaderTests : IDisposable
{
    /// <summary>
    /// Must exist before the constructor body reads AssetLoader.Current; field initialisers run
    /// first, which guarantees it.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly AssetLoader loader;
    /// <summary>
    /// The thread that builds the test class; callbacks, continuations and preparations are
    /// compared with it.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    /// <summary>
    /// The loader's clock in milliseconds. It stands still unless a builder adds to it.
    /// </summary>
    private double now;

    public AssetLoaderTests()
    {
        loader = AssetLoader.Current;
        // Creation cost is counted, not measured: each builder advances this clock by its cost.
        loader.TimeSource = () => now;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The counts fit a budget of 4 ms: four creations of 1 ms fill it, a third of 1.5 ms would
    /// reach 4.5, and a fourteenth of 0.3 ms would reach 4.2.
    /// </summary>
    [Theory]
    [InlineData(1.0, 4)]
    [InlineData(1.5, 2)]
    [InlineData(0.3, 13)]
    public void Many_instantiations_spread_over_frames_within_the_budget_and_complete_on_the_main_thread(double costMs, int perFrame)
    {
        loader.RegisterTemplate("piece/straight60", root =>
        {
            now += costMs;
            new GameObject("lane", root.Transform);
        });
        // ToList makes the 150 requests once; left lazy, each later pass over the handles would
        // request them again.
        var handles = Enumerable.Range(0, 150).Select(i => loader.InstantiateAsync("piece/straight60", new Vector3(i, 0, 0), Quaternion.Identity)).ToList();
        var callbackThreads = new List<int>();
        foreach (var h in handles) h.Completed += _ => callbackThreads.Add(Environment.CurrentManagedThreadId);
        int? awaitThread = null;
        // Runs up to its first unfinished await and returns, so its continuations are already
        // waiting when the frames start.
        var awaited = AwaitAll();

        var frames = 0;
        while (handles.Any(h => !h.IsDone))
        {
            host.Step();
            frames++;
            // The small tolerance absorbs rounding from adding costs such as 0.3 many times.
            Assert.True(loader.LastFrameMilliseconds <= loader.FrameBudgetMilliseconds + 1e-9, $"frame {frames} used {loader.LastFrameMilliseconds} ms");
            Assert.True(loader.LastFrameCreations <= perFrame);
            // Stops the test if the loader makes no progress, instead of looping for ever.
            Assert.True(frames < 1000);
        }
        // The last handle may be done before the awaiting method has resumed, so the host gets
        // some further steps.
        host.RunUntil(() => awaited.IsCompleted, 5);

        // This demands full frames as well as capped ones: 150 objects take 38 frames at 4 each,
        // 75 at 2 and 12 at 13.
        Assert.Equal((int)Math.Ceiling(150.0 / perFrame), frames);
        Assert.All(handles, h => Assert.Equal(AssetStatus.Succeeded, h.Status));
        Assert.Equal(150, callbackThreads.Count);
        Assert.All(callbackThreads, t => Assert.Equal(mainThread, t));
        Assert.Equal(mainThread, awaitThread);
        // The last handle holds the object asked for at x = 149, so spreading the work doesn't mix
        // up requests and results.
        Assert.Equal(new Vector3(149, 0, 0), handles[149].Result!.Transform.Position);
        Assert.Equal(150, loader.TrackedInstanceCount);

        async Task AwaitAll()
        {
            foreach (var h in handles) await h;
            awaitThread = Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>
    /// At 9 ms each object overruns the budget alone. The first creation of a frame goes ahead
    /// regardless, or the queue would stall, and the second waits for the next frame.
    /// </summary>
    [Fact]
    public void An_object_dearer_than_the_budget_still_gets_made_one_per_frame()
    {
        loader.RegisterTemplate("city/props", _ => now += 9);
        var a = loader.InstantiateAsync("city/props");
        var b = loader.InstantiateAsync("city/props");
        host.Step();
        Assert.True(a.Succeeded);
        Assert.False(b.IsDone);
        host.Step();
        Assert.True(b.Succeeded);
    }

    [Theory]
    [InlineData("piece/nowhere")]
    [InlineData("city/Moscow")] // a scene, not a template
    public void Instantiating_an_unknown_address_fails_its_handle_naming_the_address(string address)
    {
        // Registered as a scene in both cases, so the second address is known to the loader but is
        // of the wrong kind for InstantiateAsync.
        loader.RegisterScene("city/Moscow", _ => { });
        var handle = loader.InstantiateAsync(address);
        AssetHandle<GameObject>? seen = null;
        handle.Completed += h => seen = h; // registered after the failure: still called

        // No frame has been stepped: the handle fails within the request itself.
        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Same(handle, seen);
        Assert.Null(handle.Result);
        Assert.Contains($"'{address}'", handle.OperationException!.Message);
        // GetResult rethrows the stored exception itself, where Wait or Result would wrap it in an
        // AggregateException.
        var thrown = Assert.Throws<KeyNotFoundException>(() => handle.Task.GetAwaiter().GetResult());
        Assert.Contains(address, thrown.Message);
    }

    /// <summary>
    /// One entry for each way of registering tried here: template, scene, picture and template with
    /// preparation. Addresses are unique across these kinds, so each must collide with the template
    /// the test registers first.
    /// </summary>
    public static TheoryData<string, Action<AssetLoader, string>> SecondRegistrations => new()
    {
        { "piece/curve60", (l, a) => l.RegisterTemplate(a, _ => { }) },
        { "piece/curve60", (l, a) => l.RegisterScene(a, _ => { }, sceneName: "elsewhere") },
        { "piece/curve60", (l, a) => l.RegisterPicture(a, Texture.Checker(4, 2, Color.White, Color.Black)) },
        { "piece/curve60", (l, a) => l.RegisterTemplate(a, () => 1, (_, _) => { }) },
    };

    [Theory]
    [MemberData(nameof(SecondRegistrations))]
    public void Registering_an_address_twice_throws_naming_both_registrations_and_keeps_the_first(string address, Action<AssetLoader, string> again)
    {
        var built = 0;
        loader.RegisterTemplate(address, _ => built++);
        var error = Assert.Throws<InvalidOperationException>(() => again(loader, address));

        Assert.Contains($"'{address}'", error.Message);
        // Both sides by file and member: the first here, the second inside the table's lambda.
        Assert.Matches(@"first by AssetLoaderTests\.cs:\d+ \(Registering_an_address_twice_throws_naming_both_registrations_and_keeps_the_first\)", error.Message);
        // The member is left open here because the second call is written in the data property,
        // not in the test method.
        Assert.Matches(@"again by AssetLoaderTests\.cs:\d+ \(", error.Message);
        // With the address removed, no slash may remain, so the message gives the bare file name
        // and not its directories.
        Assert.DoesNotContain("/", error.Message.Replace(address, ""));
        loader.InstantiateAsync(address);
        host.Step();
        // The first builder still answers for the address after the refused registration.
        Assert.Equal(1, built);
    }

    [Fact]
    public void Two_addresses_that_would_share_a_scene_name_are_refused_naming_both()
    {
        // A scene is named after the last part of its address, so both of these would be called
        // Moscow.
        loader.RegisterScene("city/Moscow", _ => { });
        var error = Assert.Throws<InvalidOperationException>(() => loader.RegisterScene("menu/Moscow", _ => { }));
        Assert.Contains("Scene 'Moscow'", error.Message);
        Assert.Contains("'city/Moscow' by AssetLoaderTests.cs:", error.Message);
        Assert.Contains("'menu/Moscow' by AssetLoaderTests.cs:", error.Message);
        // The refused address must not stay behind half registered.
        Assert.False(loader.Contains("menu/Moscow"));
    }

    /// <summary>
    /// Nearness is counted in edits. The swapped letters cost 2, against 3 to reach straight400. A
    /// capital P costs 1, so lookup respects case. For city/Moskow the template city/Moskowa is 1
    /// edit away and the scene city/Mosco 2, yet the scene is named because a scene was asked for.
    /// </summary>
    [Theory]
    [InlineData("piece/straigth100", "piece/straight100")] // swapped letters
    [InlineData("piece/straight10", "piece/straight100")]
    [InlineData("Piece/curve60", "piece/curve60")]
    [InlineData("city/Moskow", "city/Mosco")] // a scene is asked for: the nearest scene, though a template is nearer
    public void An_unknown_address_names_the_nearest_registered_one_of_its_kind(string asked, string nearest)
    {
        loader.RegisterTemplate("piece/straight100", _ => { });
        loader.RegisterTemplate("piece/straight400", _ => { });
        loader.RegisterTemplate("piece/curve60", _ => { });
        loader.RegisterTemplate("city/Moskowa", _ => { });
        loader.RegisterScene("city/Mosco", _ => { });
        // The two calls return different handle types; the cast to their common base lets one
        // expression hold either.
        var handle = asked.StartsWith("city/", StringComparison.Ordinal) ? (AssetHandle)loader.LoadSceneAsync(asked) : loader.InstantiateAsync(asked);

        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.IsType<KeyNotFoundException>(handle.OperationException);
        Assert.Contains($"'{asked}'", handle.OperationException!.Message);
        Assert.EndsWith($"The nearest registered address is '{nearest}'.", handle.OperationException.Message);
    }

    /// <summary>
    /// From kitten to sitting: k to s, e to i, add g. From flaw to lawn: drop f, add n. The empty
    /// text costs the length of the other one.
    /// </summary>
    [Theory]
    [InlineData("", "abc", 3)]
    [InlineData("kitten", "sitting", 3)]
    [InlineData("flaw", "lawn", 2)]
    [InlineData("same", "same", 0)]
    public void Edit_distance_counts_single_character_edits(string a, string b, int distance)
    {
        Assert.Equal(distance, AssetLoader.EditDistance(a, b));
        // Swapping the arguments must not change the distance.
        Assert.Equal(distance, AssetLoader.EditDistance(b, a));
    }

    [Fact]
    public void A_scene_loads_additively_under_the_city_name_and_unloads_through_its_handle_the_next_frame()
    {
        // Lives outside the loaded scene; finding it afterwards shows that the load added to the
        // world instead of replacing it.
        new GameObject("driving scene object");
        loader.RegisterScene("city/Moscow", scene => new GameObject("City Moscow"));
        var handle = loader.LoadSceneAsync("city/Moscow");
        Assert.True(host.RunUntil(() => handle.IsDone, 10));

        var scene = handle.Result!;
        Assert.Equal("Moscow", scene.Name);
        Assert.True(scene.IsLoaded);
        Assert.Equal("City Moscow", Assert.Single(scene.GetRootGameObjects()).Name);
        Assert.NotNull(GameObject.Find("driving scene object"));

        // The unload is just requested here. The scene stays loaded until the next step, which
        // also completes the task and releases the handle.
        var unloaded = loader.UnloadSceneAsync(handle);
        Assert.True(scene.IsLoaded); // not at once
        host.Step();
        Assert.True(unloaded.IsCompleted);
        Assert.False(scene.IsLoaded);
        Assert.Null(GameObject.Find("City Moscow"));
        Assert.True(handle.IsReleased);
    }

    /// <summary>
    /// Both loads produce a scene called Kazan, so the name can't tell them apart: the unload has
    /// to go by the handle.
    /// </summary>
    [Fact]
    public void Unloading_one_of_two_loads_of_the_same_city_leaves_the_other()
    {
        loader.RegisterScene("city/Kazan", scene => new GameObject("City Kazan"));
        var first = loader.LoadSceneAsync("city/Kazan");
        var second = loader.LoadSceneAsync("city/Kazan");
        Assert.True(host.RunUntil(() => first.IsDone && second.IsDone, 10));
        _ = loader.UnloadSceneAsync(second);
        host.Step();
        Assert.True(first.Result!.IsLoaded);
        Assert.False(second.Result!.IsLoaded);
        Assert.NotNull(GameObject.Find("City Kazan"));
    }

    [Fact]
    public void Unloading_before_the_load_finished_unloads_once_it_has()
    {
        loader.RegisterScene("city/Omsk", scene => new GameObject("City Omsk"));
        var handle = loader.LoadSceneAsync("city/Omsk");
        // Requested before any frame has run, so the load is still pending. It is not cancelled:
        // the handle succeeds first and the scene is then unloaded.
        var unloaded = loader.UnloadSceneAsync(handle);
        host.RunFrames(3);
        Assert.True(handle.Succeeded);
        Assert.True(unloaded.IsCompleted);
        Assert.False(handle.Result!.IsLoaded);
        Assert.Null(GameObject.Find("City Omsk"));
    }

    [Fact]
    public void Releasing_destroys_tracked_instances_and_ignores_others()
    {
        loader.RegisterTemplate("piece/curve60", _ => { });
        var handle = loader.InstantiateAsync("piece/curve60");
        host.Step();
        var piece = handle.Result!;
        var stranger = new GameObject("stranger");

        Assert.False(loader.ReleaseInstance(stranger));
        Assert.True(loader.ReleaseInstance(piece));
        // Tracking ends with the first release, while the object itself may live until the next
        // step. A second release therefore reports false.
        Assert.False(loader.ReleaseInstance(piece)); // no longer tracked
        host.Step();
        Assert.True(piece.IsDestroyed);
        Assert.False(stranger.IsDestroyed);
        Assert.Equal(0, loader.TrackedInstanceCount);
    }

    [Fact]
    public void Releasing_a_pending_instantiation_cancels_it()
    {
        loader.RegisterTemplate("piece/straight100", _ => { });
        var handle = loader.InstantiateAsync("piece/straight100");
        // Unlike a pending scene load, a pending instantiation is dropped: the handle ends as
        // Failed and no object appears.
        loader.Release(handle);
        host.Step();
        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Null(GameObject.Find("piece/straight100"));
        Assert.Equal(0, loader.TrackedInstanceCount);
    }

    [Fact]
    public void A_builder_that_throws_fails_the_handle_and_leaves_nothing_behind()
    {
        loader.RegisterTemplate("piece/broken", root =>
        {
            // Made before the throw, so the loader has a partly built object to clear away: the
            // root, named after the address, and this child.
            new GameObject("half", root.Transform);
            throw new InvalidOperationException("no lanes");
        });
        var handle = loader.InstantiateAsync("piece/broken");
        host.Step();
        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Contains("piece/broken", handle.OperationException!.Message);
        Assert.Null(GameObject.Find("piece/broken"));
        Assert.Null(GameObject.Find("half"));
    }

    /// <summary>
    /// Three requests for one address share a single preparation, and its result, 400, is handed to
    /// the build step of each instance.
    /// </summary>
    [Fact]
    public void Preparation_runs_once_off_the_main_thread_and_feeds_every_build()
    {
        var prepareThreads = new List<int>();
        loader.RegisterTemplate("piece/straight400",
            () =>
            {
                // The list is filled on another thread than the one that reads it, hence the lock.
                lock (prepareThreads) prepareThreads.Add(Environment.CurrentManagedThreadId);
                return 400f;
            },
            (root, length) => root.Transform.LocalScale = new Vector3(1, 1, length));
        var handles = Enumerable.Range(0, 3).Select(_ => loader.InstantiateAsync("piece/straight400")).ToList();
        // Without this the two frames might pass before the other thread has finished, and the
        // handles would still be open.
        loader.WaitForPreparations();
        host.RunFrames(2);
        Assert.All(handles, h => Assert.True(h.IsDone));

        Assert.All(handles, h => Assert.Equal(400f, h.Result!.Transform.LocalScale.Z));
        // Single checks that the preparation ran once and yields its thread, which must not be the
        // main one.
        Assert.NotEqual(mainThread, Assert.Single(prepareThreads));
    }

    [Fact]
    public void A_failing_preparation_fails_the_request_and_a_later_one_tries_again()
    {
        var attempts = 0;
        // Throws on the first attempt and returns 2 on the second, so the second request can
        // succeed just if the failure was not kept.
        loader.RegisterTemplate("piece/json", () => ++attempts == 1 ? throw new FormatException("bad piece file") : attempts, (_, _) => { });
        var first = loader.InstantiateAsync("piece/json");
        loader.WaitForPreparations();
        host.Step();
        Assert.Equal(AssetStatus.Failed, first.Status);
        // The handle's message carries both the cause and the address, so a broken piece can be
        // traced from the error alone.
        Assert.Contains("bad piece file", first.OperationException!.Message);
        Assert.Contains("piece/json", first.OperationException.Message);

        var second = loader.InstantiateAsync("piece/json");
        loader.WaitForPreparations();
        host.Step();
        Assert.True(second.Succeeded);
    }
}
