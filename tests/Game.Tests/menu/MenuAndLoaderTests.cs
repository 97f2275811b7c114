/*
 * Follows the loader and its loading screen from the menu: into the driving scene, into the
 * showroom, and back to a scene that is loaded already. Each test opens the menu scene in its own
 * DrivingRig, acts through buttons or the loader, and then runs the rig until the load is done.
 * Checks made right after a press show what happens at once, and those after the run show what the
 * load brings. Scene counts at the end catch a scene loaded twice.
 */
using Tarnwick.Menu;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.menu;

public class MenuAndLoaderTests
{
    [Fact]
    public void Opened_first_the_menu_shows_its_panel_and_its_start_button_loads_the_driving_scene_behind_the_loading_screen()
    {
        using var rig = new DrivingRig();
        rig.Open(MenuScene.SceneName);
        rig.Frame();
        var menu = rig.Menu!;
        Assert.NotNull(SaveGameData.Instance);
        Assert.NotNull(Data.Instance);
        Assert.True(menu.mainMenuParentObject!.ActiveSelf);
        Assert.Equal(TextLocalizer.Current.GetText("startText"), menu.startText!.Content);

        // A first start goes through the start city on the world map.
        Assert.True(menu.startButton!.Press());
        Assert.True(menu.mapMenu!.menuObject!.ActiveSelf);
        Assert.False(rig.Loader.IsLoadingScreenShown);
        var tver = menu.mapMenu.cityInfo.Single(c => c.city.name == "Tver").buttonChooseStartCity;
        Assert.True(tver.Press());
        // The flag, the caption and the loading screen change within the press; the game itself
        // starts only during RunUntilStarted.
        Assert.False(rig.Save.general.FirstStartOfGame);
        Assert.Equal(TextLocalizer.Current.GetText("continueText"), menu.startText.Content);
        Assert.True(rig.Loader.IsLoadingScreenShown);
        rig.RunUntilStarted();
        Assert.Equal("Tver", rig.Save.general.CurrentCity);

        Assert.False(rig.Loader.IsLoadingScreenShown);
        Assert.False(menu.mainMenuParentObject.ActiveSelf);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        // The menu scene was there already: the start-up does not load a second one.
        Assert.Single(rig.Runtime.Scenes.Scenes, s => s.Name == MenuScene.SceneName);
    }

    /// <summary>
    /// A null result means that no load was begun. A screen shown by MakeActiveLoadingScreen(true)
    /// outlasts the call, while without that hold it ends hidden.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Loading_a_scene_that_is_loaded_returns_no_load_and_lets_the_screen_go_unless_it_is_held(bool held, bool shownAfter)
    {
        using var rig = new DrivingRig();
        rig.Open(MenuScene.SceneName);
        if (held) rig.Loader.MakeActiveLoadingScreen(true);

        Assert.Null(rig.Loader.LoadMenu());

        Assert.Equal(shownAfter, rig.Loader.IsLoadingScreenShown);
    }

    [Fact]
    public void The_garage_button_loads_the_showroom_once_behind_the_loading_screen_and_later_opens_it_at_once()
    {
        using var rig = new DrivingRig();
        rig.Open(MenuScene.SceneName);
        rig.Frame();
        var menu = rig.Menu!;
        // Inactive objects are searched too, so the controller is found before the garage is
        // opened.
        var garage = rig.Runtime.Scenes.FindObjectOfType<GarageController>(includeInactive: true)!;

        Assert.True(menu.garage!.Press());
        Assert.True(rig.Loader.IsLoadingScreenShown);
        Assert.False(garage.garageSceneLoaded);
        // Both conditions are awaited, as the checks that follow need the scene loaded and the
        // screen gone.
        rig.RunUntil(() => garage.garageSceneLoaded && !rig.Loader.IsLoadingScreenShown, 200, "The showroom");
        Assert.True(garage.IsOpen && garage.garage!.camera!.Enabled);
        Assert.False(menu.mainPanelCanvas!.GameObject.ActiveSelf);

        garage.backButton!.Press();
        Assert.False(garage.IsOpen || garage.garage.camera.Enabled);
        Assert.True(menu.mainPanelCanvas.GameObject.ActiveSelf && menu.mainPanelCanvas.Interactable);
        rig.Frame();

        Assert.True(menu.garage.Press());
        Assert.False(rig.Loader.IsLoadingScreenShown);
        Assert.True(garage.IsOpen && garage.garage.camera.Enabled);
        var shown = garage.currentIndex;
        garage.next!.Press();
        // The remainder wraps from the last entry to the first: in a collection of 4, index 3 goes
        // on to 0.
        Assert.Equal((shown + 1) % garage.collectionLength, garage.currentIndex);
        // A further second gives a late second load time to appear before the scenes are counted.
        rig.RunSeconds(1f);
        // Two asks for the scene (the button's and the garage's own) made one load.
        Assert.Single(rig.Runtime.Scenes.Scenes, s => s.Name == GarageScene.SceneName);
        // Garage objects are counted apart from scenes, since one scene could still hold two of
        // them.
        var showrooms = new List<Garage>();
        rig.Runtime.Scenes.FindObjectsOfType(showrooms, includeInactive: true);
        Assert.Single(showrooms);
    }

    [Fact]
    public void Every_loading_tip_is_in_every_language_and_the_tips_change_on_real_time_while_the_game_is_paused()
    {
        var localizer = TextLocalizer.Load(TextLocalizer.DefaultDirectory);
        foreach (var language in localizer.Languages)
        {
            var table = localizer.GetTable(language)!;
            // Each language's own table is asked, so a key missing in one language is reported
            // with that language's name.
            for (var i = 0; i < LoadingScreen.TipCount; i++) Assert.True(table.Contains(LoadingScreen.TipKey(i)), $"{language} lacks {LoadingScreen.TipKey(i)}");
            Assert.True(table.Contains("gameTitle"), $"{language} lacks gameTitle");
        }

        using var rig = new DrivingRig();
        rig.Open(MenuScene.SceneName);
        // Scaled time stands still from here on, so only real time can change the tip.
        rig.Runtime.Clock.TimeScale = 0f;
        rig.Loader.MakeActiveLoadingScreen(true);
        var screen = rig.Runtime.Scenes.FindObjectOfType<LoadingScreen>(includeInactive: false)!;
        var first = screen.CurrentTipKey;
        // Waits 0.1 s longer than one tip lasts, so that a change has come by the check.
        rig.RunSeconds(LoadingScreen.TipSeconds + 0.1f);
        Assert.NotEqual(first, screen.CurrentTipKey);
        Assert.Equal(TextLocalizer.Current.GetText(screen.CurrentTipKey), screen.tip!.Content);
    }
}
