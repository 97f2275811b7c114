/*
 * Checks how upgrade prices grow with the level, how upgrade and truck levels travel through the
 * save store, and how an entry is found by name. Levels are kept under keys ending in the entry's
 * index, so a catalogue reloads correctly only with its entries in the same order. Init reads the
 * store into the upgrades and trucks, and SetValuesFromKeptVariables writes them back.
 */
using Tarnwick.Platform.Storage;

namespace Tarnwick.Game.Tests.save;

public class UpgradeSaveDataTests
{
    private static UpgradeSaveData Catalogue(params (string Name, int StartPrice)[] entries) => new()
    {
        elements = entries.Select(e => new UpgradeSaveData.UpgradeInfo { name = e.Name, startPrice = e.StartPrice, maxUpgradeLevel = 5 }).ToArray(),
    };

    /// <summary>
    /// The rows fit startPrice × (1 + level + 0.6 × level²): for 1000 at level 2 that is 1000 +
    /// 2000 + 2400 = 5400. With 1500, each price from level 1 on is one higher than this exact sum,
    /// 3901 rather than 3900.
    /// </summary>
    [Theory]
    [InlineData(1000, new[] { 1000, 2600, 5400, 9400, 14600, 21000 })]
    [InlineData(1500, new[] { 1500, 3901, 8101, 14101, 21901, 31501 })] // 0.6 in single precision rounds up
    [InlineData(1200, new[] { 1200, 3120, 6480, 11280, 17520, 25200 })] // here 1200 × 0.6 rounds to exactly 720
    public void Price_of_the_next_level_follows_the_single_precision_rule(int startPrice, int[] byLevel)
    {
        var info = new UpgradeSaveData.UpgradeInfo { startPrice = startPrice, maxUpgradeLevel = 5 };
        // The query runs only when the assertion enumerates it, so the level is set and the price
        // read in the same step on the one shared entry.
        var prices = byLevel.Select((_, level) =>
        {
            info.CurrentUpgradeLevel = level;
            return info.Price;
        });
        Assert.Equal(byLevel, prices);
    }

    [Fact]
    public void A_fresh_store_gives_level_0_everywhere()
    {
        using var fx = new SaveFixture();
        var data = fx.Catalogue(new[] { 300f, 400f });
        SaveStore.SetInt("unrelated", 3);
        var upgrades = Catalogue(("a", 100), ("b", 100));
        upgrades.Init();
        Assert.All(upgrades, u => Assert.Equal(0, u.CurrentUpgradeLevel));
        Assert.All(data.trucks, t => Assert.Equal((0, 0, 0), (t.engineCurrentUpgrade, t.brakeCurrentUpgrade, t.steeringCurrentUpgrade)));
    }

    [Fact]
    public void Levels_come_back_under_their_keys_including_the_second_trucks_and_above_the_maximum()
    {
        using var fx = new SaveFixture();
        var data = fx.Catalogue(new[] { 300f, 400f, 500f });
        var upgrades = Catalogue(("a", 100), ("b", 100), ("c", 100));
        upgrades.Init();
        upgrades[1].CurrentUpgradeLevel = 4;
        upgrades[2].CurrentUpgradeLevel = 9; // above the maximum: kept as it is
        (data.trucks[1].engineCurrentUpgrade, data.trucks[1].brakeCurrentUpgrade, data.trucks[1].steeringCurrentUpgrade) = (1, 2, 3);
        data.trucks[2].steeringCurrentUpgrade = 5;
        upgrades.SetValuesFromKeptVariables();

        // A default of -1 tells a key that was not written from a stored 0.
        Assert.Equal((4, 9), (SaveStore.GetInt("CurrentUpgradeLevel1", -1), SaveStore.GetInt("CurrentUpgradeLevel2", -1)));
        Assert.Equal((1, 2, 3), (SaveStore.GetInt("CarUpgrE1", -1), SaveStore.GetInt("CarUpgrB1", -1), SaveStore.GetInt("CarUpgrS1", -1)));

        // Clearing the trucks and building a new catalogue leaves the store as the only source of
        // the levels checked below.
        foreach (var t in data.trucks) (t.engineCurrentUpgrade, t.brakeCurrentUpgrade, t.steeringCurrentUpgrade) = (0, 0, 0);
        var reloaded = Catalogue(("a", 100), ("b", 100), ("c", 100));
        reloaded.Init();
        Assert.Equal(new[] { 0, 4, 9 }, reloaded.Select(u => u.CurrentUpgradeLevel));
        Assert.Equal((1, 2, 3), (data.trucks[1].engineCurrentUpgrade, data.trucks[1].brakeCurrentUpgrade, data.trucks[1].steeringCurrentUpgrade));
        Assert.Equal(5, data.trucks[2].steeringCurrentUpgrade);
    }

    [Theory]
    [InlineData("bonusMoneyName", 1)]
    [InlineData("BonusMoneyName", -1)] // exact, case-sensitive
    [InlineData("missing", -1)]
    public void GetUpgradeByName_gives_the_first_entry_with_that_name(string name, int expectedIndex)
    {
        // Two entries share a name, so the check compares references to tell index 1 from index 2.
        var upgrades = Catalogue(("pathsUpgradeName", 1), ("bonusMoneyName", 2), ("bonusMoneyName", 3));
        var found = upgrades.GetUpgradeByName(name);
        if (expectedIndex < 0) Assert.Null(found);
        else Assert.Same(upgrades[expectedIndex], found);
    }
}
