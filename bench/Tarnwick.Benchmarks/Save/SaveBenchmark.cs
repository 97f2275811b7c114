using BenchmarkDotNet.Attributes;
using Tarnwick.Game;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Storage;
using Tarnwick.Testing;

namespace Tarnwick.Benchmarks.Save;

/// <summary>
/// The full save of a complete profile (every vehicle owned, every upgrade bought, the real
/// catalogue): the in-memory part alone, and with the crash-safe write to disk (temp file,
/// flush to the disk, rename with backup). The file size is printed at setup.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmark
{
    private HeadlessHost host = null!;
    private SaveGameData save = null!;
    private TempDataFolder folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = TempDataFolder.AsGameData();
        host = new HeadlessHost();
        GameScenes.Register(host.Runtime);
        host.Templates.Instantiate(SaveGameTemplate.Name);
        save = SaveGameData.Instance!;
        var data = Data.Instance!;
        foreach (var t in data.trucks)
        {
            t.bought = true;
            t.fuelTank = t.fuelTankCapacity * 0.37f;
            (t.engineCurrentUpgrade, t.brakeCurrentUpgrade, t.steeringCurrentUpgrade) = (t.engineMaxUpgrade, t.brakeMaxUpgrade, t.steeringMaxUpgrade);
        }
        foreach (var t in data.trailers) t.bought = true;
        foreach (var u in save.upgrades) u.CurrentUpgradeLevel = u.MaxUpgradeLevel;
        save.general.Money = 1_234_567;
        save.general.CurrentCity = "Saint Petersburg";
        save.SaveAllData();
        Console.WriteLine($"// profile: {SaveStore.Store.Count} keys, {SaveStore.Store.LastSaveBytes} bytes on disk");
    }

    [Benchmark]
    public void SaveAllDataInMemory()
    {
        save.general.SetValuesFromKeptVariables();
        save.carData.SetValuesFromKeptVariables();
        save.upgrades.SetValuesFromKeptVariables();
    }

    [Benchmark]
    public byte[] Serialize() => StoreFileFormat.Serialize(SaveStore.Store.Snapshot());

    [Benchmark]
    public bool SaveAllDataAndSaveToDisk() => save.SaveAllData();

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        folder.Dispose();
    }
}
