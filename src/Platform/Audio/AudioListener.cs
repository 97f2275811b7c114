using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Audio;

/// <summary>The ears of the scene (usually on the camera); spatial sources fade with distance from it. Also holds the global volume.</summary>
public sealed class AudioListener : Behaviour
{
    // Per runtime: a bot's muted run must not silence the player's window.
    private static readonly RuntimeLocal<Mix> Local = new(static start => new Mix { Volume = start?.Volume ?? 1f, Pause = start?.Pause ?? false });

    private sealed class Mix
    {
        public float Volume;
        public bool Pause;
    }

    /// <summary>Master volume 0–1 for everything (the sound setting switches it between 0 and 1).</summary>
    public static float Volume
    {
        get => Local.Value.Volume;
        set => Local.Value.Volume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>When true every source is paused (not stopped).</summary>
    public static bool Pause
    {
        get => Local.Value.Pause;
        set => Local.Value.Pause = value;
    }

    public override void OnEnable() => AudioSystem.Of(GameObject).Listeners.Add(this);

    public override void OnDisable() => AudioSystem.Of(GameObject).Listeners.Remove(this);
}
