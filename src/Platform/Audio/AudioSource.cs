using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Audio;

/// <summary>
/// Plays a clip at its object's position. The playback state lives here (so it is the same with
/// and without a sound device); the backend makes it audible.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volume = 1f;
    private float pitch = 1f;
    private AudioSystem? system;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>Playback speed; 1 is normal, 2 an octave up. Kept within 0.05–4.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.05f, 4f);
    }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>0 = heard the same everywhere, 1 = fades fully with distance from the listener.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Full volume up to this distance (m) …</summary>
    public float MinDistance { get; set; } = 5f;

    /// <summary>… falling linearly to silence at this one.</summary>
    public float MaxDistance { get; set; } = 150f;

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>Volume after the global volume and distance; the backend plays at this level.</summary>
    public float EffectiveVolume { get; internal set; }

    /// <summary>Where the listener hears the source: −1 left, 0 ahead or behind (and every 2-D source), +1 right.</summary>
    public float Pan { get; internal set; }

    /// <summary>Bumped by every <see cref="Play"/> so the backend restarts the sound.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (Clip is null) return;
        IsPlaying = true;
        IsPaused = false;
        PlaybackTime = 0f;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        PlaybackTime = 0f;
    }

    public void Pause()
    {
        if (IsPlaying) IsPaused = true;
    }

    public void UnPause() => IsPaused = false;

    /// <summary>Plays a clip once over whatever this source plays, at this source's position and settings.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        (system ?? AudioSystem.Of(GameObject)).QueueOneShot(clip, volume * Math.Clamp(volumeScale, 0f, 1f), pitch, this);
    }

    public override void OnEnable()
    {
        system = AudioSystem.Of(GameObject);
        system.Sources.Add(this);
        if (PlayOnAwake && !IsPlaying) Play();
    }

    public override void OnDisable()
    {
        Stop();
        system?.Sources.Remove(this);
    }

    /// <summary>Moves playback on by real seconds; a clip that is not looped ends by itself.</summary>
    internal void Advance(float seconds)
    {
        if (!IsPlaying || IsPaused || Clip is null) return;
        PlaybackTime += seconds * pitch;
        var length = Clip.LengthSeconds;
        if (PlaybackTime < length) return;
        if (Loop) PlaybackTime %= length;
        else Stop();
    }
}
