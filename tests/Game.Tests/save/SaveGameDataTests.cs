/*
 * Checks the whole save cycle: one object gathers general, car and upgrade values, writes them to
 * a profile file and reads them back. The fixture has already opened the store, so each test
 * resets it to make the saved-data object open it itself. Where a test builds its own catalogue,
 * it does so before that object wakes, because loading fills the trucks and trailers. The store in
 * memory can be ahead of the disk, so what was really written is checked after a restart or
 * through ReadFile.
 */
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Game.Tests.save;

public class SaveGameDataTests
{
    /// <summary>
    /// Returns new objects on each call, so the levels seen after a restart must come from the file
    /// and not from the instances used before it. The array position gives the number in the
    /// CurrentUpgradeLevel keys.
    /// </summary>
    private static UpgradeSaveData TwoUpgrades() => new()
    {
        elements = new[]
        {
            new UpgradeSaveData.UpgradeInfo { name = "pathsUpgradeName", startPrice = 1000, maxUpgradeLevel = 5 },
            new UpgradeSaveData.UpgradeInfo { name = "bonusMoneyName", startPrice = 1500, maxUpgradeLevel = 5 },
        },
    };

    // Written here independently of the code: these names are the format of every player's save.
    private static readonly string[] AllKeys =
    {
        "firstStartOfGame", "steeringChosen", "tutorialFinished", "tutorialTip_Minimap", "tutorialTip_AttachTrailer",
        "suggestedPlayerToReviewTimes", "currentCity", "money", "totalMoney", "deliveredCargo", "hoursInGame",
        "minutesInGame", "secondsInGame", "carAccident", "lastMoney", "carDamage", "currentTruckIndex",
        "CarInfo0fuelTank", "CarInfo0bought", "CarInfo1fuelTank", "CarInfo1bought", "Trailer0bought", "Trailer1bought",
        "CurrentUpgradeLevel0", "CurrentUpgradeLevel1", "CarUpgrE0", "CarUpgrB0", "CarUpgrS0", "CarUpgrE1", "CarUpgrB1", "CarUpgrS1",
    };

    [Fact]
    public void Every_key_goes_through_the_file_and_comes_back()
    {
        using var fx = new SaveFixture();
        SaveStore.Reset();
        // Two trucks, two trailers and two upgrades match the suffixes 0 and 1 in AllKeys; another
        // count would change the expected key set.
        var data = fx.Catalogue(new[] { 300f, 500f }, trailers: 2);
        var save = fx.CreateSaveGameData(TwoUpgrades());
        var g = save.general;
        (g.FirstStartOfGame, g.SteeringChosen, g.TutorialFinished, g.TutorialTip_Minimap, g.TutorialTip_AttachTrailer) = (false, true, true, true, true);
        // The largest int and a Cyrillic name with a space are the values most easily spoilt by a
        // change to the file's number or text format.
        g.SuggestedPlayerToReviewTimes = int.MaxValue;
        g.CurrentCity = "Нижний Новгород";
        g.Money = 4321;
        (g.TotalMoney, g.DeliveredCargo, g.CarAccident) = (9000, 17, 3);
        save.carData.CarDamage = 37.25f;
        save.carData.CurrentTruckIndex = 1;
        (data.trucks[0].fuelTank, data.trucks[1].fuelTank, data.trucks[1].bought, data.trailers[1].bought) = (10.5f, 250f, true, true);
        (data.trucks[1].engineCurrentUpgrade, data.trucks[1].brakeCurrentUpgrade, data.trucks[1].steeringCurrentUpgrade) = (3, 2, 1);
        save.upgrades[0].CurrentUpgradeLevel = 2;
        save.upgrades[1].CurrentUpgradeLevel = 5;
        // At 0.1 s a frame this is 7.5 s. The save keeps whole seconds only, hence 0:00:07 after
        // loading.
        fx.Host.RunFrames(75); // 7.5 s of play
        Assert.True(save.SaveAllData());
        // Sorting both sides makes this a comparison of sets: a missing or an extra key fails,
        // while the order in the store does not matter.
        Assert.Equal(AllKeys.OrderBy(k => k, StringComparer.Ordinal), SaveStore.Store.Keys.OrderBy(k => k, StringComparer.Ordinal));

        fx.Restart();
        // The new catalogue starts without fuel, ownership of the second truck or upgrades, so the
        // values checked on it were put there by loading.
        var data2 = fx.Catalogue(new[] { 300f, 500f }, trailers: 2);
        var loaded = fx.CreateSaveGameData(TwoUpgrades());
        var l = loaded.general;
        // Also rules out that the values came from the backup, which would be reported as
        // RecoveredFromBackup.
        Assert.Equal(StoreLoadResult.Loaded, SaveStore.LastLoadResult);
        Assert.Equal((false, true, true, true, true), (l.FirstStartOfGame, l.SteeringChosen, l.TutorialFinished, l.TutorialTip_Minimap, l.TutorialTip_AttachTrailer));
        Assert.Equal((int.MaxValue, "Нижний Новгород", 4321, 9000, 17, 3), (l.SuggestedPlayerToReviewTimes, l.CurrentCity, l.Money, l.TotalMoney, l.DeliveredCargo, l.CarAccident));
        Assert.Equal((0, 0, 7), (l.HoursInGame, l.MinutesInGame, l.SecondsInGame));
        Assert.Equal((37.25f, 1), (loaded.carData.CarDamage, loaded.carData.CurrentTruckIndex));
        Assert.Equal(new[] { 10.5f, 250f }, data2.trucks.Select(t => t.fuelTank));
        Assert.Equal(new[] { true, true }, data2.trucks.Select(t => t.bought));
        Assert.Equal(new[] { true, true }, data2.trailers.Select(t => t.bought));
        Assert.Equal((3, 2, 1), (data2.trucks[1].engineCurrentUpgrade, data2.trucks[1].brakeCurrentUpgrade, data2.trucks[1].steeringCurrentUpgrade));
        Assert.Equal(new[] { 2, 5 }, loaded.upgrades.Select(u => u.CurrentUpgradeLevel));
    }

