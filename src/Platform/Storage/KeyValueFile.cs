using Tarnwick.Platform.Diagnostics;

namespace Tarnwick.Platform.Storage;

/// <summary>
/// A typed key-value store kept in one file. Reads and writes work in memory; <see cref="Save"/>
/// replaces the file crash-safely. <see cref="Load"/> never throws for a bad file: it falls back to
/// the backup, else to an empty store, keeps the unreadable file aside and logs one line.
/// </summary>
public sealed class KeyValueFile
{
    public const string DamagedTag = "damaged";

    private Dictionary<string, StoreValue> entries = new(StringComparer.Ordinal);
    private bool mainFileIsBad;

    public KeyValueFile(string directory, string fileName)
    {
        ValidateFileName(fileName);
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        FileName = fileName;
        FilePath = Path.Combine(Path.GetFullPath(directory), fileName);
    }

    private KeyValueFile(string label)
    {
        FileName = label;
        FilePath = null;
    }

    /// <summary>A store without a file: everything works except that nothing reaches the disk.</summary>
    public static KeyValueFile InMemory(string label = "in-memory store") => new(label);

    public string FileName { get; }

    /// <summary>Full path of the file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    public int Count => entries.Count;

    public IEnumerable<string> Keys => entries.Keys;

    /// <summary>True when something changed since the last load or save.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>How saves reach the disk; tests swap in one that fails.</summary>
    internal IDiskSync Disk { get; init; } = PosixDiskSync.Instance;

    /// <summary>Size of the file the last successful save wrote.</summary>
    public long LastSaveBytes { get; private set; }

    /// <summary>Refuses names that would leave the folder or are not plain file names.</summary>
    public static void ValidateFileName(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        if (fileName.Length == 0 || string.IsNullOrWhiteSpace(fileName))
            throw new ArgumentException("A store file name must not be empty.", nameof(fileName));
        // Both separators everywhere: a name written on one system must mean the same on another.
        if (fileName.Contains('/') || fileName.Contains('\\') || fileName.Contains(':'))
            throw new ArgumentException($"A store file name must not contain a path separator: '{fileName}'.", nameof(fileName));
        if (fileName.Contains("..", StringComparison.Ordinal) || fileName == ".")
            throw new ArgumentException($"A store file name must not contain '..': '{fileName}'.", nameof(fileName));
        if (fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || fileName.Any(char.IsControl))
            throw new ArgumentException($"A store file name must not contain control or reserved characters: '{fileName}'.", nameof(fileName));
    }

    // ---- typed access ----

    public bool HasKey(string key) => entries.ContainsKey(key);

    public bool TryGet(string key, out StoreValue value) => entries.TryGetValue(key, out value);

    /// <summary>The stored bool, or the default when the key is absent or holds another type.</summary>
    public bool GetBool(string key, bool defaultValue = false) =>
        entries.TryGetValue(key, out var v) && v.Kind == StoreValueKind.Bool ? v.AsBool : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out var v) && v.Kind == StoreValueKind.Int ? v.AsInt : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(key, out var v) && v.Kind == StoreValueKind.Float ? v.AsFloat : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out var v) && v.Kind == StoreValueKind.String ? v.AsString : defaultValue;

    public void SetBool(string key, bool value) => Set(key, StoreValue.FromBool(value));

    public void SetInt(string key, int value) => Set(key, StoreValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, StoreValue.FromFloat(value));

    public void SetString(string key, string value) => Set(key, StoreValue.FromString(value ?? string.Empty));

    public void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(entries, key, out var existed);
        if (existed && slot == value) return;
        slot = value;
        IsDirty = true;
    }

    public bool DeleteKey(string key)
    {
        if (!entries.Remove(key)) return false;
        IsDirty = true;
        return true;
    }

    public void Clear()
    {
        if (entries.Count == 0) return;
        entries.Clear();
        IsDirty = true;
    }

    /// <summary>A copy of every entry (tests and tools).</summary>
    public IReadOnlyDictionary<string, StoreValue> Snapshot() => new Dictionary<string, StoreValue>(entries, StringComparer.Ordinal);

    // ---- the file ----

    /// <summary>Replaces the contents with what the file holds. Never throws for a missing, damaged or foreign file.</summary>
    public StoreLoadResult Load()
    {
        mainFileIsBad = false;
        IsDirty = false;
        if (FilePath is null)
        {
            entries = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
            return StoreLoadResult.InMemory;
        }
        var backupPath = DurableFile.BackupPathOf(FilePath);
        var main = Read(FilePath, out var mainEntries, out var mainError);
        if (main == StoreReadState.Good)
        {
            entries = mainEntries!;
            return StoreLoadResult.Loaded;
        }

        var backup = Read(backupPath, out var backupEntries, out var backupError);
        string? mainAside = null;
        if (main == StoreReadState.Bad)
        {
            mainAside = TrySetAside(FilePath);
            // If the bad file could not be moved, the next save must not turn it into the backup.
            mainFileIsBad = mainAside is null;
        }
        var what = main == StoreReadState.Missing
            ? $"Store file \"{FileName}\" is missing"
            : $"Store file \"{FileName}\" could not be read ({mainError}); {(mainAside is null ? "it was left in place" : $"kept it as \"{Path.GetFileName(mainAside)}\"")}";

        if (backup == StoreReadState.Good)
        {
            entries = backupEntries!;
            Log.Warning($"{what}; loaded its backup \"{Path.GetFileName(backupPath)}\" ({entries.Count} keys).");
            return StoreLoadResult.RecoveredFromBackup;
        }

        entries = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        if (backup == StoreReadState.Missing)
        {
            if (main == StoreReadState.Missing) return StoreLoadResult.Created;
            Log.Warning($"{what}; there is no backup, starting with an empty store.");
            return StoreLoadResult.Reset;
        }

        var backupAside = TrySetAside(backupPath);
        Log.Warning($"{what}; its backup could not be read either ({backupError}){(backupAside is null ? "" : $", kept it as \"{Path.GetFileName(backupAside)}\"")}; starting with an empty store.");
        return StoreLoadResult.Reset;
    }

    /// <summary>Writes every key to the file, crash-safely. Returns false (and logs) when the disk refused.</summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            Log.Once(LogLevel.Warning, "store-in-memory:" + FileName, $"The {FileName} has no file; its values are not written to disk.");
            return false;
        }
        try
        {
            var bytes = StoreFileFormat.Serialize(entries);
            DurableFile.WriteAllBytes(FilePath, bytes, keepBackup: !mainFileIsBad, Disk);
            mainFileIsBad = false;
            IsDirty = false;
            LastSaveBytes = bytes.Length;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Could not write \"{FileName}\": {e.Message}");
            return false;
        }
    }

    private static StoreReadState Read(string path, out Dictionary<string, StoreValue>? result, out string? error)
    {
        result = null;
        error = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return StoreReadState.Missing;
            if (info.Length > StoreFileFormat.MaxFileBytes)
            {
                error = $"it is {info.Length} bytes long, too large for a store file";
                return StoreReadState.Bad;
            }
            var bytes = File.ReadAllBytes(path);
            return StoreFileFormat.TryParse(bytes, out result, out error) ? StoreReadState.Good : StoreReadState.Bad;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return StoreReadState.Bad;
        }
    }

    private static string? TrySetAside(string path)
    {
        try { return DurableFile.SetAside(path, DamagedTag); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
