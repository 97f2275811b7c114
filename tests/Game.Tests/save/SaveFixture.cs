using Tarnwick.Game.Tests.World;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;
using WorldCatalogue = Tarnwick.Pathfinding.WorldCatalogue;

namespace Tarnwick.Game.Tests.save;

/// <summary>
/// A headless runtime with the data and config folders in a fresh temp folder, the save store
/// opened there, and helpers to build a small catalogue and the saved-data object.
/// </summary>
public sealed class SaveFixture : IDisposable
{
    private readonly TempDataFolder folder = new();

    public SaveFixture(WorldCatalogue? world = null)
    {
        World = world ?? WorldRig.RealCatalogue;
        Host = NewHost();
        SaveStore.Initialize(SaveStore.DefaultFileName, Folder);
    }

    public HeadlessHost Host { get; private set; }

    /// <summary>The world the game is composed with.</summary>
    public WorldCatalogue World { get; }

    public string Folder => folder.Path;

    public string ProfilePath => Path.Combine(Folder, SaveStore.DefaultFileName);

    /// <summary>A catalogue with trucks of the given tank sizes and a number of trailers (the first a dry-freight box).</summary>
    public Data Catalogue(float[] tanks, int trailers = 3)
    {
        var data = new GameObject("catalogue").AddComponent<Data>();
        data.trucks = tanks.Select((t, i) => new Truck { truckName = "truck" + i, asset = "truck/" + i, fuelTankCapacity = t, price = 1000 * i }).ToArray();
        data.trailers = Enumerable.Range(0, trailers).Select(i => new Trailer { trailerType = (TrailerType)(i % 6), asset = "trailer/" + i, price = 500 * i }).ToArray();
        return data;
    }

    /// <summary>Creates the saved-data object the way a scene does: settings first, then it wakes.</summary>
    public SaveGameData CreateSaveGameData(UpgradeSaveData? upgrades = null)
    {
        SaveGameData? created = null;
        var name = "save-" + Guid.NewGuid().ToString("N");
        AssetLoader.Of(Host.Runtime).RegisterTemplate(name, root =>
        {
            created = root.AddComponent<SaveGameData>();
            if (upgrades is not null) created.upgrades = upgrades;
        });
        Host.Templates.Instantiate(name);
        return created!;
    }

    /// <summary>A new process: a fresh runtime; the store is opened again from the folder by whoever needs it.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = NewHost();
    }

    // The saved data takes a new player's start city from the composed world.
    private HeadlessHost NewHost()
    {
        var host = new HeadlessHost(frameDeltaSeconds: 0.1f);
        // The runtime's own paths and stores: tests running beside this one keep theirs.
        DataPaths.Current = new DataPaths(folder.Path, folder.ConfigPath);
        GameScenes.Register(host.Runtime, World);
        return host;
    }

    public void Dispose()
    {
        Host.Dispose();
        folder.Dispose();
    }
}
