/*
 * Checks that progress reaches the disk and comes back. The first test plays in a temporary
 * folder, raises the quit event and starts a second rig on the same folder; the other raises the
 * pause event and reads the file directly.
 */
using Tarnwick.Platform.Storage;

namespace Tarnwick.Game.Tests.scenes;

public class ProgressTests
{
    [Fact]
    public void Money_city_fuel_and_play_time_written_on_quit_are_read_back_by_the_next_start()
    {
        using var folder = new TempDataFolder();
        // The inner block disposes the first rig before the second one opens the folder, so the
        // values can only arrive through the saved file.
        using (var first = new DrivingRig(folder))
        {
            first.StartDriving();
            var save = first.Save;
            save.general.Money = 1234;
            save.general.CurrentCity = "Tula";
            Data.Instance!.trucks[0].fuelTank = 41.5f;
            first.RunSeconds(3f);
            first.Host.RaiseApplicationQuit();
        }

        using var second = new DrivingRig(folder);
        second.Open(MenuScene.SceneName);
        var loaded = second.Save;
        Assert.Equal(1234, loaded.general.Money);
        Assert.Equal("Tula", loaded.general.CurrentCity);
        Assert.Equal(41.5f, Data.Instance!.trucks[0].fuelTank);
        Assert.True(loaded.general.SecondsInGame >= 3);
        var game = second.StartDriving();
        Assert.True(second.Runtime.Scenes.IsLoaded("Tula"));
        Assert.NotNull(game.player.PlayerTransform);
    }

    [Fact]
    public void Going_to_the_background_saves_to_disk()
    {
        using var rig = new DrivingRig();
        rig.Open(MenuScene.SceneName);
        rig.Save.general.Money = 77;

        rig.Host.RaiseApplicationPause(true);

        var onDisk = new KeyValueFile(rig.Folder.Path, SaveStore.DefaultFileName);
        onDisk.Load();
        // The fallback of -1 makes a missing key fail the comparison.
        Assert.Equal(77, onDisk.GetInt("money", -1));
    }
}
