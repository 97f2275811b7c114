/*
 * Checks the player's general progress: money, city, first-run and tutorial flags, and play time.
 * Money and city changes go through to string keys in the save store and raise events, while Init
 * copies stored values into kept ones that the getters use from then on. Tests that need a given
 * start therefore write the keys before Init. The time tests step the headless clock and call
 * RecalculateTotalGameTime, which adds the real time since the previous synchronisation, Init
 * being the first.
 */
using Tarnwick.Game.Tests.World;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Game.Tests.save;

public class GeneralDataTests
{
    /// <summary>
    /// Setting -50 over 100 stores 0 and remembers 100 as lastMoney. The last row sets 7 over 7 and
    /// still expects an event, so equal values are not filtered out.
    /// </summary>
    [Theory]
    [InlineData(100, -50, 0)]
    [InlineData(100, 250, 250)]
    [InlineData(0, int.MinValue, 0)]
    [InlineData(7, 7, 7)]
    public void Money_is_never_negative_and_remembers_the_money_before(int before, int set, int stored)
    {
        using var fx = new SaveFixture();
        var general = new GeneralData();
        general.Init();
        general.Money = before;
        var raised = new List<int>();
        // Subscribing after the first assignment keeps its event out of the list, so exactly one
        // entry is expected.
        general.MoneyChanged += raised.Add;

        general.Money = set;

        Assert.Equal(stored, general.Money);
        Assert.Equal(stored, SaveStore.GetInt("money", -1));
        Assert.Equal(before, SaveStore.GetInt("lastMoney", -1));
        Assert.Equal(new[] { stored }, raised);
    }

    [Fact]
    public void A_new_player_starts_in_Moscow_with_nothing_and_the_first_run_flag()
    {
        using var fx = new SaveFixture();
        var general = new GeneralData();
        general.Init();
        Assert.True(general.FirstStartOfGame);
        Assert.False(general.SteeringChosen || general.TutorialFinished || general.TutorialTip_Minimap || general.TutorialTip_AttachTrailer);
        Assert.Equal("Moscow", general.CurrentCity);
        Assert.Equal(0, general.Money + general.TotalMoney + general.DeliveredCargo + general.CarAccident + general.SuggestedPlayerToReviewTimes);
        Assert.Equal(0, general.HoursInGame + general.MinutesInGame + general.SecondsInGame);
    }

    [Fact]
    public void A_new_player_starts_in_the_default_city_of_the_world_catalogue()
    {
        // Replace returns the text unchanged if it doesn't find this exact spelling and spacing.
        // The world would then still start in Moscow and the Tula checks below would fail.
        var world = WorldCatalogue.Load(
            WorldFixtures.ReadContent(WorldCatalogue.WorldFileName).Replace("\"defaultCity\": \"Moscow\"", "\"defaultCity\": \"Tula\"", StringComparison.Ordinal),
            WorldFixtures.ReadContent(WorldCatalogue.PiecesFileName));
        using var fx = new SaveFixture(world);
        var general = new GeneralData();
        // Read once before Init and once after, because the two go different ways: first through
        // the store with the world's default, then through the kept value.
        Assert.Equal("Tula", general.CurrentCity);
        general.Init();
        Assert.Equal("Tula", general.CurrentCity);
    }

    [Fact]
    public void An_empty_stored_city_is_repaired_to_Moscow_and_written_back()
    {
        using var fx = new SaveFixture();
        SaveStore.SetString("currentCity", "");
        var general = new GeneralData();
        var raised = new List<string>();
        general.CurrentCityChanged += raised.Add;

        // Reading the property does the repair. Neither Init nor a setter is called, yet the
        // getter writes the city back and raises the event once.
        Assert.Equal("Moscow", general.CurrentCity);
        Assert.Equal("Moscow", SaveStore.GetString("currentCity", ""));
        Assert.Equal(new[] { "Moscow" }, raised);
    }

