using Tarnwick.Platform.Audio;

namespace Tarnwick.Sound;

/// <summary>The interface sounds under the names the game plays them by, made once and shared.</summary>
public static class InterfaceSounds
{
    public const string ButtonClick = ButtonOnClickSound.CLICK_SOUND;
    public const string WinJingle = "Jingle_win";
    public const string Warning = "warning";
    public const string Purchase = "purchase";
    public const string Refused = "error";

    private static readonly Lazy<AudioClip[]> Clips = new(() =>
    [
        Named(ButtonClick, ClipSynthesizer.Click()),
        Named(WinJingle, ClipSynthesizer.WinJingle()),
        Named(Warning, ClipSynthesizer.WarningBeep()),
        Named(Purchase, ClipSynthesizer.Coin()),
        Named(Refused, ClipSynthesizer.SoftError()),
    ]);

    /// <summary>Every interface sound; the array is shared, do not change it.</summary>
    public static AudioClip[] All => Clips.Value;

    private static AudioClip Named(string name, AudioClip clip) => AudioClip.Create(name, clip.Samples, clip.SampleRate, clip.Channels);
}
