namespace Tarnwick.Platform.Storage;

/// <summary>What opening a store file found.</summary>
public enum StoreLoadResult
{
    /// <summary>The file was read as it is.</summary>
    Loaded,

    /// <summary>There was no file (and no backup): a new, empty store.</summary>
    Created,

    /// <summary>The file was damaged or missing; the backup was read instead.</summary>
    RecoveredFromBackup,

    /// <summary>Neither the file nor its backup could be read; they were kept aside and the store starts empty.</summary>
    Reset,

    /// <summary>The store lives in memory only and has no file.</summary>
    InMemory,
}