    [Fact]
    public void Before_Init_the_getters_read_the_store_and_after_it_the_kept_values()
    {
        using var fx = new SaveFixture();
        SaveStore.SetInt("money", 40);
        var general = new GeneralData();
        Assert.Equal(40, general.Money);
        general.Init();
        // Writing to the store directly leaves the kept 40 alone, so once Init has run, changes
        // must go through the properties to be seen.
        SaveStore.SetInt("money", 99); // behind its back
        Assert.Equal(40, general.Money);
    }

    // start h:m:s, then real seconds between the two synchronisations → h:m:s afterwards
    [Theory]
    [InlineData(0, 0, 0, 2.6, 0, 0, 2)]
    [InlineData(0, 59, 59, 1.0, 1, 0, 0)]
    [InlineData(23, 59, 59, 1.0, 24, 0, 0)]   // hours keep counting past a day
    [InlineData(1, 2, 3, 90061.0, 26, 3, 4)]
    [InlineData(0, 0, 0, 0.9, 0, 0, 0)]
    public void Play_time_adds_whole_seconds_and_carries_into_minutes_and_hours(int h, int m, int s, double seconds, int eh, int em, int es)
    {
        using var fx = new SaveFixture();
        // These keys must be in place before Init, which takes them as the time to count on from.
        SaveStore.SetInt("hoursInGame", h);
        SaveStore.SetInt("minutesInGame", m);
        SaveStore.SetInt("secondsInGame", s);
        var general = new GeneralData();
        general.Init(); // at real time 0

        // The long row steps 90061 s, which is 25 h 1 min 1 s; added to 1:02:03 it gives 26:03:04.
        fx.Host.Step((float)seconds);
        general.RecalculateTotalGameTime();

        Assert.Equal((eh, em, es), (general.HoursInGame, general.MinutesInGame, general.SecondsInGame));
        Assert.Equal((eh, em, es), (SaveStore.GetInt("hoursInGame", -1), SaveStore.GetInt("minutesInGame", -1), SaveStore.GetInt("secondsInGame", -1)));
    }

    [Fact]
    public void The_fraction_of_a_second_is_dropped_at_every_synchronisation()
    {
        using var fx = new SaveFixture();
        var general = new GeneralData();
        general.Init();
        fx.Host.RunFrames(5); // 0.5 s of real time before the first statistics refresh
        general.RecalculateTotalGameTime();
        // The base is read and not assumed, so the checks below measure only what the two later
        // synchronisations add.
        var afterFirst = general.SecondsInGame;
        // A frame lasts 0.1 s, so 26 frames are 2.6 s and add 2. Were the remainders kept, two
        // such rounds would make 5.2 s and add 5.
        fx.Host.RunFrames(26); // 2.6 s later
        general.RecalculateTotalGameTime();
        Assert.Equal(afterFirst + 2, general.SecondsInGame);
        fx.Host.RunFrames(26);
        general.RecalculateTotalGameTime();
        Assert.Equal(afterFirst + 4, general.SecondsInGame); // not 5: the 0.6 s remainders are gone
    }

    [Fact]
    public void A_full_save_rewrites_every_value_and_refreshes_money_displays()
    {
        using var fx = new SaveFixture();
        var general = new GeneralData();
        general.Init();
        // Two assignments are needed to make lastMoney differ from money: after the second, 500 is
        // current and 300 is the amount before.
        general.Money = 300;
        general.Money = 500;
        Assert.Equal(300, SaveStore.GetInt("lastMoney", -1));
        var money = new List<int>();
        var cities = new List<string>();
        // The handlers join only now, so the lists hold just what the full save raises.
        general.MoneyChanged += money.Add;
        general.CurrentCityChanged += cities.Add;

        general.SetValuesFromKeptVariables();

        Assert.Equal(new[] { 500 }, money);
        Assert.Equal(new[] { "Moscow" }, cities);
        // The full save sets 500 over 500, so the amount before becomes 500 too and the earlier
        // 300 is gone.
        Assert.Equal(500, SaveStore.GetInt("lastMoney", -1));
    }
}
