using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Storage;
using Tarnwick.Utils;

namespace Tarnwick.Game;

/// <summary>
/// Opens the save store, has the three saved-data objects read their values, and writes
/// everything to disk when the application goes to the background or quits (and after every
/// delivery, through <see cref="SaveAllData"/>). The catalogue <see cref="Data"/> must exist first.
/// </summary>
public sealed class SaveGameData : Singleton<SaveGameData>
{
    public string fileName = SaveStore.DefaultFileName;
    public bool dontDestroyOnLoad;
    public GeneralData general = new();
    public CarData carData = new();
    public UpgradeSaveData upgrades = new();

    public override void Awake()
    {
        base.Awake();
        // A second copy (its object is already on the way out) must not reopen the store or
        // re-read the data: that would throw away the fuel, play time and every value set since
        // the last save.
        if (IsDuplicate) return;
        SaveStore.Initialize(fileName);
        if (dontDestroyOnLoad) DontDestroyOnLoad(GameObject);
        general.Init();
        carData.Init();
        upgrades.Init();
    }

    /// <summary>Writes every kept value to the store and the store to disk; false when the disk refused (logged).</summary>
    public bool SaveAllData()
    {
        if (IsDuplicate) return Instance?.SaveAllData() ?? false;
        general.SetValuesFromKeptVariables();
        carData.SetValuesFromKeptVariables();
        upgrades.SetValuesFromKeptVariables();
        return SaveStore.SaveToDisk();
    }

    /// <summary>Writes the store to disk as it is, without the kept values.</summary>
    public bool Save() => SaveStore.SaveToDisk();

    /// <summary>Removes every key from the store (the file follows at the next save).</summary>
    public void Clear() => SaveStore.ClearData();

    public override void OnApplicationPause(bool paused)
    {
        // A second copy holds fresh, unread data objects: saving those would overwrite the progress.
        if (!paused || IsDuplicate) return;
        Log.Info("OnApplicationPause(true)");
        SaveAllData();
        Preferences.Save();
    }

    public override void OnApplicationQuit()
    {
        if (IsDuplicate) return;
        SaveAllData();
        Preferences.Save();
    }
}
