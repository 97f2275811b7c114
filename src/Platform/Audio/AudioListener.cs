using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Audio;

/// <summary>The ears of the scene (usually on the camera); spatial sources fade with distance from it. Also holds the global volume.</summary>
public sealed class AudioListener : Behaviour
{
    private static float volume = 1f;

    /// <summary>Master volume 0–1 for everything (the sound setting switches it between 0 and 1).</summary>
    public static float Volume
    {
        get => volume;
        set => volume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>When true every source is paused (not stopped).</summary>
    public static bool Pause { get; set; }

    public override void OnEnable() => AudioSystem.Of(GameObject).Listeners.Add(this);

    public override void OnDisable() => AudioSystem.Of(GameObject).Listeners.Remove(this);
}
