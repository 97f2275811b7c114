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

    public readonly record struct OneShot(AudioClip Clip, float Volume, float Pitch, float Pan);

    // A source straight to one side still reaches the far ear a little, as it does in a cab.
    private const float MaxPan = 0.8f;

    public int Order => 900;

    public static AudioSystem Current => GameRuntime.Current.GetOrCreateService(static _ => new AudioSystem());

    internal static AudioSystem Of(GameObject go) => go.Runtime.GetOrCreateService(static _ => new AudioSystem());

    public IReadOnlyList<AudioSource> AllSources => Sources;

    /// <summary>One-shots started this frame (the backend plays and forgets them).</summary>
    public ReadOnlySpan<OneShot> PendingOneShots => oneShots.AsSpan(0, oneShotCount);

    public Vector3 ListenerPosition => Listeners.Count > 0 ? Listeners[0].Transform.Position : Vector3.Zero;

    /// <summary>The listener's right-hand side (East without a listener).</summary>
    public Vector3 ListenerRight => Listeners.Count > 0 ? Listeners[0].Transform.Right : Vector3.UnitX;

    /// <summary>Stereo position −1 (left) … +1 (right) of a source heard from a listener, by the side it lies on in the ground plane, scaled by how spatial it is.</summary>
    public static float PanOf(Vector3 source, Vector3 listener, Vector3 listenerRight, float spatialBlend)
    {
        var blend = Math.Clamp(spatialBlend, 0f, 1f);
        var offset = new Vector2(source.X - listener.X, source.Z - listener.Z);
        var right = new Vector2(listenerRight.X, listenerRight.Z);
        var length = offset.Length();
        var rightLength = right.Length();
        if (blend <= 0f || length < 1e-3f || rightLength < 1e-3f) return 0f;
        return Math.Clamp(Vector2.Dot(offset, right) / (length * rightLength), -1f, 1f) * MaxPan * blend;
    }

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
        var at = from.Transform.Position;
        var listener = ListenerPosition;
        var level = volume * AudioListener.Volume * Attenuation(Vector3.Distance(at, listener), from.MinDistance, from.MaxDistance, from.SpatialBlend);
        oneShots[oneShotCount++] = new OneShot(clip, level, pitch, PanOf(at, listener, ListenerRight, from.SpatialBlend));
    }

    public void FrameStart() => oneShotCount = 0;

    public void Update(float dt, float unscaledDt)
    {
        var listener = ListenerPosition;
        var right = ListenerRight;
        var master = AudioListener.Volume;
        var paused = AudioListener.Pause;
        for (var i = 0; i < Sources.Count; i++)
        {
            var s = Sources[i];
            if (!paused) s.Advance(unscaledDt);
            var at = s.Transform.Position;
            s.EffectiveVolume = s.Volume * master * Attenuation(Vector3.Distance(at, listener), s.MinDistance, s.MaxDistance, s.SpatialBlend);
            s.Pan = PanOf(at, listener, right, s.SpatialBlend);
        }
    }
}
