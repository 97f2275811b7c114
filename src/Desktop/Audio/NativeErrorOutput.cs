using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Audio;

/// <summary>
/// Keeps native libraries quiet for the length of one call: the sound library's back ends (ALSA
/// above all) write dozens of lines straight to the process's error output when there is no
/// device, which no setting of ours reaches.
/// </summary>
internal static partial class NativeErrorOutput
{
    private const int ErrorFd = 2;
    private const int WriteOnly = 1;

    public static T Silenced<T>(Func<T> call)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() && !OperatingSystem.IsMacOS()) return call();
        Console.Error.Flush();
        int saved = -1, sink = -1;
        try
        {
            saved = Dup(ErrorFd);
            sink = Open("/dev/null", WriteOnly);
            if (saved >= 0 && sink >= 0) Dup2(sink, ErrorFd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the noise stays, the game goes on.
        }
        try
        {
            return call();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, ErrorFd);
                Close(saved);
            }
            if (sink >= 0) Close(sink);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
