using Tarnwick.Platform.Runtime;

namespace Tarnwick.Settings;

/// <summary>
/// The steering sensitivity setting's class-wide notification, raised after the stored preference
/// "steeringSensitivity" changed. Declared here so that the truck hears it without depending on the
/// settings screen; per runtime.
/// </summary>
public static class SteeringSensitivitySettings
{
    /// <summary>Key of the stored preference (a float, 5 when unset).</summary>
    public const string PreferenceKey = "steeringSensitivity";

    public const float DefaultSensitivity = 5f;

    public static event Action Changed
    {
        add => Handlers.Add(value);
        remove => Handlers.Remove(value);
    }

    public static void RaiseChanged() => Handlers.Raise();

    private static readonly ClassEvent Handlers = new();
}
