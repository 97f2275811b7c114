namespace Tarnwick.Platform.Storage;

/// <summary>
/// The game's progress store: one typed key-value file in the data folder ("Profile.bin" by
/// default). Reads and writes work in memory; <see cref="SaveToDisk"/> writes the file.
/// Until <see cref="Initialize(string)"/> runs, the store lives in memory only.
/// </summary>
public static class SaveStore
{
    public const string DefaultFileName = "Profile.bin";

    private static KeyValueFile store = KeyValueFile.InMemory("save store (not initialised)");

    /// <summary>The store behind the static operations (tools, tests, benchmarks).</summary>
    public static KeyValueFile Store => store;

    public static bool IsInitialized { get; private set; }

    /// <summary>What the last <see cref="Initialize(string)"/> found.</summary>
    public static StoreLoadResult LastLoadResult { get; private set; } = StoreLoadResult.InMemory;

    /// <summary>Opens the named file in the data folder and loads its keys. Refuses names with a path separator or "..".</summary>
    public static StoreLoadResult Initialize(string fileName) => Initialize(fileName, DataPaths.Current.DataDirectory);

    public static StoreLoadResult Initialize(string fileName, string directory)
    {
        var opened = new KeyValueFile(directory, fileName);
        LastLoadResult = opened.Load();
        store = opened;
        IsInitialized = true;
        return LastLoadResult;
    }

    /// <summary>Back to an empty in-memory store with no file (tests).</summary>
    public static void Reset()
    {
        store = KeyValueFile.InMemory("save store (not initialised)");
        IsInitialized = false;
        LastLoadResult = StoreLoadResult.InMemory;
    }

    public static bool HasKey(string key) => store.HasKey(key);

    public static bool GetBool(string key, bool defaultValue) => store.GetBool(key, defaultValue);

    public static int GetInt(string key, int defaultValue) => store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue) => store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue) => store.GetString(key, defaultValue);

    public static void SetBool(string key, bool value) => store.SetBool(key, value);

    public static void SetInt(string key, int value) => store.SetInt(key, value);

    public static void SetFloat(string key, float value) => store.SetFloat(key, value);

    public static void SetString(string key, string value) => store.SetString(key, value);

    public static bool DeleteKey(string key) => store.DeleteKey(key);

    /// <summary>Writes every key to the file; false (logged) when the disk refused.</summary>
    public static bool SaveToDisk() => store.Save();

    /// <summary>Removes every key (in memory; the file changes at the next save).</summary>
    public static void ClearData() => store.Clear();
}
