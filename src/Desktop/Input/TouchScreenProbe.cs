using System.Globalization;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// Whether the machine has a touch screen: on Linux an input device whose properties carry the
/// "direct" bit (the pointer is where the finger is). The window library has no way to ask.
/// </summary>
public static class TouchScreenProbe
{
    private const string InputDevices = "/sys/class/input";
    private const ulong DirectProperty = 1UL << 1;

    public static bool Found()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (!Directory.Exists(InputDevices)) return false;
            foreach (var device in Directory.EnumerateDirectories(InputDevices, "input*"))
            {
                var file = Path.Combine(device, "properties");
                if (File.Exists(file) && IsDirect(File.ReadAllText(file))) return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        return false;
    }

    /// <summary>The properties file holds a hexadecimal bit mask.</summary>
    public static bool IsDirect(string properties) =>
        ulong.TryParse(properties.Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var bits) && (bits & DirectProperty) != 0;
}
