/*
 * Tests the offer list: its rows, the choice of one, and the two ways out, taking a job or backing
 * out. The constructor subscribes to MissionChosen and MissionNotChosen, and the handlers record
 * in taken and backs what the list reports. A test fills the list with InitializeWithRoutes, which
 * also opens it, and then presses buttons or taps keys through MenuRig. Calling it again plays a
 * new opening on the same list.
 */
using Tarnwick.Menu;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.UI;
using HaulRoute = Tarnwick.Game.MissionController.HaulRoute;

namespace Tarnwick.Game.Tests.Menus;

public sealed class MissionMenuControllerTests : IDisposable
{
    private readonly MenuRig rig = new();
    /// <summary>
    /// Holds each reported route in order, so comparing the whole list also shows that an offer was
    /// taken just once.
    /// </summary>
    private readonly List<HaulRoute> taken = new();
    private int backs;

    public MissionMenuControllerTests()
    {
        rig.List.MissionChosen += Taken;
        rig.List.MissionNotChosen += Back;
    }

    public void Dispose() => rig.Dispose();

    private void Taken(HaulRoute route) => taken.Add(route);

    private void Back() => backs++;

    private HaulRoute Offer(string to, float distance) => new()
    {
        city1 = rig.Flow.City("Moscow"),
        city2 = rig.Flow.City(to),
        distance = distance,
        price = 1234,
        cargo = Cargo.FrozenFood,
        trailerType = TrailerType.Refrigerated,
        missionAvailable = true,
    };

    /// <summary>
    /// Even places go to Tver and odd ones to Vladimir, at 2000, 2100, 2200 and so on, so
    /// neighbouring rows differ.
    /// </summary>
    private HaulRoute[] Offers(int n) => Enumerable.Range(0, n).Select(i => Offer(i % 2 == 0 ? "Tver" : "Vladimir", 2000f + 100f * i)).ToArray();

    [Fact]
    public void Each_opening_shows_one_row_per_offer_in_order_and_the_old_rows_are_gone()
    {
        rig.List.InitializeWithRoutes(Offers(6));
        rig.Frame();
        // Copied, as the list's own collection is refilled by the next opening.
        var first = rig.List.missionEntryList.ToArray();
        var second = Offers(3);
        rig.List.InitializeWithRoutes(second);
        rig.Frame();

        Assert.Equal(second, rig.List.missionEntryComponentsList.Select(e => e.route));
        Assert.All(first, row => Assert.True(row.IsDestroyed));
        // Rows left over from the first opening would make this 6 + 3 = 9.
        Assert.Equal(3, rig.List.missionEntryContainer.Transform.ChildCount);
        var row0 = rig.List.missionEntryComponentsList[0];
        Assert.Equal("1234", row0.rewardValueText.Content);
        Assert.Equal("192 km", row0.distanceValueText.Content);
        Assert.Equal("2 min", row0.estimatedPathTimeText.Content);
        Assert.Equal("Frozen food", row0.cargoTypeText.Content);
        Assert.Equal("Refrigerated trailer", row0.trailerTypeText.Content);
        Assert.Equal("Moscow→Tver", row0.destinationText.Content);
        Assert.False(row0.highlightImage.Enabled);
    }

    [Fact]
    public void A_long_haul_ends_in_the_red_long_haul_word()
    {
        rig.List.InitializeWithRoutes([Offer("Kazan", 12_000f)]);
        var text = rig.List.missionEntryComponentsList[0].destinationText;
        Assert.EndsWith("<color=\"red\"> long haul</color>", text.Content, StringComparison.Ordinal);
        // The colour tag stays in Content but is parsed for Runs, where the words carry a colour
        // of their own.
        Assert.Contains(text.Runs, run => run.Text.Contains("long haul", StringComparison.Ordinal) && run.Color is not null);
    }

    [Fact]
    public void Tapping_row_three_then_five_leaves_five_lit_and_get_job_takes_it()
    {
        var offers = Offers(6);
        rig.List.InitializeWithRoutes(offers);
        rig.Frame();
        rig.List.missionEntryComponentsList[2].buttonChooseEntry.Press();
        rig.List.missionEntryComponentsList[4].buttonChooseEntry.Press();

        // Choosing row five has to put out row three, so exactly one row is lit.
        Assert.Equal([false, false, false, false, true, false], rig.List.missionEntryComponentsList.Select(e => e.highlightImage.Enabled));
        rig.List.getJobButton.Press();
        Assert.Equal([offers[4]], taken);
        Assert.False(rig.List.IsOpen);
    }

    [Fact]
    public void Get_job_takes_nothing_until_a_row_of_this_opening_is_chosen()
    {
        var before = Offers(3);
        rig.List.InitializeWithRoutes(before);
        rig.Frame();
        rig.List.missionEntryComponentsList[1].buttonChooseEntry.Press();
        // A new opening drops the choice made in the last one. The button then reports nothing and
        // leaves the list open.
        rig.List.InitializeWithRoutes(Offers(3));
        rig.Frame();

        rig.List.getJobButton.Press();
        Assert.Empty(taken);
        Assert.True(rig.List.IsOpen);
    }

    [Fact]
    public void By_keyboard_an_arrow_reaches_the_rows_focus_chooses_Enter_takes_and_Esc_backs_out()
    {
        var offers = Offers(4);
        rig.List.InitializeWithRoutes(offers);
        rig.Frame();
        // The first Down brings the focus to the first row, and focus alone sets choosenRoute,
        // with no press.
        rig.Tap(Key.Down);
        Assert.Same(offers[0], rig.List.choosenRoute);
        rig.Tap(Key.Down);
        Assert.Same(offers[1], rig.List.choosenRoute);
        Assert.True(rig.List.missionEntryComponentsList[1].highlightImage.Enabled);
        // Enter on the focused row takes the job directly, without a way to the job button.
        rig.Tap(Key.Enter);
        Assert.Equal([offers[1]], taken);

        // Taking the job closed the list, so it is opened again to try Esc.
        rig.List.InitializeWithRoutes(offers);
        rig.Frame();
        rig.Tap(Key.Escape);
        Assert.Equal(1, backs);
        Assert.False(rig.List.IsOpen);
    }

    [Fact]
    public void The_fades_run_on_real_time_while_the_game_is_paused()
    {
        // A fade on scaled time would stay at 0 here. The 30 frames of 0.02 s give it 0.6 s of
        // real time to reach 1.
        rig.Flow.World.Runtime.Clock.TimeScale = 0f;
        rig.List.InitializeWithRoutes(Offers(2));
        var group = rig.List.missionMenuGameobject.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        for (var i = 0; i < 30; i++) rig.Frame();
        Assert.Equal(1f, group.Alpha);
    }
}
