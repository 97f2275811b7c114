/*
 * Tests the two static stores, SaveStore for the saved game and Preferences for settings, each
 * with its own file. Both keep their state between calls, so the tests imitate a restart by
 * calling Initialize or Reset and reading again, and Dispose resets them after each test. Files go
 * into a temporary folder, passed in directly or through DataPaths.Current.
 */
using Tarnwick.Platform.Storage;

namespace Tarnwick.Platform.Tests.Storage;

/// <summary>
/// The stores, DataPaths.Current and the log are shared by the whole process, so these tests must
/// not overlap with others that use them.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class SaveStoreTests : IDisposable
{
    private readonly TempDataFolder folder = new();

    /// <summary>
    /// Both stores are reset before their folder goes, so the next test does not inherit values or
    /// a path to a removed folder.
    /// </summary>
    public void Dispose()
    {
        SaveStore.Reset();
        Preferences.Reset();
        folder.Dispose();
    }

    [Fact]
    public void Initialize_loads_what_SaveToDisk_wrote_and_ClearData_empties_the_file_at_the_next_save()
    {
        Assert.Equal(StoreLoadResult.Created, SaveStore.Initialize("Profile.bin", folder.Path));
        SaveStore.SetInt("money", 700);
        SaveStore.SetString("currentCity", "Tver");
        Assert.Equal(700, SaveStore.GetInt("money", 0)); // at once, before any save
        Assert.True(SaveStore.SaveToDisk());

        // A second Initialize replaces the values in memory with those on disk, as a restart
        // would.
        Assert.Equal(StoreLoadResult.Loaded, SaveStore.Initialize("Profile.bin", folder.Path));
        Assert.Equal("Tver", SaveStore.GetString("currentCity", ""));

        SaveStore.ClearData();
        Assert.False(SaveStore.HasKey("money"));
        Assert.Equal(StoreLoadResult.Loaded, SaveStore.Initialize("Profile.bin", folder.Path));
        Assert.Equal(700, SaveStore.GetInt("money", 0)); // cleared only in memory until saved
        SaveStore.ClearData();
        // Saving after ClearData writes the empty store, so the next load finds no keys.
        SaveStore.SaveToDisk();
        SaveStore.Initialize("Profile.bin", folder.Path);
        Assert.Equal(0, SaveStore.Store.Count);
    }

    [Fact]
    public void Before_Initialize_the_store_works_in_memory_and_writes_no_file()
    {
        SaveStore.Reset();
        SaveStore.SetBool("firstStartOfGame", false);
        // The default is the opposite of the stored value, so false can only come from the store.
        Assert.False(SaveStore.GetBool("firstStartOfGame", true));
        using var log = new LogCapture();
        Assert.False(SaveStore.SaveToDisk());
        Assert.Empty(folder.Names());
    }

    [Theory]
    [InlineData("../Profile.bin")]
    [InlineData("/saves/Profile.bin")]
    public void Initialize_refuses_a_name_with_a_path_and_keeps_the_open_store(string name)
    {
        SaveStore.Initialize("Profile.bin", folder.Path);
        SaveStore.SetInt("money", 3);
        // The name is refused before the open store is replaced. An absolute name matters because
        // Path.Combine drops the folder in front of it.
        Assert.Throws<ArgumentException>(() => SaveStore.Initialize(name, folder.Path));
        Assert.Equal(3, SaveStore.GetInt("money", 0));
    }

    [Fact]
    public void Preferences_live_in_their_own_file_and_survive_a_restart()
    {
        var config = Path.Combine(folder.Path, "config");
        DataPaths.Current = new DataPaths(folder.Path, config);
        try
        {
            // Comes after the change of DataPaths.Current, so that the next use opens the settings
            // in the new config folder.
            Preferences.Reset();
            Assert.False(Preferences.HasKey("indQual"));
            Preferences.SetInt("indQual", 4);
            Preferences.SetFloat("sndState", 0.25f);
            Preferences.SetString("mobControl", "SteeringWheel");
            Assert.True(Preferences.Save());
            Assert.True(File.Exists(Path.Combine(config, Preferences.DefaultFileName)));

            // Forgets the values in memory, so the reads below must come from the file.
            Preferences.Reset();
            Assert.Equal(4, Preferences.GetInt("indQual"));
            Assert.Equal(0.25f, Preferences.GetFloat("sndState", 1));
            Assert.Equal("SteeringWheel", Preferences.GetString("mobControl", "TouchScreen"));
            Assert.Equal(5f, Preferences.GetFloat("steeringSensitivity", 5));
            // Saving settings must not create the game's save file.
            Assert.False(File.Exists(Path.Combine(folder.Path, SaveStore.DefaultFileName)));
        }
        finally
        {
            // Works the folders out again, so later tests do not keep pointing at this temporary
            // one.
            DataPaths.Current = DataPaths.Resolve();
        }
    }

    [Fact]
    public void A_damaged_preferences_file_is_kept_aside_and_the_settings_start_from_their_defaults()
    {
        File.WriteAllText(folder.File(Preferences.DefaultFileName), "indQual=5");
        using var log = new LogCapture();
        Assert.Equal(StoreLoadResult.Reset, Preferences.Open(folder.Path));
        // Getting 1 and not 5 shows that nothing was taken from the damaged text.
        Assert.Equal(1, Preferences.GetInt("indQual", 1));
        Assert.Single(log.Warnings);
        Assert.Single(folder.Names(), n => n.StartsWith(Preferences.DefaultFileName + ".damaged-", StringComparison.Ordinal));
    }

    [Fact]
    public void Saving_unchanged_preferences_does_not_rewrite_the_file()
    {
        Preferences.Open(folder.Path);
        Preferences.SetInt("indQual", 2);
        Preferences.Save();
        Preferences.Save();
        Preferences.SetInt("indQual", 2); // same value: not a change
        Preferences.Save();
        // A second write would have turned the first file into a ".bak", so its absence shows that
        // the later saves wrote nothing. The change to 3 below does produce one.
        Assert.Equal(new[] { Preferences.DefaultFileName }, folder.Names());
        Preferences.SetInt("indQual", 3);
        Preferences.Save();
        Assert.Equal(new[] { Preferences.DefaultFileName, Preferences.DefaultFileName + ".bak" }, folder.Names());
    }
}
