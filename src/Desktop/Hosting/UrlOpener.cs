using System.Diagnostics;
using Tarnwick.Platform.Diagnostics;

namespace Tarnwick.Desktop.Hosting;

/// <summary>Opens a web address with the system's opener, the address passed as one argument (never through a shell).</summary>
internal static class UrlOpener
{
    public static bool Open(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var info = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
            info.ArgumentList.Add(url);
            using var p = Process.Start(info);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open a web page: {e.Message}");
            return false;
        }
    }
}
