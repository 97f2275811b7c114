/*
 * Covers the ways a drive can build a road or city and move the player's truck there: the tour
 * shortcut, and the path controller's methods called directly. The tests start from a running
 * drive, trigger one build, run frames until its task or flag reports the end, and then compare
 * the saved city, the loaded path and the truck's position. Refused and out-of-range requests are
 * checked for leaving the current state alone.
 */
using System.Numerics;
using Tarnwick.Menu;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game.Tests.scenes;

public class TourShortcutTests
{
    [Fact]
    public void A_tour_builds_a_road_to_a_neighbour_behind_the_loading_screen_and_moves_the_truck_there()
    {
        using var rig = new DrivingRig();
        var game = rig.StartDriving();
        var from = rig.Save.general.CurrentCity;
        var tour = rig.Runtime.Scenes.FindObjectOfType<TourShortcut>(includeInactive: false)!;
        var screen = rig.Runtime.Scenes.FindObjectOfType<LoadingScreen>(includeInactive: true)!;

        var task = tour.Tour();
        var seen = new List<float>();
        rig.RunUntil(() =>
        {
            // The screen is sampled only while the task runs, because it may already be hidden in
            // the frame that completes it.
            if (!task.IsCompleted)
            {
                Assert.True(rig.Loader.IsLoadingScreenShown);
                seen.Add(screen.Progress);
            }
            return task.IsCompleted;
        }, 2_000, "The tour's road");
        Assert.True(task.IsCompletedSuccessfully);
        rig.Frames(3);

        var to = rig.Save.general.CurrentCity;
        Assert.NotEqual(from, to);
        // A road is stored once with its two cities in either order, so both directions count as a
        // match.
        Assert.Contains(game.pathController.paths, p => (p.city1.name, p.city2.name) == (from, to) || (p.city1.name, p.city2.name) == (to, from));
        Assert.True(game.pathController.PathLoaded);
        Assert.False(rig.Loader.IsLoadingScreenShown);
        // The bar moved through the build rather than jumping from empty to full.
        Assert.Contains(seen, p => p > 0.05f && p < 0.95f);
        var truckBase = game.pathController.GetTruckBaseInCity(game.pathController.GetCityByName(to)!).Position;
        Assert.True(Vector3.Distance(truckBase with { Y = 0 }, game.player.PlayerTransform!.Position with { Y = 0 }) < 0.5f);
    }

    [Fact]
    public void A_tour_asked_for_while_a_hauls_road_is_built_is_not_taken_and_the_haul_starts_as_usual()
    {
        using var rig = new DrivingRig();
        var game = rig.StartDriving();
        var from = rig.Save.general.CurrentCity;
        var tour = rig.Runtime.Scenes.FindObjectOfType<TourShortcut>(includeInactive: false)!;
        var missions = (MissionController)game.missionController!;
        rig.RunUntil(() => rig.Menu is not null, 100, "The menu scene");
        game.PlayerEnteredMissionTriggerInCity(from);
        rig.RunUntil(() => game.MissionMenuController is { IsOpen: true }, 200, "The offer list");
        rig.Frames(2);
        // Focus is cleared first so that the Down key starts from no selection, and Enter then
        // accepts an offer by keyboard alone.
        UISystem.Current.Focus(null);
        rig.Tap(Key.Down);
        rig.Tap(Key.Enter);
        Assert.True(missions.instantiatingPath);

        var refused = tour.Tour();

        // A refused tour hands back a task that is already complete, so no frame has to run before
        // this check.
        Assert.True(refused.IsCompleted);
        Assert.False(tour.IsTouring);
        rig.RunUntil(() => !missions.instantiatingPath, 3_000, "The haul's road");
        rig.Frames(3);
        Assert.Equal(from, rig.Save.general.CurrentCity);
        Assert.NotNull(missions.trailer);
        Assert.False(rig.Loader.IsLoadingScreenShown);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Building_a_road_number_outside_the_catalogue_builds_nothing_and_moves_nobody(int number)
    {
        using var rig = new DrivingRig();
        var game = rig.StartDriving();
        rig.Frames(3);
        var at = game.player.PlayerTransform!.Position;
        // int.MaxValue is only a marker: the number of roads is known once the rig exists, and the
        // first index past the end replaces it here. With -1 this tests both edges of the range.
        if (number == int.MaxValue) number = game.pathController.paths.Length;

        var task = game.pathController.InstantiatePathAndTeleportPlayer(number);

        // A bad road number is ignored without an exception, and the task is complete at once.
        Assert.True(task.IsCompletedSuccessfully);
        rig.Frames(3);
        Assert.False(game.pathController.PathLoaded);
        Assert.Equal(at, game.player.PlayerTransform!.Position);
    }

    [Fact]
    public void A_road_or_a_city_of_the_catalogue_is_built_and_the_truck_moved_onto_its_truck_base()
    {
        using var rig = new DrivingRig();
        var game = rig.StartDriving();
        var controller = game.pathController;

        var road = controller.paths[3];
        rig.Run(controller.InstantiatePathAndTeleportPlayer(road));
        rig.Frames(3);
        Assert.True(controller.PathLoaded);
        Assert.True(Near(controller.GetTruckBaseInCity(road.city1).Position, game.player.PlayerTransform!.Position));

        rig.Run(controller.InstantiateCityAndTeleportPlayer(5));
        rig.Frames(3);
        Assert.True(Near(controller.GetTruckBaseInCity(controller.cities[5]).Position, game.player.PlayerTransform!.Position));

        var outside = controller.InstantiateCityAndTeleportPlayer(controller.cities.Length);
        // Unlike a road number, a city index past the end faults the task; GetBaseException
        // unwraps the AggregateException around the cause.
        Assert.IsType<IndexOutOfRangeException>(outside.Exception?.GetBaseException());
    }

    /// <summary>
    /// Height is dropped because the truck's origin need not lie level with the truck base; only
    /// the ground distance counts.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a with { Y = 0 }, b with { Y = 0 }) < 0.5f;
}
