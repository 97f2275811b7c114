using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Settings;

/// <summary>
/// The graphics setting's class-wide notification: raised with the new quality level. Declared
/// here so that the truck and the traffic hear it without depending on the settings screen; each
/// runtime keeps its own subscribers.
/// </summary>
public static class GraphicSettingsController
{
    public static event Action<int> OnChangedQuality
    {
        add => Handlers.Add(value);
        remove => Handlers.Remove(value);
    }

    public static void RaiseOnChangedQuality(int quality) => Handlers.Raise(quality);

    /// <summary>Sets the engine's quality level and tells every listener.</summary>
    public static void SetQuality(int quality)
    {
        QualitySettings.SetQualityLevel(quality);
        RaiseOnChangedQuality(QualitySettings.Level);
    }

    private static readonly ClassEvent<int> Handlers = new();
}
