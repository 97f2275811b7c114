using System.Globalization;
using Tarnwick.Platform.Audio;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;
using Tarnwick.Platform.UI;

namespace Tarnwick.Settings;

/// <summary>The sound volume slider: stored under "sndState" (0–1, default 1) and set as the global volume at once.</summary>
public sealed class SoundSettings : Behaviour
{
    public const string PREFS_KEY = "sndState";
    public const float DefaultVolume = 1f;

    public Slider? slider;
    public Text? textPercent;

    /// <summary>The stored volume, brought into 0–1.</summary>
    public static float CurrentSoundState
    {
        get => StoredSetting.Float(PREFS_KEY, DefaultVolume, 0f, 1f);
        set => Preferences.SetFloat(PREFS_KEY, value);
    }

    /// <summary>A share as a whole percentage, "50 %".</summary>
    public static string Percent(float share) => share.ToString("P0", CultureInfo.InvariantCulture);

    public override void Start()
    {
        if (slider is null) return;
        slider.OnValueChanged.Add(ValueChanged);
        slider.Value = CurrentSoundState;
        // The label shows the stored volume from the first look, not only after a change.
        if (textPercent is not null) textPercent.Content = Percent(slider.Value);
    }

    public void ValueChanged(float v)
    {
        CurrentSoundState = v;
        AudioListener.Volume = v;
        if (textPercent is not null) textPercent.Content = Percent(v);
    }
}
