using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Settings;

namespace Tarnwick.Game;

/// <summary>
/// Passes a change of the engine's quality level (the command line, a debug key) on to the
/// listeners of <see cref="GraphicSettingsController.OnChangedQuality"/> until a settings screen
/// raises it itself.
/// </summary>
public sealed class EngineQualityRelay : Behaviour
{
    public override void OnEnable() => QualitySettings.Changed.Add(Relay);

    public override void OnDisable() => QualitySettings.Changed.Remove(Relay);

    private void Relay(int quality)
    {
        GraphicSettingsController.RaiseOnChangedQuality(quality);
    }
}
