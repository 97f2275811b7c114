/*
 * Plays the whole game frame by frame with seeded random input and checks that nothing throws,
 * that time runs whenever no screen is open, and that each changed profile loads again. In each
 * frame the storm queues input, Nudge may push the game towards a screen not reached yet, the rig
 * runs the frame, and only then are the open screens read. The names gathered in Seen steer the
 * later nudges and are compared with AllScreens at the end. Failures inside the run are rethrown
 * with the seed, the step and the last inputs, so that a run can be repeated.
 */
using Tarnwick.Ad;
using Tarnwick.Game.Tests.ads;
using Tarnwick.Menu;
using Tarnwick.Platform.Ads;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;
using Tarnwick.Platform.UI;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests.autoplay;

/// <summary>
/// Ten minutes of random input over the whole game from a fresh profile. Now and then the storm
/// stands in for a drive the random keys would not make: it reports the truck in the mission zone,
/// or the trailer coupled and the truck in the delivery zone, through the calls those zones and
/// the coupling make, so the offer list, the results, the rewarded video and the rate prompt come
/// up too.
/// </summary>
public sealed class InputStormTests(ITestOutputHelper output)
{
    private const float FrameStep = SceneFixture.DefaultStep;
    /// <summary>
    /// Counted on the game clock, which stands still while a screen holds the time scale at zero.
    /// </summary>
    private const double GameSeconds = 600;

    // The screens hold game time still for part of the storm; past this many frames a pause is stuck.
    private const int MaxFrames = (int)(3 * GameSeconds / FrameStep);

    /// <summary>
    /// These must be exactly the names Open can yield, since the test compares both lists in full:
    /// a screen added to one and not the other fails it.
    /// </summary>
    private static readonly string[] AllScreens =
        ["main menu", "settings", "statistics", "garage", "world map", "offer list", "results", "pause", "tutorial", "dialog", "rate prompt", "ad card"];

    private sealed class Storm(DrivingRig rig, int seed)
    {
        /// <summary>
        /// A generator of its own, with a seed that differs from the one Input gets, so the nudge
        /// rolls repeat for a given seed without copying the input's sequence.
        /// </summary>
        private readonly Random nudges = new(seed ^ 0x5eed);

        public InputStorm Input { get; } = new(seed);
        /// <summary>
        /// Only grows during a run; Nudge reads it to stop steering towards screens already
        /// reached.
        /// </summary>
        public HashSet<string> Seen { get; } = new();
        public int QuitPresses;
        public int SavePoints;
        public int NoScreenFrames;

        private MainMenu Menu => rig.Menu ?? throw new InvalidOperationException("The menu scene is not open.");

        /// <summary>
        /// Null until the controller has finished its init, so a game still starting counts as no
        /// game: AnyScreen then answers true and the time scale is not checked.
        /// </summary>
        private static GameController? Game => GameController.Instance is { init: true } game ? game : null;

        private static MissionController? Missions => Game?.missionController as MissionController;

        /// <summary>The screens open now, by name.</summary>
        public IEnumerable<string> Open()
        {
            var menu = Menu;
            // One panel serves as both main menu and pause menu; whether a game is running decides
            // the name.
            if (menu.mainMenuParentObject is { ActiveInHierarchy: true }) yield return Game is null ? "main menu" : "pause";
            if (menu.settingsController?.settingsMenu is { ActiveInHierarchy: true }) yield return "settings";
            if (menu.statsController?.statsMenu is { ActiveInHierarchy: true }) yield return "statistics";
            if (EngineObject.FindObjectOfType<GarageController>() is { IsOpen: true }) yield return "garage";
            if (menu.mapMenu?.menuObject is { ActiveInHierarchy: true }) yield return "world map";
            if (Game?.MissionMenuController is { IsOpen: true }) yield return "offer list";
            if (EngineObject.FindObjectOfType<FinishMissionMenuController>() is { IsOpen: true }) yield return "results";
            if (EngineObject.FindObjectOfType<Tutorial>() is not null) yield return "tutorial";
            if (EngineObject.FindObjectOfType<EmergencyGUI>()?.areYouSureMenu is { ActiveInHierarchy: true }) yield return "dialog";
            if (EngineObject.FindObjectOfType<RateAppPanel>() is not null) yield return "rate prompt";
            if (SimulatedAdNetwork.Instance is { IsShowing: true } || EngineObject.FindObjectOfType<AdBreakScreen>() is { IsRunning: true }) yield return "ad card";
        }

