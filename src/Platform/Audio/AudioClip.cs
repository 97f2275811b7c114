/*
 * Holds a sound as interleaved float samples, built either from samples made in code or from WAV
 * bytes. FromWavFile reads the file and passes it to FromWav, which walks the chunks until it has
 * the format and the data; Decode then scales the integers or floats, and Create checks, clamps
 * and copies them. The constructor is private, so every clip passes through Create and has at
 * least one whole frame.
 */
using System.Buffers.Binary;

namespace Tarnwick.Platform.Audio;

/// <summary>A sound: PCM samples in −1…1 (interleaved when stereo), from a WAV file or generated in code.</summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    private AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>
    /// One frame holds one sample per channel: 44100 stereo samples make 22050 frames.
    /// </summary>
    public int FrameCount => samples.Length / Channels;

    public float LengthSeconds => (float)FrameCount / SampleRate;

    public ReadOnlySpan<float> Samples => samples;

    internal object? BackendHandle { get; set; }

    /// <summary>A clip from samples made in code (copied).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        if (sampleRate < 1000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate between 1 kHz and 192 kHz.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Mono or stereo.");
        if (samples.Length == 0 || samples.Length % channels != 0) throw new ArgumentException($"Clip '{name}' needs a whole, non-zero number of sample frames.", nameof(samples));
        var copy = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            // Math.Clamp lets NaN through, so non-finite samples become silence first; a float
            // sample of 1.5 becomes 1.
            copy[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return new AudioClip(name, copy, sampleRate, channels);
    }

    public static AudioClip FromWavFile(string path) => FromWav(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>Reads a RIFF WAVE file of 8, 16, 24 or 32-bit integer or 32-bit float PCM; throws <see cref="InvalidDataException"/> on anything else.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{name}' is not a WAV file.");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        // Each chunk starts with a four-byte id and a four-byte size, so fewer than 8 remaining
        // bytes end the search.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            // A size that is negative or runs past the end is cut to the bytes left, so a
            // truncated file still yields the sound it has.
            if (size < 0 || pos + 8 + size > data.Length) size = data.Length - pos - 8;
            var body = data.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // 0xFFFE marks the extensible format, whose real encoding is in the first two
                // bytes of the sub-format field at offset 24; hence the 26-byte minimum.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Zero channels means no format has been read yet, and the data can't be decoded
                // without it.
                if (channels == 0) throw new InvalidDataException($"'{name}': the data chunk comes before the format chunk.");
                return Decode(name, body, format, channels, rate, bits);
            }
            // Chunks are padded to an even length: a size of 5 advances by 8 + 5 + 1 = 14 bytes.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"'{name}' has no sound data.");
    }

    private static AudioClip Decode(string name, ReadOnlySpan<byte> body, int format, int channels, int rate, int bits)
    {
        if (channels is < 1 or > 2) throw new InvalidDataException($"'{name}': {channels} channels (mono or stereo only).");
        var bytesPer = bits / 8;
        var supported = (format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits == 32);
        if (!supported) throw new InvalidDataException($"'{name}': unsupported WAV encoding {format} with {bits} bits.");
        // Integer division drops an incomplete last frame: 11 bytes of 16-bit stereo give 5
        // samples, then 2 frames, so 4 samples.
        var count = body.Length / bytesPer / channels * channels;
        if (count == 0) throw new InvalidDataException($"'{name}' has no sound data.");
        var s = new float[count];
        for (var i = 0; i < count; i++)
        {
            var b = body.Slice(i * bytesPer, bytesPer);
            // Eight-bit samples are unsigned around 128, so 0 gives −1 and 128 gives 0. For 24
            // bits only the top byte is sign-extended: 00 00 80 gives −8388608, thus −1.
            s[i] = (format, bits) switch
            {
                (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(b),
                (_, 8) => (b[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                (_, 24) => ((b[0] | (b[1] << 8) | ((sbyte)b[2] << 16))) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
            };
        }
        return Create(name, s, rate, channels);
    }
}
