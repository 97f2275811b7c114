/*
 * Exercises KeyValueFile on real files: typed values, backups, recovery from damage, refused names
 * and failed writes. WriteProfile gives a test a store that has been saved once; a second save
 * turns that first file into the ".bak" backup. Spoil then damages either file, and a fresh
 * KeyValueFile loads the folder, so the assertions see what came from disk and not what the writer
 * still had in memory. LogCapture counts the warnings along the way.
 */
using CsCheck;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Platform.Tests.Storage;

/// <summary>
/// LogCapture listens to the shared log, so a test running in parallel could add to the warning
/// counts checked here; the common collection keeps its tests one after another.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public class KeyValueFileTests
{
    private const string Name = "Profile.bin";

    /// <summary>
    /// Saves once into the folder, so only the main file exists and there is no backup yet. 62.5
    /// has an exact float form, which allows plain equality later.
    /// </summary>
    private static KeyValueFile WriteProfile(TempDataFolder folder, int money)
    {
        var store = new KeyValueFile(folder.Path, Name);
        store.SetInt("money", money);
        store.SetString("currentCity", "Kazan");
        store.SetBool("tutorialFinished", true);
        store.SetFloat("carDamage", 62.5f);
        Assert.True(store.Save());
        return store;
    }

    [Fact]
    public void Every_kind_comes_back_from_the_file()
    {
        using var folder = new TempDataFolder();
        WriteProfile(folder, 1234);
        var again = new KeyValueFile(folder.Path, Name);
        Assert.Equal(StoreLoadResult.Loaded, again.Load());
        Assert.Equal(1234, again.GetInt("money", -1));
        Assert.Equal("Kazan", again.GetString("currentCity", ""));
        Assert.True(again.GetBool("tutorialFinished", false));
        Assert.Equal(62.5f, again.GetFloat("carDamage", 0));
        // Filling the store from disk does not count as a change to be saved.
        Assert.False(again.IsDirty);
    }

    [Theory]
    [InlineData("money")]
    [InlineData("currentCity")]
    [InlineData("tutorialFinished")]
    [InlineData("carDamage")]
    [InlineData("absent")]
    public void A_getter_of_another_type_gives_its_default(string key)
    {
        using var folder = new TempDataFolder();
        var store = WriteProfile(folder, 10);
        // The kind is null for "absent", so all four getters must give their default. For "money"
        // it is Int: GetInt gives 10, while GetFloat gives -7 because nothing is converted between
        // kinds.
        StoreValueKind? kind = store.TryGet(key, out var value) ? value.Kind : null;
        Assert.Equal(kind == StoreValueKind.Int ? 10 : -7, store.GetInt(key, -7));
        Assert.Equal(kind == StoreValueKind.Float ? 62.5f : -7f, store.GetFloat(key, -7f));
        Assert.Equal(kind == StoreValueKind.Bool, store.GetBool(key, false));
        Assert.Equal(kind == StoreValueKind.String ? "Kazan" : "d", store.GetString(key, "d"));
    }

    [Fact]
    public void Saving_keeps_the_previous_file_as_the_backup_and_leaves_no_temp_file()
    {
        using var folder = new TempDataFolder();
        var store = WriteProfile(folder, 1);
        store.SetInt("money", 2);
        Assert.True(store.Save());
        // The first save had no older file to keep, so the backup comes from the second one.
        // Comparing the whole list also rules out a leftover temp file.
        Assert.Equal(new[] { Name, Name + ".bak" }, folder.Names());
        // The backup has the same format as the main file, so an ordinary store can open it; money
        // 1 shows it is the previous save.
        var backup = new KeyValueFile(folder.Path, Name + ".bak");
        backup.Load();
        Assert.Equal(1, backup.GetInt("money", 0));
    }

    /// <summary>
    /// Garbage is readable text in a foreign format, Truncated is a real file without its last
    /// three bytes, and None leaves the file as saved.
    /// </summary>
    public enum Damage { None, Missing, Garbage, Truncated }

    /// <summary>
    /// Created means neither file existed; Reset means at least one existed but none could be read.
    /// A missing main file with a good backup therefore counts as a recovery, and a good main file
    /// gives Loaded whatever state the backup is in.
    /// </summary>
    public static TheoryData<Damage, Damage, StoreLoadResult, int?> Recovery => new()
    {
        // main file, backup file → result, money found (null = empty store)
        { Damage.Garbage, Damage.None, StoreLoadResult.RecoveredFromBackup, 1 },
        { Damage.Truncated, Damage.None, StoreLoadResult.RecoveredFromBackup, 1 },
        { Damage.Missing, Damage.None, StoreLoadResult.RecoveredFromBackup, 1 },
        { Damage.Truncated, Damage.Missing, StoreLoadResult.Reset, null },
        { Damage.Garbage, Damage.Truncated, StoreLoadResult.Reset, null },
        { Damage.Missing, Damage.Garbage, StoreLoadResult.Reset, null },
        { Damage.None, Damage.Garbage, StoreLoadResult.Loaded, 2 },
        { Damage.Missing, Damage.Missing, StoreLoadResult.Created, null },
    };

    [Theory]
    [MemberData(nameof(Recovery))]
    public void A_bad_file_falls_back_to_the_backup_else_to_empty_and_nothing_is_deleted(Damage main, Damage backup, StoreLoadResult expected, int? money)
    {
        using var folder = new TempDataFolder();
        var store = WriteProfile(folder, 1);
        store.SetInt("money", 2);
        store.Save(); // main holds 2, backup holds 1
        // Spoil returns the bytes it left on disk, kept here to compare with the files set aside.
        var mainBytes = Spoil(folder.File(Name), main);
        var backupBytes = Spoil(folder.File(Name + ".bak"), backup);
        // Starts after the setup saves so that only warnings from Load are counted.
        using var log = new LogCapture();

        var loaded = new KeyValueFile(folder.Path, Name);
        var result = loaded.Load();

        Assert.Equal(expected, result);
        if (money is null) Assert.Equal(0, loaded.Count);
        else Assert.Equal(money, loaded.GetInt("money", -1));
        // One warning covers the whole load, even when both files are bad; Loaded and Created give
        // none.
        var recovered = expected is StoreLoadResult.RecoveredFromBackup or StoreLoadResult.Reset;
        Assert.Equal(recovered ? 1 : 0, log.Warnings.Count);
        if (recovered) Assert.Contains(Name, log.Warnings[0]);
        // Every file that was found unreadable is still there, byte for byte, under a "damaged" name.
        var aside = folder.Names().Where(n => n.Contains(".damaged-", StringComparison.Ordinal)).Select(n => File.ReadAllBytes(folder.File(n))).ToList();
        var expectedAside = new List<byte[]>();
        if (main is Damage.Garbage or Damage.Truncated) expectedAside.Add(mainBytes);
        // The backup is read only when the main file fails, so a damaged backup beside a good main
        // file stays in place and is not expected here. Garbage main with Truncated backup gives
        // two files aside.
        if (main != Damage.None && backup is Damage.Garbage or Damage.Truncated) expectedAside.Add(backupBytes);
        Assert.Equal(expectedAside.Count, aside.Count);
        foreach (var bytes in expectedAside) Assert.Contains(aside, a => a.AsSpan().SequenceEqual(bytes));
    }

    [Fact]
    public void After_a_recovery_the_next_save_keeps_the_good_backup()
    {
        using var folder = new TempDataFolder();
        var store = WriteProfile(folder, 1);
        store.SetInt("money", 2);
        store.Save();
        Spoil(folder.File(Name), Damage.Garbage);

        var loaded = new KeyValueFile(folder.Path, Name);
        Assert.Equal(StoreLoadResult.RecoveredFromBackup, loaded.Load());
        loaded.SetInt("money", 3);
        Assert.True(loaded.Save());

        // The amounts mark the saves: 1 is in the backup, 2 was lost with the spoiled main file
        // and 3 is new. Had the save turned the garbage into the backup, the last good copy would
        // be gone.
        var backup = new KeyValueFile(folder.Path, Name + ".bak");
        backup.Load();
        Assert.Equal(1, backup.GetInt("money", -1));
        var main = new KeyValueFile(folder.Path, Name);
        Assert.Equal(StoreLoadResult.Loaded, main.Load());
        Assert.Equal(3, main.GetInt("money", -1));
    }

    [Fact]
    public void Any_bytes_in_the_file_load_either_whole_or_as_the_backup()
    {
        using var folder = new TempDataFolder();
        var good = WriteProfile(folder, 1).Snapshot();
        // Both files hold the same content, so a fallback must give the same snapshot as a whole
        // load.
        File.Copy(folder.File(Name), folder.File(Name + ".bak"));
        var valid = File.ReadAllBytes(folder.File(Name));
        var mutated = Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Byte, Gen.Int[0, valid.Length]).Select((at, value, cut) =>
        {
            // Keeps at least at + 1 bytes so that the changed index exists: at 10 with cut 4 keeps
            // 11 bytes. The result can equal the valid file when the new byte matches the old one
            // and nothing is cut.
            var b = valid[..Math.Max(cut, at + 1)];
            b[at] = value;
            return b;
        });
        using var log = new LogCapture();
        // Inputs are either up to 64 random bytes, including none, or a mutated valid file. One
        // thread is required because every iteration writes the same main file.
        Gen.OneOf(Gen.Byte.Array[0, 64], mutated).Sample(bytes =>
        {
            // Clears what earlier iterations set aside, so the files do not pile up over 300
            // rounds.
            foreach (var aside in Directory.GetFiles(folder.Path, "*.damaged-*")) File.Delete(aside);
            File.WriteAllBytes(folder.File(Name), bytes);
            var store = new KeyValueFile(folder.Path, Name);
            var result = store.Load();
            Assert.True(result is StoreLoadResult.Loaded or StoreLoadResult.RecoveredFromBackup, result.ToString());
            if (result == StoreLoadResult.RecoveredFromBackup || bytes.AsSpan().SequenceEqual(valid))
                Assert.Equal(good, store.Snapshot());
        }, iter: 300, threads: 1);
    }

    /// <summary>
    /// Backslashes and "C:" are ordinary name characters on Linux but are refused there too, so a
    /// name is judged alike on every system. "Profile..bin" has no separator, yet its double dot is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("../Profile.bin")]
    [InlineData("saves/Profile.bin")]
    [InlineData("saves\\Profile.bin")]
    [InlineData("..")]
    [InlineData("Profile..bin")]
    [InlineData("C:Profile.bin")]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("Pro\0file.bin")]
    public void File_names_that_could_leave_the_folder_are_refused(string fileName)
    {
        using var folder = new TempDataFolder();
        Assert.Throws<ArgumentException>(() => new KeyValueFile(folder.Path, fileName));
    }

    [Fact]
    public void A_disk_that_refuses_the_write_is_logged_not_thrown()
    {
        using var folder = new TempDataFolder();
        // A plain file stands where the folder should be, so nothing can be created beneath it,
        // whatever rights the test runs with.
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        var store = new KeyValueFile(blocker, Name);
        Assert.Equal(StoreLoadResult.Created, store.Load());
        store.SetInt("money", 5);
        using var log = new LogCapture();
        Assert.False(store.Save());
        Assert.Single(log.Warnings);
        // The change stays pending, so a later Save can try again.
        Assert.True(store.IsDirty);
    }

    /// <summary>
    /// Applies the damage and returns what is now on disk, or an empty array for a deleted file.
    /// </summary>
    private static byte[] Spoil(string path, Damage damage)
    {
        switch (damage)
        {
            case Damage.Missing:
                File.Delete(path);
                return Array.Empty<byte>();
            case Damage.Garbage:
                var garbage = "{\"money\": 99999999}"u8.ToArray();
                File.WriteAllBytes(path, garbage);
                return garbage;
            case Damage.Truncated:
                // Cutting the end leaves the start intact, so the loader has to notice the missing
                // tail.
                var cut = File.ReadAllBytes(path)[..^3];
                File.WriteAllBytes(path, cut);
                return cut;
            default:
                return File.ReadAllBytes(path);
        }
    }
}