    [Fact]
    public void Going_to_the_background_logs_then_saves_everything_and_coming_back_does_nothing()
    {
        using var fx = new SaveFixture();
        SaveStore.Reset();
        fx.Catalogue(new[] { 300f });
        var save = fx.CreateSaveGameData();
        save.general.Money = 800;
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            fx.Host.RaiseApplicationPause(true);
            Assert.Contains("OnApplicationPause(true)", log.Lines);
            Assert.Equal(800, ReadFile(fx).GetInt("money", -1));

            // The setter changes the store in memory at once, so only the file, still at 800, can
            // show that coming back did not save.
            save.general.Money = 900;
            fx.Host.RaiseApplicationPause(false);
            Assert.Equal(800, ReadFile(fx).GetInt("money", -1));
            Assert.Single(log.Lines, l => l == "OnApplicationPause(true)");
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void Quitting_saves_the_progress_and_the_device_settings()
    {
        using var fx = new SaveFixture();
        SaveStore.Reset();
        fx.Catalogue(new[] { 300f });
        var save = fx.CreateSaveGameData();
        save.general.DeliveredCargo = 4;
        Preferences.SetFloat("sndState", 0.5f);

        fx.Host.RaiseApplicationQuit();

        Assert.Equal(4, ReadFile(fx).GetInt("deliveredCargo", -1));
        // Drops the settings held in memory, so the next read has to fetch them from disk. The
        // fallback of 1 differs from 0.5 and would expose a missing value.
        Preferences.Reset();
        Assert.Equal(0.5f, Preferences.GetFloat("sndState", 1));
    }

    [Fact]
    public void A_second_copy_neither_reopens_the_store_nor_loses_unsaved_progress()
    {
        using var fx = new SaveFixture();
        SaveStore.Reset();
        fx.Catalogue(new[] { 300f });
        var first = fx.CreateSaveGameData();
        first.SaveAllData();
        first.general.Money = 1234; // not on disk yet

        // The disk still holds the 0 from the first save. If the copy opened the store again, the
        // 1234 held only in memory would be lost.
        var second = fx.CreateSaveGameData();
        fx.Host.RaiseApplicationPause(true); // before the copy's object is gone
        Assert.Equal(1234, ReadFile(fx).GetInt("money", -1));
        // The copy is asked to save as well, and must not put its own values over those of the
        // first object.
        second.SaveAllData();
        // Lets a frame pass so that the copy's object is gone before the final checks.
        fx.Host.Step();

        Assert.Same(first, SaveGameData.Instance);
        Assert.Equal(1234, SaveGameData.Instance!.general.Money);
        Assert.Equal(1234, SaveStore.GetInt("money", -1));
    }

    [Fact]
    public void A_damaged_profile_falls_back_to_the_backup_when_the_game_starts()
    {
        using var fx = new SaveFixture();
        SaveStore.Reset();
        fx.Catalogue(new[] { 300f });
        var save = fx.CreateSaveGameData();
        save.general.Money = 100;
        save.SaveAllData();
        // The second save turns the first file into the backup, so the profile now holds 200 and
        // the backup 100.
        save.general.Money = 200;
        save.SaveAllData();
        // Only the first 40 bytes are kept, so the profile can't be read and loading falls back to
        // the backup. The player gets 100, the state one save earlier.
        File.WriteAllBytes(fx.ProfilePath, File.ReadAllBytes(fx.ProfilePath)[..40]); // torn file

        fx.Restart();
        fx.Catalogue(new[] { 300f });
        var loaded = fx.CreateSaveGameData();
        Assert.Equal(StoreLoadResult.RecoveredFromBackup, SaveStore.LastLoadResult);
        Assert.Equal(100, loaded.general.Money);
    }

    [Fact]
    public void The_template_builds_catalogue_and_saved_data_from_the_content_files()
    {
        using var fx = new SaveFixture();
        SaveStore.Reset();
        // Catalogue is not called here, so the template itself has to create the Data object and
        // fill it before the saved data loads into it.
        fx.Host.Templates.Instantiate(SaveGameTemplate.Name);

        var save = SaveGameData.Instance!;
        Assert.NotNull(Data.Instance);
        Assert.True(SaveStore.IsInitialized);
        Assert.Equal(5, save.upgrades.Count);
        Assert.True(Data.Instance!.trucks[0].bought);
        // The last truck has no saved fuel in this fresh folder, so it must load with the full
        // tank given in the content file.
        Assert.Equal(Data.Instance.trucks[^1].fuelTankCapacity, Data.Instance.trucks[^1].fuelTank);
    }

    /// <summary>
    /// Reads the profile through a separate KeyValueFile, past the values SaveStore holds in
    /// memory. It insists on Loaded, so a missing file or a recovery from the backup fails the
    /// calling test.
    /// </summary>
    private static KeyValueFile ReadFile(SaveFixture fx)
    {
        var file = new KeyValueFile(fx.Folder, SaveStore.DefaultFileName);
        Assert.Equal(StoreLoadResult.Loaded, file.Load());
        return file;
    }
}
