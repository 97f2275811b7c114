using Tarnwick.Platform.Audio;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Utils;

namespace Tarnwick.Sound;

/// <summary>
/// Plays the interface sounds by name on a small fixed set of voices. A sound that finds every
/// voice busy is dropped rather than cutting one off; the voices are not spatial, so they sound the
/// same wherever the listener is and follow only the global volume.
/// </summary>
public sealed class SoundController : Singleton<SoundController>
{
    /// <summary>The object template the scenes create the controller from.</summary>
    public const string TemplateAddress = "core/SoundController";

    /// <summary>The voices; scene setting.</summary>
    public AudioSource[] sources = Array.Empty<AudioSource>();

    /// <summary>The available sounds, each under its clip's name; scene setting.</summary>
    public AudioClip[] sounds = Array.Empty<AudioClip>();

    private readonly Dictionary<string, AudioClip> soundDictionary = new(StringComparer.Ordinal);

    /// <summary>Creates the controller from its template in the active scene; a second one removes itself, so every scene may ask.</summary>
    public static SoundController? CreateIn(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Templates.Instantiate(TemplateAddress);
        return Instance;
    }

    public override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        soundDictionary.Clear();
        foreach (var clip in sounds)
        {
            if (clip is null) continue;
            // Names are meant to be unique; the first clip of a name is the one that plays.
            if (!soundDictionary.TryAdd(clip.Name, clip)) Log.Warning($"Interface sound \"{clip.Name}\" is listed twice; the first one plays.");
        }
    }

    /// <summary>True when a clip of this name can be played.</summary>
    public bool Has(string sound) => soundDictionary.ContainsKey(sound);

    /// <summary>Plays the named clip once on the first free voice; with every voice busy, or no such clip, nothing happens.</summary>
    public void Play(string sound, float volume, float pitch)
    {
        AudioSource? voice = null;
        foreach (var source in sources)
        {
            if (source is { IsDestroyed: false, IsPlaying: false })
            {
                voice = source;
                break;
            }
        }
        if (voice is null) return;
        if (sound is null || !soundDictionary.TryGetValue(sound, out var clip)) return;
        voice.Pitch = pitch;
        voice.Volume = volume;
        voice.Clip = clip;
        voice.Play();
    }
}
