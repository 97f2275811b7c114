namespace Tarnwick.Platform.Storage;

/// <summary>The calls that make a written file durable; tests put disk faults in here.</summary>
internal interface IDiskSync
{
    /// <summary>Pushes the file's bytes to the disk; throws <see cref="IOException"/> when the disk refuses.</summary>
    void FlushFile(FileStream stream);

    /// <summary>A descriptor of the folder, or -1 when the folder cannot be opened for syncing.</summary>
    int OpenDirectory(string path);

    /// <summary>0 once the folder's entries (the renames) are on the disk, else the error number.</summary>
    int SyncDirectory(int fd);

    /// <summary>0, else the error number.</summary>
    int CloseDirectory(int fd);
}
