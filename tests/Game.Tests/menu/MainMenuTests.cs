/*
 * Drives the main menu by button presses, keys and a gamepad button, and reads the panels back.
 * The constructor opens the menu scene in a DrivingRig, runs a frame and only then takes the menu.
 * FirstStartOfGame in the save decides whether Start opens the map or goes on to the game, so
 * several tests set or check it. The waits of 0.6 s let a panel finish changing before the next
 * key or check. Two tests of PlayTimeText bring their own data or texts and leave the menu alone.
 */
using System.Numerics;
using Tarnwick.Menu;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game.Tests.Menus;

/// <summary>The menu scene on the real game: start and pause screen, statistics, settings, the map of a first start.</summary>
public sealed class MainMenuTests : IDisposable
{
    private readonly DrivingRig rig = new();
    private readonly MainMenu menu;

    /// <summary>
    /// English is set last, as the tests compare exact captions such as Start and Continue.
    /// </summary>
    public MainMenuTests()
    {
        rig.Open(MenuScene.SceneName);
        rig.Frame();
        menu = rig.Menu!;
        TextLocalizer.Current.SetLanguage(TextLocalizer.English);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Makes a new walk at each use and hands it rig.Frame, so that it can step the game itself.
    /// </summary>
    private FocusWalk Keys => new(rig.Frame);

    [Fact]
    public void Switching_the_language_changes_the_start_caption_at_once()
    {
        Assert.Equal("Start", menu.startText!.Content);
        TextLocalizer.Current.SetLanguage(TextLocalizer.Russian);
        Assert.Equal(TextLocalizer.Current.GetText("startText"), menu.startText.Content);
        Assert.NotEqual("Start", menu.startText.Content);
        // The caption depends on this flag as well as on the language: the same English now gives
        // Continue, not Start.
        rig.Save.general.FirstStartOfGame = false;
        TextLocalizer.Current.SetLanguage(TextLocalizer.English);
        Assert.Equal("Continue", menu.startText.Content);
    }

    [Fact]
    public void Start_with_the_driving_scene_loaded_only_hides_the_menu_and_resumes()
    {
        rig.Save.general.FirstStartOfGame = false;
        menu.startButton!.Press();
        rig.RunUntilStarted();
        Assert.True(rig.Game.pauseButton!.Press());
        rig.Frame();
        Assert.True(menu.mainMenuParentObject!.ActiveSelf);
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        // Counted while paused, so a Start that loaded another scene would show as a higher number
        // at the end.
        var scenes = rig.Runtime.Scenes.Scenes.Count;

        Assert.True(menu.startButton.Press());
        rig.RunSeconds(0.6f);

        Assert.False(menu.mainMenuParentObject.ActiveSelf);
        Assert.False(rig.Loader.IsLoadingScreenShown);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.Equal(scenes, rig.Runtime.Scenes.Scenes.Count);
    }

    /// <summary>
    /// The map puts the focus on the default city's button, so the second Enter needs no arrow key
    /// before it. That press clears the flag and stores the city at once, before the run to the
    /// driving scene.
    /// </summary>
    [Fact]
    public void A_first_start_opens_the_map_on_the_default_city_and_Enter_alone_starts_there()
    {
        var start = NewGameDefaults.Current.City;
        UISystem.Current.Focus(menu.startButton!);
        Keys.Press(Key.Enter);
        Assert.True(menu.mapMenu!.menuObject!.ActiveSelf);
        Assert.Same(menu.mapMenu.cityInfo.Single(c => c.city.name == start).buttonChooseStartCity, UISystem.Current.Focused);

        rig.RunSeconds(0.6f);
        Keys.Press(Key.Enter);
        Assert.False(rig.Save.general.FirstStartOfGame);
        Assert.Equal(start, rig.Save.general.CurrentCity);
        rig.RunUntilStarted();
    }

    /// <summary>
    /// Opening the map commits nothing: FirstStartOfGame stays true and no driving scene is loaded
    /// until a city is chosen.
    /// </summary>
    [Fact]
    public void Esc_on_the_map_of_a_first_start_goes_back_to_the_main_panel_without_starting()
    {
        menu.startButton!.Press();
        rig.RunSeconds(0.6f);
        Keys.Press(Key.Escape);
        rig.RunSeconds(0.6f);
        Assert.False(menu.mapMenu!.menuObject!.ActiveSelf);
        Assert.True(menu.mainPanelCanvas!.GameObject.ActiveSelf);
        Assert.False(rig.Loader.IsMainSceneLoaded);
        Assert.True(rig.Save.general.FirstStartOfGame);
    }

    [Fact]
    public void The_statistics_show_counts_of_owned_and_all_and_the_play_time_with_no_break_spaces()
    {
        var general = rig.Save.general;
        general.DeliveredCargo = 12;
        general.CarAccident = 3;
        general.TotalMoney = 45_600;
        general.hoursInGame = 1;
        general.minutesInGame = 2;
        general.secondsInGame = 3;
        general.lastTimeSyncronizationTime = float.MinValue; // no time passes while the panel fills
        var trucks = Data.Instance!.trucks;
        // The flags are cleared first, so that the first and last truck alone make the count 2.
        foreach (var t in trucks) t.bought = false;
        trucks[0].bought = trucks[^1].bought = true;

        menu.stats!.Press();
        var stats = menu.statsController!;

        Assert.Equal("12", stats.deliveredCargoValue!.Content);
        Assert.Equal("3", stats.carAccidentsValue!.Content);
        Assert.Equal("45600", stats.moneySpentValue!.Content);
        Assert.Equal($"2/{trucks.Length}", stats.boughtTruckValue!.Content);
        Assert.Equal("1\u00A0h\u00A02\u00A0min\u00A03\u00A0s", stats.totalGameTimeValue!.Content);
    }

    [Fact]
    public void Counts_read_owned_of_all_on_a_small_catalogue()
    {
        var data = new GameObject("small catalogue").AddComponent<Data>();
        // Places 2 and 5 out of 0 to 6 are owned, which reads 2/7.
        data.trucks = Enumerable.Range(0, 7).Select(i => new Truck { truckName = "t" + i, bought = i is 2 or 5 }).ToArray();
        data.trailers = [new Trailer { bought = true }, new Trailer()];
        Assert.Equal("2/7", PlayTimeText.OwnedTrucks(data));
        Assert.Equal("1/2", PlayTimeText.OwnedTrailers(data));
    }

    /// <summary>
    /// The \r in "h\r" becomes a plain space and the usual no-break space follows it, so two blanks
    /// stand after the hour unit. Zero minutes are still written out.
    /// </summary>
    [Fact]
    public void Carriage_returns_in_the_unit_texts_become_spaces()
    {
        var texts = new TextLocalizer();
        texts.Add(LanguageTable.Parse("""{ "language": "English", "texts": { "hoursShort": "h\r", "minutesShort": "m", "secondsShort": "s" } }""", "test"));
        Assert.Equal("10\u00A0h \u00A00\u00A0m\u00A059\u00A0s", PlayTimeText.Of(10, 0, 59, texts));
    }

    /// <summary>
    /// Two rounds are needed: a handler added at each opening would show only from the second one,
    /// where the count at the end would be 2 instead of 1.
    /// </summary>
    [Theory]
    [InlineData("statistics")]
    [InlineData("settings")]
    public void A_sub_panel_registers_its_back_once_and_keeps_the_main_panel_unclickable_until_back(string which)
    {
        var shown = new List<bool>();
        var opened = which == "statistics" ? menu.stats! : menu.settings!;
        // A local function reads the controller at each call, so its panel is first looked up
        // after the opening press.
        GameObject Panel() => which == "statistics" ? menu.statsController!.statsMenu! : menu.settingsController!.settingsMenu!;
        Button BackButton() => which == "statistics" ? menu.statsController!.backButton! : menu.settingsController!.backButton!;
        for (var round = 0; round < 2; round++)
        {
            Assert.True(opened.Press());
            rig.Frame();
            Assert.True(Panel().ActiveSelf);
            Assert.False(menu.mainPanelCanvas!.Interactable);
            // The block comes from the panel above the button, hence a check that takes in the
            // parents.
            Assert.False(menu.exitButton!.IsInteractableInHierarchy);
            // A click where the exit button is lands on the panel in front or on nothing that takes it.
            var exitAt = menu.exitButton.RectTransform.ScreenRect.Center;
            Assert.NotSame(menu.exitButton, UISystem.Current.Raycast(exitAt));

            // Counted on both sides of the press, so a Back that added or dropped a handler is
            // caught in the round where it happens.
            var before = BackButton().OnClick.Count;
            BackButton().Press();
            Assert.Equal(before, BackButton().OnClick.Count);
            rig.Frame();
            Assert.False(Panel().ActiveSelf);
            Assert.True(menu.mainPanelCanvas.Interactable);
            Assert.True(menu.exitButton.IsInteractableInHierarchy);
        }
        Assert.Equal(1, BackButton().OnClick.Count);
        Assert.True(which == "statistics" ? menu.statsController!.init : menu.settingsController!.init);
    }

    /// <summary>
    /// Unreached has to come back empty on the main panel, on each sub-panel and on the map, so a
    /// control added without a way to it by keys fails here.
    /// </summary>
    [Fact]
    public void Every_menu_screen_is_walked_by_keys_alone_and_Esc_backs_out()
    {
        rig.RunSeconds(0.6f);
        Assert.Empty(Keys.Unreached());

        foreach (var opener in new[] { menu.stats!, menu.settings! })
        {
            UISystem.Current.Focus(opener);
            Keys.Press(Key.Enter);
            rig.Frame();
            Assert.Empty(Keys.Unreached());
            Keys.Press(Key.Escape);
            rig.RunSeconds(0.6f);
            Assert.True(menu.mainPanelCanvas!.Interactable);
            // Back on the main panel, Enter goes on at once: the start button has the focus.
            Assert.Same(menu.startButton, UISystem.Current.Focused);
        }

        // It is still a first start, so the gamepad's South button on Start brings up the map and
        // not the driving scene.
        UISystem.Current.Focus(menu.startButton!);
        Keys.Press(GamepadButton.South);
        rig.RunSeconds(0.6f);
        Assert.True(menu.mapMenu!.menuObject!.ActiveSelf);
        Assert.Empty(Keys.Unreached());
    }
}
