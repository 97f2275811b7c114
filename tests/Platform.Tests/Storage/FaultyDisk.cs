using Tarnwick.Platform.Storage;

namespace Tarnwick.Platform.Tests.Storage;

/// <summary>A disk whose flush, folder open, folder sync or close fails as told; otherwise the real one.</summary>
internal sealed class FaultyDisk(string failing, int error) : IDiskSync
{
    public void FlushFile(FileStream stream)
    {
        if (failing == "flush") throw new IOException("No space left on device");
        PosixDiskSync.Instance.FlushFile(stream);
    }

    public int OpenDirectory(string path) => failing == "open" ? -1 : 1000;

    public int SyncDirectory(int fd) => failing == "fsync" ? error : 0;

    public int CloseDirectory(int fd) => failing == "close" ? error : 0;
}
