using System.Diagnostics;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// Opens web addresses with the system's opener (xdg-open, open or explorer), the normalised address
/// passed as its one argument, without a shell, so nothing in the address can become a command.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> start;

    /// <summary><paramref name="start"/> runs the prepared process (tests look at it instead); the default starts it.</summary>
    public SystemUrlOpener(Func<ProcessStartInfo, bool>? start = null) => this.start = start ?? StartProcess;

    public static string OpenerProgram => OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)) return false;
        var info = new ProcessStartInfo(OpenerProgram) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(address.AbsoluteUri);
        return start(info);
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open a web page: {e.Message}");
            return false;
        }
    }
}
