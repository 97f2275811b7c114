using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;
using Tarnwick.Platform.UI;

namespace Tarnwick.Settings;

/// <summary>
/// The steering sensitivity slider: stored under "steeringSensitivity" (default 5), shown as a share
/// of the slider's maximum, and announced through <see cref="SteeringSensitivitySettings.Changed"/>
/// so the truck takes it at once.
/// </summary>
public sealed class SteeringSensitivitySlider : Behaviour
{
    public const float MinSensitivity = 1f;
    public const float MaxSensitivity = 10f;

    public Slider? slider;
    public Text? textPercent;

    /// <summary>The stored sensitivity, brought into the slider's range.</summary>
    public static float CurrentSteeringSensitivity
    {
        get => StoredSetting.Float(SteeringSensitivitySettings.PreferenceKey, SteeringSensitivitySettings.DefaultSensitivity, MinSensitivity, MaxSensitivity);
        set => Preferences.SetFloat(SteeringSensitivitySettings.PreferenceKey, value);
    }

    public override void Start()
    {
        if (slider is null) return;
        slider.OnValueChanged.Add(ValueChanged);
        slider.Value = CurrentSteeringSensitivity;
        if (textPercent is not null) textPercent.Content = Label(slider.Value);
    }

    public void ValueChanged(float v)
    {
        CurrentSteeringSensitivity = v;
        if (textPercent is not null) textPercent.Content = Label(v);
        SteeringSensitivitySettings.RaiseChanged();
    }

    private string Label(float v) => SoundSettings.Percent(slider is { MaxValue: > 0f } s ? v / s.MaxValue : 0f);
}
