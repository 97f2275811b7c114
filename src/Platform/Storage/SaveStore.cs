using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Storage;

/// <summary>
/// The game's progress store: one typed key-value file in the data folder ("Profile.bin" by
/// default). Reads and writes work in memory; <see cref="SaveToDisk"/> writes the file.
/// Until <see cref="Initialize(string)"/> runs, the store lives in memory only. Each runtime has
/// its own store (a fresh one in memory until it opens a file).
/// </summary>
public static class SaveStore
{
    public const string DefaultFileName = "Profile.bin";

    private static readonly RuntimeLocal<State> Local = new(static _ => new State());

    private sealed class State
    {
        public KeyValueFile Store = KeyValueFile.InMemory("save store (not initialised)");
        public bool IsInitialized;
        public StoreLoadResult LastLoadResult = StoreLoadResult.InMemory;
    }

    /// <summary>The store behind the static operations (tools, tests, benchmarks).</summary>
    public static KeyValueFile Store => Local.Value.Store;

    public static bool IsInitialized => Local.Value.IsInitialized;

    /// <summary>What the last <see cref="Initialize(string)"/> found.</summary>
    public static StoreLoadResult LastLoadResult => Local.Value.LastLoadResult;

    /// <summary>Opens the named file in the data folder and loads its keys. Refuses names with a path separator or "..".</summary>
    public static StoreLoadResult Initialize(string fileName) => Initialize(fileName, DataPaths.Current.DataDirectory);

    public static StoreLoadResult Initialize(string fileName, string directory)
    {
        var opened = new KeyValueFile(directory, fileName);
        var result = opened.Load();
        var state = Local.Value;
        state.Store = opened;
        state.IsInitialized = true;
        state.LastLoadResult = result;
        return result;
    }

    /// <summary>Back to an empty in-memory store with no file (tests).</summary>
    public static void Reset() => Local.Set(new State());

    public static bool HasKey(string key) => Store.HasKey(key);

    public static bool GetBool(string key, bool defaultValue) => Store.GetBool(key, defaultValue);

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    public static void SetBool(string key, bool value) => Store.SetBool(key, value);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Writes every key to the file; false (logged) when the disk refused.</summary>
    public static bool SaveToDisk() => Store.Save();

    /// <summary>Removes every key (in memory; the file changes at the next save).</summary>
    public static void ClearData() => Store.Clear();
}
