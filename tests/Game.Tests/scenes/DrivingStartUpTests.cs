/*
 * Checks the start-up of the driving scene: when the loading screen lifts, what a failing step
 * leaves behind, and which city and truck the game begins with. The order matters in each case:
 * saved values, start options or a changed catalogue are put in place before the driving scene
 * opens, because the start-up reads them as it runs. The log is part of the result, with no
 * warning for a clean start, one for a repaired save and one error for a failed step.
 */
using System.Numerics;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Game.Tests.scenes;

public class DrivingStartUpTests
{
    [Fact]
    public void Opened_first_the_driving_scene_holds_the_loading_screen_over_a_finished_menu_load_and_lets_go_only_as_it_starts()
    {
        using var rig = new DrivingRig();
        rig.Open(DrivingScene.SceneName);
        var game = rig.Game;
        Assert.True(rig.Loader.IsLoadingScreenShown);
        Assert.False(game.init);

        // Here and in messageAt, -1 means not seen yet.
        long builtAt = -1;
        game.eventDispatcher.StartCityInstantiatedEvent += () => builtAt = rig.Runtime.Clock.FrameCount;
        // The menu scene finishes loading while the start-up still builds the city.
        var menu = rig.Loader.LoadMenu()!;
        rig.RunUntil(() => menu.IsDone, 100, "The menu scene's load");
        Assert.False(game.init);
        Assert.True(rig.Loader.IsLoadingScreenShown, "a finished scene load must not take down a screen the start-up holds");

        var message = game.message!.TMPtext!;
        var expected = TextLocalizer.Current.GetText("takeMissionMessage");
        long messageAt = -1;
        // The condition doubles as a check made each time it is evaluated: the screen must be
        // shown exactly as long as init is false. The wait ends only when the game has started and
        // the message has been seen.
        rig.RunUntil(() =>
        {
            // The condition is evaluated between frames, so one is taken off to match the count
            // that the event handler saw within a frame. If the city is built at count 20, the
            // text must first be found when the counter reads 22, which is stored as 21.
            if (messageAt < 0 && message.Content == expected) messageAt = rig.Runtime.Clock.FrameCount - 1;
            // Never started without the screen released, never released before the start.
            Assert.Equal(!game.init, rig.Loader.IsLoadingScreenShown);
            return game.init && messageAt >= 0;
        }, 1_000, "The start-up and the mission message");

        // Had the event never come, builtAt + 1 would be 0 and the next comparison would say
        // nothing about the order.
        Assert.True(builtAt >= 0);
        Assert.Equal(builtAt + 1, messageAt);
        Assert.True(game.allowShowAd);
        var moscow = game.pathController.GetCityByName(WorldRig.RealCatalogue.DefaultCity)!;
        var truckBase = game.pathController.GetTruckBaseInCity(moscow).Position;
        rig.Frames(3);
        Assert.True(Vector3.Distance(Flat(truckBase), Flat(game.player.PlayerTransform!.Position)) < 0.5f);
        Assert.True(game.player.PlayerTransform!.GameObject.CompareTag(GameLayers.PlayerTag));
        Assert.DoesNotContain(rig.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_start_up_step_that_fails_leaves_the_loading_screen_up_the_game_not_started_and_one_error_line()
    {
        using var rig = new DrivingRig();
        // The menu scene is opened first so that Data.Instance exists and can be emptied before
        // the driving scene uses it.
        rig.Open(MenuScene.SceneName);
        // A catalogue without trucks: the truck spawn, the third step, fails.
        Data.Instance!.trucks = [];
        rig.Open(DrivingScene.SceneName);
        rig.Frames(200);

        Assert.False(rig.Game.init);
        Assert.True(rig.Loader.IsLoadingScreenShown);
        var error = Assert.Single(rig.Log.Entries, e => e.Level >= LogLevel.Error);
        Assert.Contains("did not start", error.Message);
    }

    /// <summary>
    /// Each row spoils one saved value and leaves the other alone, so the default city and truck 0
    /// are expected in both. Exactly one entry at warning level or above may appear.
    /// </summary>
    [Theory]
    [InlineData("currentCity", "Atlantis", "The saved city 'Atlantis' is not in the world")]
    [InlineData("currentTruckIndex", "99", "The saved truck 99 is not in the catalogue")]
    public void A_saved_city_or_truck_the_game_does_not_have_is_replaced_by_the_default_and_repaired_in_the_save(string key, string value, string line)
    {
        using var rig = new DrivingRig();
        SaveStore.Initialize(SaveStore.DefaultFileName);
        if (key == "currentCity") SaveStore.SetString(key, value);
        else SaveStore.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        // The value has to reach the disk before StartDriving, so that the start-up meets it as
        // saved progress.
        Assert.True(SaveStore.SaveToDisk());

        var game = rig.StartDriving();

        var warning = Assert.Single(rig.Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains(line, warning.Message);
        Assert.Equal(WorldRig.RealCatalogue.DefaultCity, rig.Save.general.CurrentCity);
        Assert.Equal(0, rig.Save.carData.CurrentTruckIndex);
        Assert.True(rig.Runtime.Scenes.IsLoaded(WorldRig.RealCatalogue.DefaultCity));
        Assert.NotNull(game.player.PlayerTransform);
    }

    [Fact]
    public void A_start_city_asked_for_starts_there_and_becomes_the_current_city()
    {
        using var rig = new DrivingRig();
        rig.Runtime.SetService(new DrivingStartOptions { City = "Kaluga" });
        var game = rig.StartDriving();
        rig.Frames(3);

        Assert.Equal("Kaluga", rig.Save.general.CurrentCity);
        var truckBase = game.pathController.GetTruckBaseInCity(game.pathController.GetCityByName("Kaluga")!).Position;
        Assert.True(Vector3.Distance(Flat(truckBase), Flat(game.player.PlayerTransform!.Position)) < 0.5f);
    }

    /// <summary>
    /// A null nearest city means that the name is accepted. The last row shows that the check is
    /// case-sensitive, yet still suggests the city whose name differs only in case.
    /// </summary>
    [Theory]
    [InlineData("Kaluga", null)]
    [InlineData("Moskow", "Moscow")]
    [InlineData("kaluga", "Kaluga")]
    public void An_unknown_start_city_is_refused_naming_only_the_nearest_city(string asked, string? nearest)
    {
        var error = DrivingStartOptions.CheckCity(WorldRig.RealCatalogue, asked);
        if (nearest is null)
        {
            Assert.Null(error);
            return;
        }
        Assert.NotNull(error);
        Assert.Contains($"'{nearest}'", error);
        // Gathers the catalogue cities quoted in the message. The rejected name is not in the
        // catalogue, so it does not count even if the message repeats it.
        var named = WorldRig.RealCatalogue.Cities.Select(c => c.name).Where(n => error.Contains($"'{n}'", StringComparison.Ordinal));
        Assert.Equal([nearest], named);
    }

    /// <summary>
    /// Drops the height, so that distances compare only the place on the ground.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
