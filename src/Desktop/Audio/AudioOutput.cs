/*
 * Mirrors an AudioSystem onto raylib once per frame. The constructor opens the device, Sync gives
 * every listed source a Voice and lets SyncSource rebuild or update it, and voices whose source is
 * no longer listed are released. Sounds that do not loop, and one-shots, are aliases of one base
 * sound per clip, kept in the clip's BackendHandle; a looped source has its own stream over native
 * memory. Aliases share the base sound's data, so Dispose unloads them first, then the base
 * sounds, and closes the device last.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Platform.Audio;
using Tarnwick.Platform.Diagnostics;

namespace Tarnwick.Desktop.Audio;

/// <summary>
/// Makes the audio model audible through raylib: looped sources stream (seamless loops, own
/// pitch), other sources and one-shots play sound aliases. Without a sound device everything is
/// skipped after one warning; the model keeps its state either way.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>
    /// Voices per clip, so four shots of one clip can overlap; a fifth takes over the first one's
    /// alias and cuts it off if it still sounds.
    /// </summary>
    private const int OneShotVoices = 4;

    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly Dictionary<AudioClip, OneShotPool> oneShots = new();
    /// <summary>
    /// Filled and emptied within one Sync, and kept as a field to avoid a new list per frame.
    /// </summary>
    private readonly List<AudioSource> gone = new();
    private readonly List<(AudioClip Clip, Sound Sound)> baseSounds = new();
    /// <summary>
    /// Number of the current Sync; a voice stamped with an older one has lost its source.
    /// </summary>
    private int frame;
    private bool disposed;

    /// <summary>
    /// What the device holds for one source. Looping tells whether Music or Sound is the one in
    /// use, and a null Clip means nothing is held.
    /// </summary>
    private sealed class Voice
    {
        public AudioClip? Clip;
        public bool Looping;
        public Sound Sound;
        public Music Music;
        /// <summary>
        /// Owned by the voice; Music reads from it, so it is freed after the stream is unloaded.
        /// </summary>
        public byte* WavData;
        /// <summary>
        /// The source's PlayCount last acted on; -1 means no start has been acted on for this clip.
        /// </summary>
        public int PlayCount = -1;
        public int Seen;
        public bool Started;
    }

    private sealed class OneShotPool
    {
        public readonly Sound[] Sounds = new Sound[OneShotVoices];
        public int Next;
    }

    public AudioOutput()
    {
        // Without a device raylib and its back ends explain at length; one line of ours says it all.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Enabled = NativeErrorOutput.Silenced(() =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        });
        // The trace level is global to raylib, so this applies to all its later messages, not just
        // the audio ones.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Enabled) Log.Warning("No sound device: the game runs silently.");
    }

    /// <summary>
    /// Decided once in the constructor; a device that appears later is not picked up.
    /// </summary>
    public bool Enabled { get; }

    /// <summary>Brings the device in line with the model; call once per frame after the game's update.</summary>
    public void Sync(AudioSystem system)
    {
        if (!Enabled || disposed) return;
        // Raised before the sources are stamped, so voices left from the previous call compare as
        // unseen.
        frame++;
        var sources = system.AllSources;
        for (var i = 0; i < sources.Count; i++) SyncSource(sources[i]);
        foreach (var (source, voice) in voices)
        {
            if (voice.Seen != frame) gone.Add(source);
        }
        foreach (var source in gone)
        {
            Release(voices[source]);
            voices.Remove(source);
        }
        gone.Clear();
        foreach (var shot in system.PendingOneShots) PlayOneShot(shot);
    }

    private void SyncSource(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var voice))
        {
            voice = new Voice();
            voices[source] = voice;
        }
        // Stamped before the early returns below, or a source without a clip would lose its voice
        // in the same Sync.
        voice.Seen = frame;
        var clip = source.Clip;
        // Loop counts as well as the clip, since looped and plain playback use different raylib
        // objects.
        if (!ReferenceEquals(voice.Clip, clip) || voice.Looping != source.Loop)
        {
            // Must run before Clip and Looping change: Release reads both to know what to unload.
            Release(voice);
            voice.Clip = clip;
            voice.Looping = source.Loop;
            // Makes a source that is already playing start the new clip: with PlayCount 3, -1
            // differs and the start below is triggered.
            voice.PlayCount = -1;
            if (clip is null) return;
            if (source.Loop) CreateStream(voice, clip);
            else voice.Sound = Raylib.LoadSoundAlias(BaseSound(clip));
        }
        if (clip is null) return;
        // A pause, of the source or the whole listener, leaves IsPlaying set, so playback later
        // resumes where it stopped.
        var active = source.IsPlaying && !source.IsPaused && !AudioListener.Pause;
        if (voice.Looping)
        {
            // The stream could not be loaded; it is not tried again until the clip or the loop
            // flag changes.
            if (!voice.Started) return;
            // A changed count is a new play request, e.g. 2 here and 3 in the source. Stopping
            // first rewinds the stream. Pausing is applied afterwards, so a source started during
            // a pause waits at its beginning.
            if (source.IsPlaying && voice.PlayCount != source.PlayCount)
            {
                Raylib.StopMusicStream(voice.Music);
                Raylib.PlayMusicStream(voice.Music);
                voice.PlayCount = source.PlayCount;
            }
            if (!source.IsPlaying) Raylib.StopMusicStream(voice.Music);
            else if (!active) Raylib.PauseMusicStream(voice.Music);
            else Raylib.ResumeMusicStream(voice.Music);
            Raylib.SetMusicVolume(voice.Music, source.EffectiveVolume);
            Raylib.SetMusicPitch(voice.Music, source.Pitch);
            Raylib.SetMusicPan(voice.Music, DevicePan(source.Pan));
            // Refills the stream's buffers; without this call every frame the music runs dry.
            Raylib.UpdateMusicStream(voice.Music);
        }
        else
        {
            // Same rule as for streams, but PlaySound itself starts from the beginning, so no stop
            // is needed.
            if (source.IsPlaying && voice.PlayCount != source.PlayCount)
            {
                Raylib.PlaySound(voice.Sound);
                voice.PlayCount = source.PlayCount;
            }
            if (!source.IsPlaying) Raylib.StopSound(voice.Sound);
            else if (!active) Raylib.PauseSound(voice.Sound);
            else Raylib.ResumeSound(voice.Sound);
            Raylib.SetSoundVolume(voice.Sound, source.EffectiveVolume);
            Raylib.SetSoundPitch(voice.Sound, source.Pitch);
            Raylib.SetSoundPan(voice.Sound, DevicePan(source.Pan));
        }
    }

    private void PlayOneShot(in AudioSystem.OneShot shot)
    {
        // Built at the clip's first shot and kept until Dispose.
        if (!oneShots.TryGetValue(shot.Clip, out var pool))
        {
            pool = new OneShotPool();
            var b = BaseSound(shot.Clip);
            for (var i = 0; i < OneShotVoices; i++) pool.Sounds[i] = Raylib.LoadSoundAlias(b);
            oneShots[shot.Clip] = pool;
        }
        var s = pool.Sounds[pool.Next];
        // Takes the voices in turn, 0, 1, 2, 3, 0, without asking whether one is still playing.
        pool.Next = (pool.Next + 1) % OneShotVoices;
        Raylib.SetSoundVolume(s, shot.Volume);
        Raylib.SetSoundPitch(s, shot.Pitch);
        Raylib.SetSoundPan(s, DevicePan(shot.Pan));
        Raylib.PlaySound(s);
    }

    /// <summary>raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).</summary>
    internal static float DevicePan(float pan) => Math.Clamp(0.5f - 0.5f * pan, 0f, 1f);

    private Sound BaseSound(AudioClip clip)
    {
        // The handle doubles as the cache, so a clip is converted and loaded once however many
        // voices use it.
        if (clip.BackendHandle is Sound existing) return existing;
        var pcm = ToPcm16(clip);
        Sound sound;
        // raylib makes its own converted copy, so the array needs pinning just for this call.
        fixed (short* p = pcm)
        {
            // SampleCount is in frames, not single values: 1000 stereo frames are 2000 values in
            // pcm.
            var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = p };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        clip.BackendHandle = sound;
        baseSounds.Add((clip, sound));
        return sound;
    }

    private static void CreateStream(Voice voice, AudioClip clip)
    {
        // raylib streams a WAV from memory without copying it, so the bytes live in native memory until released.
        var pcm = ToPcm16(clip);
        // 44 header bytes and two per value: 1000 values take 2044 bytes.
        var size = 44 + pcm.Length * 2;
        var data = (byte*)NativeMemory.Alloc((nuint)size);
        var span = new Span<byte>(data, size);
        WriteWavHeader(span, clip.SampleRate, clip.Channels, pcm.Length * 2);
        MemoryMarshal.AsBytes(pcm.AsSpan()).CopyTo(span[44..]);
        // raylib picks the decoder by this extension and reads it as a C string, hence the closing
        // zero.
        var ext = ".wav\0"u8;
        fixed (byte* e = ext) voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)e, data, size);
        voice.WavData = data;
        voice.Music.Looping = true;
        // No buffer means loading failed: the voice stays silent, and Release still frees WavData.
        voice.Started = voice.Music.Stream.Buffer != IntPtr.Zero;
    }

    /// <summary>
    /// Writes the 44-byte header of a 16-bit PCM WAV; the span must hold at least that many bytes.
    /// </summary>
    internal static void WriteWavHeader(Span<byte> h, int rate, int channels, int dataBytes)
    {
        "RIFF"u8.CopyTo(h);
        // Size of all that follows this field: 2000 data bytes give 2036.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], rate);
        // Bytes per second: 44100 Hz stereo gives 176400, with 4 bytes per frame in the next
        // field.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
    }

    private static short[] ToPcm16(AudioClip clip)
    {
        var s = clip.Samples;
        var pcm = new short[s.Length];
        // 1 becomes 32767 and -1 becomes -32767; louder samples such as 1.5 are clamped, as the
        // cast alone would not limit them.
        for (var i = 0; i < s.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(s[i] * 32767f), -32768f, 32767f);
        return pcm;
    }

    /// <summary>
    /// Can be called on an empty voice, and leaves the voice empty and ready for another clip.
    /// </summary>
    private static void Release(Voice voice)
    {
        if (voice.Clip is null) return;
        if (voice.Looping)
        {
            if (voice.Started)
            {
                // The stream goes before WavData is freed, since it reads from that memory.
                Raylib.StopMusicStream(voice.Music);
                Raylib.UnloadMusicStream(voice.Music);
            }
            if (voice.WavData != null) NativeMemory.Free(voice.WavData);
            voice.WavData = null;
            voice.Started = false;
        }
        else
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
        }
        voice.Clip = null;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Without a device Sync created nothing, so there is nothing to unload or close.
        if (!Enabled) return;
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var pool in oneShots.Values)
        {
            foreach (var s in pool.Sounds) Raylib.UnloadSoundAlias(s);
        }
        oneShots.Clear();
        // Clips outlive the device (they are shared and cached); forget their sounds so a new device loads them again.
        foreach (var (clip, sound) in baseSounds)
        {
            Raylib.UnloadSound(sound);
            clip.BackendHandle = null;
        }
        baseSounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
