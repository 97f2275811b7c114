/*
 * Checks when the rating prompt appears, what its three answers store, and when the menu's rate
 * button is visible. Player writes the play time to disk and Load builds the save data from it, so
 * a test can restart the fixture and load again to see what was really kept. A RecordingUrlOpener
 * replaces the system's opener and shows whether the store page was requested.
 */
using Tarnwick.Ad;
using Tarnwick.Game.Tests.save;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game.Tests.ads;

public class RateAppPanelTests
{
    private const string StorePage = "https://play.google.com/store/apps/details?id=com.tarnwick.haul";

    // A player with this much play time on disk.
    private static SaveGameData Player(SaveFixture fixture, int hours)
    {
        // Must reach the disk before Load, which builds the save data afterwards.
        SaveStore.SetInt("hoursInGame", hours);
        SaveStore.SaveToDisk();
        return Load(fixture);
    }

    private static SaveGameData Load(SaveFixture fixture)
    {
        fixture.Catalogue([100f]);
        return fixture.CreateSaveGameData();
    }

    /// <summary>
    /// One hour is too little and two are enough; a count of 3 still allows the prompt while 4 does
    /// not. The Answered value blocks it even at 50 hours.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(0, 2, true)]
    [InlineData(3, 2, true)]
    [InlineData(4, 2, false)]
    [InlineData(RateAppPanel.Answered, 50, false)]
    public void The_prompt_comes_after_more_than_an_hour_while_the_player_has_not_answered(int suggested, int hours, bool shown) =>
        Assert.Equal(shown, RateAppPanel.ShouldShow(suggested, hours));

    [Theory]
    [InlineData("ratePromptLater")]
    [InlineData("ratePromptNever")]
    [InlineData("ratePromptRate")]
    public void Later_brings_the_prompt_back_after_a_restart_while_never_and_rate_end_it_for_good(string answer)
    {
        using var fixture = new SaveFixture();
        var opener = new RecordingUrlOpener();
        fixture.Host.Runtime.Application.UrlOpener = opener;
        var save = Player(fixture, hours: 2);
        Assert.True(RateAppPanel.ShouldShow(save.general));

        var results = Canvas.Create("results");
        var prompt = fixture.Host.Templates.Instantiate(RateAppPanel.TemplateAddress, results.Transform).GetComponent<RateAppPanel>()!;
        fixture.Host.Step();
        // Single also fails the test if no button, or more than one, carries the expected name.
        var button = new[] { prompt.never!, prompt.later!, prompt.rate! }.Single(b => b.Name == answer);
        Assert.True(button.Press());
        fixture.Host.Step();
        Assert.True(prompt.IsDestroyed);
        // Only the rate answer may open an address; the other two must leave the list empty.
        Assert.Equal(answer == "ratePromptRate" ? [StorePage] : Array.Empty<string>(), opener.Opened);

        fixture.Restart();
        // Load is used instead of Player, which would write the hours again; both the hours and
        // the answer have to come from what was stored.
        save = Load(fixture);
        var later = answer == "ratePromptLater";
        // Later leaves the count at 0, so two hours of play bring the prompt back; the other
        // answers store Answered.
        Assert.Equal(later ? 0 : RateAppPanel.Answered, save.general.SuggestedPlayerToReviewTimes);
        Assert.Equal(later, RateAppPanel.ShouldShow(save.general));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_rate_button_stays_hidden_while_the_play_time_reads_zero_hours(int hours, bool visible)
    {
        using var fixture = new SaveFixture();
        var opener = new RecordingUrlOpener();
        fixture.Host.Runtime.Application.UrlOpener = opener;
        // Called for its side effects; the returned data is not needed.
        Player(fixture, hours);
        var rate = RateApp.Create(Canvas.Create("menu").RectTransform);
        fixture.Host.Step();
        Assert.Equal(visible, rate.GameObject.ActiveSelf);
        // A hidden button has nothing more to check, so the zero-hour case ends here.
        if (!visible) return;
        Assert.True(rate.GetComponent<Button>()!.Press());
        Assert.Equal([StorePage], opener.Opened);
    }
}