        /// <summary>Whether anything stands between the player and the road: a screen, a back handler's panel, the loading screen or the start-up.</summary>
        public bool AnyScreen(List<string> open) =>
            open.Count > 0 || Game is null || SceneLoader.Instance is { IsLoadingScreenShown: true }
            || EngineObject.FindObjectsOfType<BackHandler>().Count > 0;

        public void Nudge()
        {
            // The way into a screen not reached yet, now and then: through the tutorial (which holds the
            // tow truck's button), a menu button, the tow truck's key or Esc for the pause menu.
            var menu = Menu;
            // One roll serves all three branches. With the tutorial up, a roll of 0.01 aims at its
            // button, while 0.1 falls through to the menu branch if that panel is showing.
            var roll = nudges.NextDouble();
            if (EngineObject.FindObjectOfType<Tutorial>() is { continueButton: { } next } && roll < 0.02) Input.AimNext = next;
            else if (menu.mainPanelCanvas is { GameObject.ActiveInHierarchy: true } && roll < 0.2)
            {
                // The first unseen screen in this order wins; once all three are seen, the menu is
                // left to the random input.
                if (!Seen.Contains("garage")) Input.AimNext = menu.garage;
                else if (!Seen.Contains("settings")) Input.AimNext = menu.settings;
                else if (!Seen.Contains("statistics")) Input.AimNext = menu.stats;
            }
            else if (Game is not null && !Open().Any() && roll < 0.01)
            {
                // While the dialog is unseen, half of these turns press E; the other half go on to
                // Esc, which helps only as long as a screen behind the pause menu is missing.
                if (!Seen.Contains("dialog") && nudges.NextDouble() < 0.5) Input.PressNext = Key.E;
                else if (!Seen.Contains("garage") || !Seen.Contains("settings") || !Seen.Contains("statistics")) Input.PressNext = Key.Escape;
            }
            // From here on the nudges stand in for driving and need a running game, its missions
            // and a loaded save.
            if (Game is not { } game || Missions is not { } missions || SaveGameData.Instance is not { } save) return;
            // Rolled afresh, so that the mission steps do not hang on the outcome of the menu
            // nudge above.
            roll = nudges.NextDouble();
            // About one frame in 333 brings up the offers when no mission is chosen or running. A
            // delivery, about one in 250, waits until the path is built and the trailer exists.
            if (!missions.currentlyPlayerChoosingMission && !missions.IsPlayerInMission() && roll < 0.003)
                game.PlayerEnteredMissionTriggerInCity(save.general.CurrentCity);
            else if (missions.IsPlayerInMission() && !missions.instantiatingPath && missions.trailer is not null && !missions.IsFreightDelivered && roll < 0.004)
            {
                // The coupling is reported before the delivery, in the order of a real haul.
                missions.TrailerAttached();
                game.PlayerDeliveredFreight();
            }
        }

        /// <summary>
        /// Swaps the exit button's handlers for a counter, so a press cannot end the run. Call it
        /// only once the menu scene is open, as Menu throws before that.
        /// </summary>
        public void StubQuit()
        {
            var exit = Menu.exitButton!;
            exit.OnClick.Clear();
            exit.OnClick.Add(() => QuitPresses++);
            Input.Spared.Add(exit);
        }
    }

    private static string Describe(Storm storm)
    {
        var open = storm.Open().ToList();
        var hidden = new List<string>();
        // Walks from the offer list up to the root, because one inactive ancestor is enough to
        // hide it; each name comes with its own active flag to show which one. Empty when there is
        // no controller.
        for (var t = GameController.Instance?.MissionMenuController?.missionMenuGameobject.Transform; t is not null; t = t.Parent)
            hidden.Add($"{t.GameObject.Name}:{t.GameObject.ActiveSelf}");
        return $"offer list chain [{string.Join(" < ", hidden)}] screens [{string.Join(", ", open)}], back handlers [{string.Join(", ", EngineObject.FindObjectsOfType<BackHandler>().Select(b => b.GameObject.Name))}], time scale {Time.TimeScale}";
    }

