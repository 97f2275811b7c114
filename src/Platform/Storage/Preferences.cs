using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Storage;

/// <summary>
/// Device settings (quality, volume, steering, consent) in their own file under the config
/// folder, apart from the progress. Opened on first use; <see cref="Save"/> writes the file
/// crash-safely, with the same recovery rules as the save store. Each runtime has its own.
/// </summary>
public static class Preferences
{
    public const string DefaultFileName = "preferences.bin";

    private static readonly RuntimeLocal<State> Local = new(static _ => new State());

    private sealed class State
    {
        public KeyValueFile? Store;
    }

    private static KeyValueFile Store => Local.Value.Store ?? OpenDefault();

    /// <summary>The file behind the settings (tools and tests).</summary>
    public static KeyValueFile File => Store;

    /// <summary>Opens the settings from a folder of choice (the host and tests; the default is the config folder).</summary>
    public static StoreLoadResult Open(string directory, string fileName = DefaultFileName)
    {
        var opened = new KeyValueFile(directory, fileName);
        var result = opened.Load();
        Local.Value.Store = opened;
        return result;
    }

    /// <summary>Forgets the open file; the next use opens the config folder of <see cref="DataPaths.Current"/> again.</summary>
    public static void Reset() => Local.Value.Store = null;

    private static KeyValueFile OpenDefault()
    {
        Open(DataPaths.Current.ConfigDirectory);
        return Local.Value.Store!;
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.Clear();

    /// <summary>True when a setting changed since the file was last read or written.</summary>
    public static bool HasUnsavedChanges => Local.Value.Store?.IsDirty ?? false;

    /// <summary>Writes the settings file when something changed; false (logged) when the disk refused.</summary>
    public static bool Save()
    {
        var s = Store;
        if (!s.IsDirty && s.FilePath is not null && System.IO.File.Exists(s.FilePath)) return true;
        return s.Save();
    }
}
