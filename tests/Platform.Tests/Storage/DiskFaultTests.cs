using Tarnwick.Platform.Storage;

namespace Tarnwick.Platform.Tests.Storage;

/// <summary>A save the disk did not confirm is reported as failed and stays pending.</summary>
[Collection(ProcessWideCollection.Name)]
public class DiskFaultTests
{
    private const int EIO = 5;
    private const int EINVAL = 22;

    [Theory]
    [InlineData("flush", 0, false)]
    [InlineData("fsync", EIO, false)]
    [InlineData("close", EIO, false)]
    // A file system that cannot sync folders, or a folder that cannot be opened, still saves.
    [InlineData("fsync", EINVAL, true)]
    [InlineData("open", 0, true)]
    public void A_save_succeeds_only_when_the_disk_confirms_it(string failing, int error, bool saved)
    {
        using var folder = new TempDataFolder();
        using var log = new LogCapture();
        var first = new KeyValueFile(folder.Path, "Profile.bin");
        first.SetInt("money", 100);
        Assert.True(first.Save());

        var store = new KeyValueFile(folder.Path, "Profile.bin") { Disk = new FaultyDisk(failing, error) };
        Assert.Equal(StoreLoadResult.Loaded, store.Load());
        store.SetInt("money", 250);
        Assert.Equal(saved, store.Save());
        Assert.Equal(!saved, store.IsDirty);
        if (!saved) Assert.Contains(log.Warnings, w => w.Contains("Profile.bin", StringComparison.Ordinal));

        var reread = new KeyValueFile(folder.Path, "Profile.bin");
        reread.Load();
        // A refused flush never reaches the main name; an unconfirmed rename may already show the new value.
        Assert.Equal(failing == "flush" ? 100 : 250, reread.GetInt("money", -1));
    }
}