    [Theory]
    [InlineData(2601)]
    [InlineData(7)]
    [InlineData(99)]
    public void Ten_minutes_of_random_input_over_every_screen_throw_nothing_leave_no_pause_behind_and_every_save_loads(int seed)
    {
        // Declared before the rig so that it is disposed after it: the game still has its data
        // folder while it shuts down.
        using var folder = new TempDataFolder();
        using var rig = new DrivingRig(folder, firstRun: true);
        var opener = new RecordingUrlOpener();
        rig.Runtime.Application.UrlOpener = opener;
        var storm = new Storm(rig, seed);
        var profile = Path.Combine(folder.Path, SaveStore.DefaultFileName);
        // No real file has a length of -1, so the first profile written counts as a save point.
        var lastSave = (Length: -1L, Written: DateTime.MinValue);
        // Declared outside the try because the catch block reports it.
        var step = 0;
        try
        {
            rig.Open(MenuScene.SceneName);
            rig.Frames(2);
            storm.StubQuit();
            // Two hours played, so the results can ask for a rating.
            rig.Save.general.hoursInGame = 2;
            for (step = 0; rig.Runtime.Clock.GameTime < GameSeconds; step++)
            {
                Assert.True(step < MaxFrames, $"{GameSeconds} s of game time did not pass in {MaxFrames} frames: {Describe(storm)}.");
                // Input and nudge come before the frame that is to act on them; the screens are
                // read after it, when their effect shows.
                storm.Input.Next();
                storm.Nudge();
                rig.Frame();
                var open = storm.Open().ToList();
                storm.Seen.UnionWith(open);
                if (!storm.AnyScreen(open))
                {
                    storm.NoScreenFrames++;
                    Assert.True(Time.TimeScale == 1f, $"No screen is open but the time scale is {Time.TimeScale}: {Describe(storm)}.");
                }
                var file = new FileInfo(profile);
                // A save is noticed by a new length or write time, so several saves within one
                // frame count as one.
                if (file.Exists && (file.Length, file.LastWriteTimeUtc) != lastSave)
                {
                    lastSave = (file.Length, file.LastWriteTimeUtc);
                    storm.SavePoints++;
                    // A fresh instance reads what is on disk, not what the running game holds in
                    // memory.
                    var reread = new KeyValueFile(folder.Path, SaveStore.DefaultFileName);
                    Assert.Equal(StoreLoadResult.Loaded, reread.Load());
                    Assert.True(reread.Count > 0, "The saved profile is empty.");
                }
            }

            // Every screen closed with Esc, one at a time, as a player backs out.
            storm.Input.Calm();
            // One Esc per turn, with 15 frames for the screen to go. The limit of 400 ends the
            // loop if a screen will not close, and the assertion below then names it.
            for (var tries = 0; storm.AnyScreen(storm.Open().ToList()) && tries < 400; tries++)
            {
                rig.Tap(Key.Escape);
                rig.Frames(15);
            }
            var left = storm.Open().ToList();
            Assert.False(storm.AnyScreen(left), $"Esc did not close everything: {Describe(storm)}.");
            rig.Frames(5);
            Assert.Equal(1f, Time.TimeScale);
        }
        catch (Exception e) when (e is not StormFailure)
        {
            // Assertion failures pass through here too. The time given is steps times frame step,
            // so it includes the frames spent in pauses and runs ahead of game time.
            var recent = string.Join(" | ", rig.Log.Lines.TakeLast(8));
            throw new StormFailure($"The input storm with seed {seed} failed at step {step} ({step * FrameStep:0.00} s): {e.Message} Last inputs: {string.Join(" ", storm.Input.Recent)}. Last log lines: {recent}", e);
        }
        var clock = rig.Runtime.Clock;
        output.WriteLine($"seed {seed}: {step} steps, {clock.RealTime:F0} s on the clock, {clock.GameTime:F0} s of game time; {storm.NoScreenFrames} frames on the road; {storm.SavePoints} save points; quit pressed {storm.QuitPresses} times; {opener.Opened.Count} addresses opened; screens seen: {string.Join(", ", storm.Seen.Order(StringComparer.Ordinal))}");
        Assert.False(rig.Runtime.Application.QuitRequested);
        // Seeing fewer screens fails as well: a seed that misses one has not tested it.
        Assert.Equal(AllScreens.Order(StringComparer.Ordinal), storm.Seen.Order(StringComparer.Ordinal));
        Assert.True(storm.SavePoints > 0);
    }

    /// <summary>
    /// A type of its own lets the catch filter tell an already described failure from a new one.
    /// </summary>
    private sealed class StormFailure(string message, Exception inner) : Exception(message, inner);
}
