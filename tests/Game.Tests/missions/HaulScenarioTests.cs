using System.Numerics;
using Tarnwick.Menu;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Ads;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Storage;
using Tarnwick.Platform.UI;
using Tarnwick.Vehicles;

namespace Tarnwick.Game.Tests.Missions;

/// <summary>A whole haul in the real driving and menu scenes, driven by the scripted driver and taken by keyboard.</summary>
public sealed class HaulScenarioTests
{
    [Fact]
    public void A_haul_from_the_zone_to_the_results_and_back_to_free_driving_in_the_destination()
    {
        using var rig = new DrivingRig();
        // No ad cards: they would wait for a close the driver does not give.
        AdSettings.Use(rig.Runtime, AdSettings.Defaults with { Fill = false });
        rig.Runtime.SetService(new DrivingStartOptions { City = "Kaluga" });
        var game = rig.StartDriving();
        rig.RunUntil(() => rig.Menu is not null, 100, "The menu scene");
        var paths = game.pathController;
        var kaluga = paths.GetCityByName("Kaluga")!;
        var tula = paths.GetCityByName("Tula")!;
        // The first offer's destination is the neighbour; the rest are drawn as the game draws them.
        paths.random = new LeadingRandom(Array.IndexOf(paths.cities, tula));
        game.playerInfoController!.random = new Random(7);
        var missions = (MissionController)game.missionController!;
        var offers = game.MissionMenuController!;
        var results = offers.finishMissionMenuController!;
        var events = new EventLog(game.eventDispatcher);
        var moneyBefore = rig.Save.general.Money;
        var truck = game.player.PlayerTransform!.GameObject.GetComponent<VehicleController>()!;
        var driver = rig.Add<ScriptedDriver>("scripted driver", d => d.vehicle = truck);

        var zone = paths.GetStartMissionPointInCity(kaluga).GameObject.GetComponent<Collider>()!;
        Assert.True(driver.StopIn(new HierarchicalGraph([paths.pathInstantiator.GetCityNavAnchor(kaluga)]), zone), driver.Message);
        rig.RunUntil(() => offers.IsOpen, 6_000, "Reaching the mission zone", () => driver.Message);
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        Assert.True(rig.Menu!.mainMenuParentObject!.ActiveSelf);
        Assert.False(rig.Menu.mainPanelCanvas!.GameObject.ActiveSelf);

        // Every button of the list is reached by the arrows; after that, from no focus, the first
        // arrow press reaches the first row and chooses it, and Enter takes it.
        rig.Frames(2);
        Assert.Null(UISystem.Current.Focused);
        Assert.Empty(new FocusWalk(rig.Frame).Unreached());
        UISystem.Current.Focus(null);
        rig.Tap(Key.Down);
        var first = offers.missionEntryComponentsList[0].route!;
        Assert.Same(first, offers.choosenRoute);
        Assert.Same(tula, first.city2);
        rig.Tap(Key.Enter);
        Assert.False(offers.IsOpen);
        rig.RunUntil(() => !missions.instantiatingPath, 3_000, "The road build");
        Assert.True(paths.PathLoaded);
        Assert.False(rig.Loader.IsLoadingScreenShown);
        var trailer = missions.trailer!.GetComponent<TrailerCoupling>()!;
        Assert.Equal(paths.GetTrailerSpawnPointInCity(kaluga).Position, trailer.Transform.Position);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);

        driver.Couple(trailer);
        rig.RunUntil(() => driver.IsDone, 6_000, "Coupling", () => driver.Message);
        Assert.Equal(DriveStatus.Coupled, driver.Status);
        rig.Frames(2);
        Assert.True(missions.IsTrailerAttached);

        var delivery = paths.pathInstantiator.GetCityNavAnchor(tula).endHaulFreight.GameObject.GetComponent<Collider>()!;
        var route = OntoStreet(truck.Transform.Position, paths.pathInstantiator.GetCityNavAnchor(kaluga).center.Position);
        var lanes = LaneRoute.Find(LaneGraph(paths), route[^1], new Vector3(-1f, 0f, 0f), delivery.Transform.Position);
        Assert.NotNull(lanes);
        route.AddRange(lanes);
        // The traffic stays on: the driver slows and stops for the cars on its way.
        Assert.NotNull(CarSpawner.Instance);
        driver.Follow(route, stopRadius: 6f);
        rig.RunUntil(() => results.IsOpen, 30_000, "Driving to the delivery zone", () => driver.Message);
        Assert.True(Vector3.Distance(truck.Transform.Position, delivery.Transform.Position) < 30f, $"results opened at {truck.Transform.Position}");
        Assert.True(trailer.IsAttached);

        var booked = moneyBefore + first.TotalReward();
        Assert.Equal(booked, rig.Save.general.Money);
        var saved = new KeyValueFile(rig.Folder.Path, SaveStore.DefaultFileName);
        saved.Load();
        Assert.Equal((booked, "Tula", 1), (saved.GetInt("money", -1), saved.GetString("currentCity", ""), saved.GetInt("deliveredCargo", -1)));

        Assert.Empty(new FocusWalk(rig.Frame).Unreached());
        UISystem.Current.Focus(results.continueButton);
        rig.Tap(Key.Enter);
        results.continueButton.Press();
        rig.RunUntil(() => events.Events[^1] == "city built", 3_000, "The destination's rebuild");
        Assert.Equal(["entered", "chosen", "attached", "delivered", "finished", "after city", "city built"], events.Events);
        Assert.False(results.IsOpen);
        Assert.False(trailer.IsAttached);
        Assert.False(missions.IsPlayerInMission());
        Assert.Equal(booked, rig.Save.general.Money);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        // The destination stands alone, its mission zone ready for the next haul.
        Assert.NotNull(paths.pathInstantiator.GetCityNavAnchor(tula));
        Assert.Throws<InvalidOperationException>(() => paths.pathInstantiator.GetCityNavAnchor(kaluga));
    }

    // The trailer waits facing the East street: forward, and a right turn onto its lane towards the crossing.
    private static List<Vector3> OntoStreet(Vector3 truck, Vector3 cityCentre)
    {
        const float radius = 12f;
        var pivot = new Vector3(truck.X - radius, 0f, cityCentre.Z + RoadGeometry.LaneOffset + radius);
        Assert.True(truck.Z > pivot.Z, $"the coupled truck at {truck} is too near the street to turn onto it");
        var points = new List<Vector3> { truck };
        for (var i = 0; i <= 6; i++)
        {
            var a = MathF.PI / 2f * i / 6f;
            points.Add(pivot + new Vector3(radius * MathF.Cos(a), 0f, -radius * MathF.Sin(a)));
        }
        return points;
    }

    // The lanes of the built road, joined across the seams between its pieces.
    private static HierarchicalGraph LaneGraph(PathController paths)
    {
        TransitionStitching.StitchTransitions(paths.pathInstantiator.SegmentAnchors, GameLayers.NodeMask);
        return new HierarchicalGraph(paths.pathInstantiator.SegmentAnchors);
    }

    // Answers the first draw as given, then draws as a seeded source does.
    private sealed class LeadingRandom(int first) : Random(11)
    {
        private bool answered;

        public override int Next(int maxValue)
        {
            if (answered) return base.Next(maxValue);
            answered = true;
            return first;
        }
    }
}
