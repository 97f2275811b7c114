namespace Tarnwick.Platform.Storage;

/// <summary>
/// Whole-file replacement that survives a crash at any point: the new bytes go to a temp file that
/// is flushed to the disk, then renamed over the old file, whose previous content stays as the
/// backup. A reader therefore always finds the old or the new complete file.
/// </summary>
public static class DurableFile
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";

    public static string TempPathOf(string path) => path + TempSuffix;

    public static string BackupPathOf(string path) => path + BackupSuffix;

    /// <param name="keepBackup">False leaves the backup file untouched (when the current file is known to be bad).</param>
    /// <exception cref="IOException">The disk refused the bytes or could not confirm them or the rename.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool keepBackup = true) =>
        WriteAllBytes(path, bytes, keepBackup, PosixDiskSync.Instance);

    internal static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool keepBackup, IDiskSync disk)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        var temp = TempPathOf(path);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None))
        {
            stream.Write(bytes);
            disk.FlushFile(stream);
        }
        if (keepBackup && File.Exists(path))
        {
            // Links the current file as the backup, then renames the temp file over it: the main
            // name never points at a partial file.
            File.Replace(temp, path, BackupPathOf(path), ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(temp, path, overwrite: true);
        }
        SyncDirectory(directory, disk);
    }

    /// <summary>Moves a file that could not be read out of the way under a new name, so nothing is deleted.</summary>
    public static string? SetAside(string path, string reason)
    {
        if (!File.Exists(path)) return null;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (var n = 0; n < 1000; n++)
        {
            var target = n == 0 ? $"{path}.{reason}-{stamp}" : $"{path}.{reason}-{stamp}-{n}";
            if (File.Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the check and the move; try the next name.
            }
        }
        return null;
    }

    // Error numbers that mean the file system does not sync folders, not that it failed to.
    private const int EINVAL = 22;
    private const int EINTR = 4;

    private static bool SyncNotSupported(int error) =>
        error == EINVAL || error == (OperatingSystem.IsLinux() ? 95 /* EOPNOTSUPP */ : 45 /* ENOTSUP */);

    /// <summary>Makes the renames themselves durable; a folder that cannot be opened for it is left to the rename.</summary>
    private static void SyncDirectory(string directory, IDiskSync disk)
    {
        var fd = disk.OpenDirectory(directory);
        if (fd < 0) return;
        var synced = disk.SyncDirectory(fd);
        var closed = disk.CloseDirectory(fd);
        if (synced != 0 && !SyncNotSupported(synced))
            throw new IOException($"The disk could not confirm the new file in \"{directory}\" (fsync error {synced}).");
        // Linux releases the descriptor even when close is interrupted.
        if (closed != 0 && closed != EINTR)
            throw new IOException($"The disk reported an error closing \"{directory}\" after the save (close error {closed}).");
    }
}
