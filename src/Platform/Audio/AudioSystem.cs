using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Audio;

/// <summary>
/// Steps the sources of one runtime on real time (sound goes on while the game is paused),
/// works out their volume at the listener and queues one-shots for the backend.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    public const int MaxOneShotsPerFrame = 32;

    internal readonly List<AudioSource> Sources = new();
    internal readonly List<AudioListener> Listeners = new();
    private readonly OneShot[] oneShots = new OneShot[MaxOneShotsPerFrame];
    private int oneShotCount;

    public readonly record struct OneShot(AudioClip Clip, float Volume, float Pitch);

    public int Order => 900;

    public static AudioSystem Current => GameRuntime.Current.GetOrCreateService(static _ => new AudioSystem());

    internal static AudioSystem Of(GameObject go) => go.Runtime.GetOrCreateService(static _ => new AudioSystem());

    public IReadOnlyList<AudioSource> AllSources => Sources;

    /// <summary>One-shots started this frame (the backend plays and forgets them).</summary>
    public ReadOnlySpan<OneShot> PendingOneShots => oneShots.AsSpan(0, oneShotCount);

    public Vector3 ListenerPosition => Listeners.Count > 0 ? Listeners[0].Transform.Position : Vector3.Zero;

    /// <summary>Distance attenuation: 1 within min distance, linear to 0 at max distance, blended by how spatial the source is.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, float spatialBlend)
    {
        var blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend <= 0f) return 1f;
        float fade;
        if (distance <= minDistance) fade = 1f;
        else if (maxDistance <= minDistance || distance >= maxDistance) fade = 0f;
        else fade = 1f - (distance - minDistance) / (maxDistance - minDistance);
        return 1f - blend + blend * fade;
    }

    internal void QueueOneShot(AudioClip clip, float volume, float pitch, AudioSource from)
    {
        if (oneShotCount >= oneShots.Length) return;
        var level = volume * AudioListener.Volume * Attenuation(Vector3.Distance(from.Transform.Position, ListenerPosition), from.MinDistance, from.MaxDistance, from.SpatialBlend);
        oneShots[oneShotCount++] = new OneShot(clip, level, pitch);
    }

    public void FrameStart() => oneShotCount = 0;

    public void Update(float dt, float unscaledDt)
    {
        var listener = ListenerPosition;
        var master = AudioListener.Volume;
        var paused = AudioListener.Pause;
        for (var i = 0; i < Sources.Count; i++)
        {
            var s = Sources[i];
            if (!paused) s.Advance(unscaledDt);
            s.EffectiveVolume = s.Volume * master * Attenuation(Vector3.Distance(s.Transform.Position, listener), s.MinDistance, s.MaxDistance, s.SpatialBlend);
        }
    }
}
