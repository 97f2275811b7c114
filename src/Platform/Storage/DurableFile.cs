using System.Runtime.InteropServices;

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
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool keepBackup = true)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        var temp = TempPathOf(path);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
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
        SyncDirectory(directory);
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

    /// <summary>Makes the renames themselves durable (Linux and macOS); elsewhere the rename is all there is.</summary>
    private static void SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            var fd = NativeOpen(directory, 0 /* O_RDONLY */);
            if (fd < 0) return;
            NativeFsync(fd);
            NativeClose(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to call: the data itself is already flushed.
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int NativeFsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int NativeClose(int fd);
}
