/*
 * Drives the offer list and the results screen through focus and key presses, with real frames in
 * between. A test puts a screen in some state through the rig, runs a frame, then moves with a
 * FocusWalk or sets the focus on the UI system directly. It then checks which control has focus,
 * what was chosen and what is still open. Offers are compared by reference, so rows that look
 * alike stay distinct. Frames must run between a change and its check, as the screens react while
 * the world is stepped.
 */
using Tarnwick.Menu;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using HaulRoute = Tarnwick.Game.MissionController.HaulRoute;

namespace Tarnwick.Game.Tests.Menus;

/// <summary>The offer list and the results screen by keys alone: every button reached, Esc backs out.</summary>
public sealed class MissionScreensFocusTests : IDisposable
{
    private readonly MenuRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Built anew on each read, so one walk carries nothing over to the next; it steps the flow's
    /// own world.
    /// </summary>
    private FocusWalk Keys => new(() => rig.Flow.World.Frame());

    private HaulRoute Offer(string to) => new()
    {
        city1 = rig.Flow.City("Moscow"),
        city2 = rig.Flow.City(to),
        distance = 2000f,
        price = 900,
        cargo = Cargo.Coal,
        trailerType = TrailerType.DryFreight,
        missionAvailable = true,
    };

    [Fact]
    public void The_offer_list_is_walked_from_the_first_arrow_and_Enter_on_get_job_takes_the_row_last_focused()
    {
        // Rows 0 and 2 have equal contents but are separate objects, so the Same check below tells
        // the focused row from its twin.
        var offers = new[] { Offer("Tver"), Offer("Vladimir"), Offer("Tver") };
        var taken = new List<HaulRoute>();
        rig.List.MissionChosen += taken.Add;
        rig.List.InitializeWithRoutes(offers);
        rig.Frame();

        Assert.Null(UISystem.Current.Focused);
        Assert.Empty(Keys.Unreached());

        // Focus alone chooses the row; no press is sent to it.
        UISystem.Current.Focus(rig.List.missionEntryComponentsList[2].buttonChooseEntry);
        rig.Frame();
        Assert.Same(offers[2], rig.List.choosenRoute);
        // The choice has to survive the focus leaving the row for the button.
        UISystem.Current.Focus(rig.List.getJobButton);
        Keys.Press(Key.Enter);
        Assert.Equal([offers[2]], taken);
    }

    [Theory]
    [InlineData(1280, 720, TextLocalizer.English)]
    [InlineData(1280, 720, TextLocalizer.Russian)]
    [InlineData(1920, 1080, TextLocalizer.English)]
    [InlineData(1920, 1080, TextLocalizer.Russian)]
    public void Every_offer_row_walked_by_the_arrows_shows_its_whole_focus_ring_inside_the_list(int width, int height, string language)
    {
        Screen.SetSize(width, height);
        TextLocalizer.Current.SetLanguage(language);
        // More rows than the list shows, so the walk down and back up scrolls it.
        var offers = new[] { "Tver", "Vladimir", "Tula", "Kaluga", "Smolensk", "Yaroslavl", "Kostroma" }.Select(Offer).ToArray();
        rig.List.InitializeWithRoutes(offers);
        rig.Frame();
        var rows = rig.List.missionEntryComponentsList.Select(e => (Selectable)e.buttonChooseEntry).ToList();
        // With 7 rows this is Down onto 0 to 6, then Up onto 5 to 0: 13 presses. The first Down
        // starts with no focus and must land on row 0.
        var walk = Enumerable.Range(0, rows.Count).Select(i => (i, Key.Down)).Concat(Enumerable.Range(0, rows.Count - 1).Reverse().Select(i => (i, Key.Up)));
        foreach (var (index, key) in walk)
        {
            Keys.Press(key);
            rig.Frame();
            Assert.Same(rows[index], UISystem.Current.Focused);
            var row = rows[index].RectTransform;
            // The theme gives the reach in canvas units; the scale factor turns it into the screen
            // units of ScreenRect.
            var reach = UITheme.Current.FocusRingReach * row.Canvas!.ScaleFactor;
            var r = row.ScreenRect;
            var ring = new UIRect(r.X - reach, r.Y - reach, r.Width + 2 * reach, r.Height + 2 * reach);
            var clip = row.ClipRect!.Value;
            // Half a pixel of slack absorbs rounding in layout and scaling.
            const float pixel = 0.5f;
            Assert.True(ring.X >= clip.X - pixel && ring.Y >= clip.Y - pixel && ring.Right <= clip.Right + pixel && ring.Top <= clip.Top + pixel,
                $"row {index} at {width}x{height}: ring {ring} leaves the list {clip}");
        }
    }

    [Fact]
    public void The_results_screen_is_walked_and_Enter_on_continue_closes_it()
    {
        rig.Flow.TakeOffer(rig.Flow.City("Moscow"));
        rig.Flow.CoupleTractor();
        rig.Flow.Missions.missionMenuController = rig.List;
        rig.Flow.Missions.PlayerDeliveredFreight();
        rig.Frame();
        Assert.True(rig.Results.IsOpen);

        // A development build plays the video without a network: the double-reward button is on the walk too.
        rig.Flow.World.Runtime.Application.IsDevelopmentBuild = true;
        // The button is read only after a frame has run with the flag set.
        rig.Frame();
        var twice = rig.Results.doubleRewardButton.GetComponent<Button>()!;
        Assert.True(twice.Interactable);
        Assert.Empty(Keys.Unreached());
        // Both buttons must be among those reached; further ones are allowed.
        Assert.Superset(new HashSet<Selectable> { rig.Results.continueButton, twice }, new HashSet<Selectable>(Keys.Reached()));
        UISystem.Current.Focus(rig.Results.continueButton);
        Keys.Press(Key.Enter);
        rig.Flow.StepUntil(() => !rig.Results.IsOpen, "closing the results");
    }

    [Fact]
    public void The_rate_prompt_over_the_results_holds_the_arrows_and_Esc_answers_later()
    {
        rig.Flow.Save.general.hoursInGame = 2;
        rig.Flow.Save.general.SuggestedPlayerToReviewTimes = 0;
        rig.List.FinishMission(rig.Flow.Missions, Offer("Tver"));
        // Focus starts behind the prompt, so finding it on the rate button later shows that the
        // prompt took it.
        UISystem.Current.Focus(rig.Results.continueButton);
        rig.Flow.StepUntil(() => rig.Results.RatePanel is not null, "the rate prompt");
        rig.Frame();
        var prompt = rig.Results.RatePanel!.GetComponent<Tarnwick.Ad.RateAppPanel>()!;
        Assert.Same(prompt.rate, UISystem.Current.Focused);

        // An exact set: reaching the continue button behind the prompt would fail here.
        Assert.Equal(new HashSet<Selectable> { prompt.never!, prompt.later!, prompt.rate! }, Keys.Reached());
        Keys.Press(Key.Escape);
        rig.Frame();
        Assert.True(prompt.IsDestroyed);
        Assert.True(rig.Results.IsOpen);
        Assert.Empty(Keys.Unreached());
    }
}
