/*
 * Carries out the disk calls that DurableFile makes around a save: the temp file is flushed before
 * the rename, then its folder is opened, synced and closed so the rename itself lasts. The folder
 * calls return error numbers instead of throwing, which leaves DurableFile to decide which ones
 * fail the save.
 */
using System.Runtime.InteropServices;

namespace Tarnwick.Platform.Storage;

/// <summary>fsync through libc on Linux and macOS; elsewhere the rename is all there is.</summary>
internal sealed class PosixDiskSync : IDiskSync
{
    public static readonly PosixDiskSync Instance = new();

    private static readonly bool HasLibc = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    public void FlushFile(FileStream stream) => stream.Flush(flushToDisk: true);

    public int OpenDirectory(string path)
    {
        if (!HasLibc) return -1;
        try
        {
            // A failed open also gives -1, so a refused folder and a missing libc look the same to
            // DurableFile, which then skips the sync and the close.
            return NativeOpen(path, 0 /* O_RDONLY */);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to call: the data itself is already flushed.
            return -1;
        }
    }

    /// <summary>
    /// The error number must be read straight after the failed call, before another call that sets
    /// it can replace it.
    /// </summary>
    public int SyncDirectory(int fd) => NativeFsync(fd) == 0 ? 0 : Marshal.GetLastPInvokeError();

    public int CloseDirectory(int fd) => NativeClose(fd) == 0 ? 0 : Marshal.GetLastPInvokeError();

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int NativeFsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int NativeClose(int fd);
}
