using System.Globalization;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Settings;

/// <summary>
/// Reading a stored setting that someone may have edited by hand: a value out of range is brought
/// back, said once in the log and written back, so the next read finds it sound.
/// </summary>
public static class StoredSetting
{
    public static int Int(string key, int defaultValue, Func<int, int> bringIntoRange)
    {
        var stored = Preferences.GetInt(key, defaultValue);
        var fixedValue = bringIntoRange(stored);
        if (fixedValue == stored) return stored;
        Report(key, stored.ToString(CultureInfo.InvariantCulture), fixedValue.ToString(CultureInfo.InvariantCulture));
        Preferences.SetInt(key, fixedValue);
        Persist();
        return fixedValue;
    }

    public static float Float(string key, float defaultValue, float min, float max)
    {
        var stored = Preferences.GetFloat(key, defaultValue);
        var fixedValue = float.IsFinite(stored) ? Math.Clamp(stored, min, max) : defaultValue;
        if (fixedValue.Equals(stored)) return stored;
        Report(key, stored.ToString(CultureInfo.InvariantCulture), fixedValue.ToString(CultureInfo.InvariantCulture));
        Preferences.SetFloat(key, fixedValue);
        Persist();
        return fixedValue;
    }

    /// <summary>A stored name that must be one of <paramref name="names"/>; anything else becomes <paramref name="defaultValue"/>.</summary>
    public static string Name(string key, string defaultValue, IReadOnlyCollection<string> names)
    {
        var stored = Preferences.GetString(key, defaultValue);
        if (names.Contains(stored, StringComparer.Ordinal)) return stored;
        Report(key, "\"" + stored + "\"", "\"" + defaultValue + "\"");
        Preferences.SetString(key, defaultValue);
        Persist();
        return defaultValue;
    }

    /// <summary>Writes the settings file; a disk that refuses is logged by the store and the game goes on.</summary>
    public static void Persist()
    {
        try
        {
            Preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings could not be written: {e.Message}");
        }
    }

    private static void Report(string key, string stored, string used) =>
        Log.Warning($"Stored setting \"{key}\" was {stored}, out of range; using {used}.");
}
