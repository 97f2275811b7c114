using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Storage;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests.Autoplay;

/// <summary>The auto player on the whole game from its first start, traffic on, on the fixed-step headless host.</summary>
[Collection(AllocationCollection.Name)]
public sealed class AutoPlayerTests(ITestOutputHelper output)
{
    private sealed record Snapshot(int Objects, int PooledCars, int Colliders, int Bodies);

    private static int Subtree(Tarnwick.Platform.Runtime.Transform t, Func<Tarnwick.Platform.Runtime.GameObject, int> count)
    {
        var n = count(t.GameObject);
        for (var i = 0; i < t.ChildCount; i++) n += Subtree(t.GetChild(i), count);
        return n;
    }

    [Fact]
    public void Five_hauls_in_a_row_leave_the_world_flat_and_the_books_balanced()
    {
        using var rig = new DrivingRig();
        PlayerKeys.Of(rig.Runtime).BeginsInputFrame = true;
        rig.Open(MenuScene.SceneName);
        var player = rig.Add<AutoPlayer>("auto player", p => p.hauls = 5);
        var after = new List<Snapshot>();
        // The destination city is built anew after each delivery, and cities differ in size: what is
        // counted is everything outside the built world.
        player.HaulFinished.Add(_ =>
        {
            var paths = rig.Game.pathController;
            var city = paths.pathInstantiator.GetCityNavAnchor(paths.GetCityByName(rig.Save.general.CurrentCity)!);
            var world = paths.pathInstantiator.SegmentAnchors.Select(a => a.Transform).Append(city.Transform).Distinct().ToList();
            // A bump's dust puff lives 0.6 s: one may still fly when a haul ends, and it is no leftover.
            world.AddRange(Tarnwick.Platform.Runtime.EngineObject.FindObjectsOfType<Tarnwick.Vehicles.ContactPuff>().Select(p => p.Transform));
            after.Add(new Snapshot(
                ObjectCount.Objects(rig.Runtime) - world.Sum(t => Subtree(t, _ => 1)),
                ObjectPool.Of(rig.Runtime).Kinds.Sum(k => k.Created),
                ObjectCount.Colliders(rig.Runtime) - world.Sum(t => Subtree(t, go => go.GetComponents<Tarnwick.Platform.Physics.Collider>().Count())),
                // Cars driving at that moment are the pool's, counted above, not bodies left behind.
                ObjectCount.Bodies(rig.Runtime) - CarSpawner.Instance!.spawnedObjects.Count));
        });

        rig.RunUntil(() => player.IsDone, 5 * 90_000, "Five hauls", () => $"{player.CurrentStage}: {player.Driver?.Message}");
        foreach (var r in player.Records) output.WriteLine(r.ToString());

        Assert.Null(player.Failure);
        Assert.Equal(5, player.Records.Count);
        Assert.All(player.Records, r => Assert.True(r.Delivered, r.ToString()));
        // The interstitials at the mission zone came up and were closed as a player closes them.
        Assert.True(player.AdsClosed > 0);
        // The first haul fills the pools and meets the first trailer; from the second on nothing grows.
        Assert.All(after.Skip(2), s => Assert.Equal(after[1], s));

        var general = rig.Save.general;
        var booked = player.Records.Sum(r => r.Reward);
        var spent = player.Records.Sum(r => r.Spent);
        Assert.Equal(booked - spent, general.Money);
        for (var i = 1; i < player.Records.Count; i++) Assert.Equal(player.Records[i - 1].MoneyAfter - player.Records[i].Spent + player.Records[i].Reward, player.Records[i].MoneyAfter);
        var saved = new KeyValueFile(rig.Folder.Path, SaveStore.DefaultFileName);
        saved.Load();
        Assert.Equal((booked - spent, 5, player.Records[^1].To), (saved.GetInt("money", -1), saved.GetInt("deliveredCargo", -1), saved.GetString("currentCity", "")));
    }
}
