/*
 * Checks that AudioClip reads WAV bytes into samples between -1 and 1, refuses broken files, and
 * that ClipSynthesizer makes usable sounds. The WAV files are built in memory by one helper, which
 * both the good and the broken cases use, so a case differs from a valid file only in its
 * arguments or in a cut. The synthesized clips are judged by peak, length and, for the engine
 * loop, by how end and start join.
 */
using System.Buffers.Binary;
using Tarnwick.Platform.Audio;

namespace Tarnwick.Platform.Tests.Audio;

public class AudioClipTests
{
    /// <summary>A WAV file: format chunk, an unrelated chunk (must be skipped), then the data.</summary>
    private static byte[] Wav(int format, int bits, int channels, int rate, byte[] data)
    {
        // The size says 3 but four bytes follow: RIFF pads odd chunks to an even length without
        // counting the pad. A reader that skipped only three would look for the next chunk one
        // byte early.
        var list = "LIST"u8.ToArray().Concat(BitConverter.GetBytes(3)).Concat(new byte[] { 1, 2, 3, 0 }).ToArray();
        // Eight bytes of chunk header and sixteen of content. Bytes 16 to 21, byte rate and block
        // align, are left zero, so reading must not depend on them.
        var fmt = new byte[24];
        "fmt "u8.CopyTo(fmt);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), 16);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(8), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(10), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(12), rate);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(22), (short)bits);
        var body = fmt.Concat(list).Concat("data"u8.ToArray()).Concat(BitConverter.GetBytes(data.Length)).Concat(data).ToArray();
        // The RIFF size counts what comes after it, which is the four bytes of WAVE and the body.
        return "RIFF"u8.ToArray().Concat(BitConverter.GetBytes(body.Length + 4)).Concat("WAVE"u8.ToArray()).Concat(body).ToArray();
    }

    /// <summary>
    /// Each row holds the lowest, the middle and a positive sample. 8-bit WAV is unsigned around
    /// 128, so 255 gives 127 / 128 = 0.9921875; 16 and 24 bits are signed, little-endian. Format 1
    /// is integer PCM and 3 is floating point.
    /// </summary>
    public static TheoryData<int, int, byte[], float> Encodings => new()
    {
        { 1, 8, [0, 128, 255], 0.9921875f },
        { 1, 16, [0x00, 0x80, 0x00, 0x00, 0xFF, 0x7F], 32767f / 32768f },
        { 1, 24, [0x00, 0x00, 0x80, 0, 0, 0, 0xFF, 0xFF, 0x7F], 8388607f / 8388608f },
        { 3, 32, [.. BitConverter.GetBytes(-1f), .. BitConverter.GetBytes(0f), .. BitConverter.GetBytes(0.5f)], 0.5f },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Wav_samples_of_each_encoding_read_as_minus_one_to_one(int format, int bits, byte[] data, float last)
    {
        var clip = AudioClip.FromWav("t", Wav(format, bits, 1, 8000, data));
        Assert.Equal(3, clip.FrameCount);
        Assert.Equal(-1f, clip.Samples[0], 3);
        Assert.Equal(0f, clip.Samples[1], 3);
        Assert.Equal(last, clip.Samples[2], 4);
    }

    [Fact]
    public void A_stereo_file_keeps_both_channels_and_its_length_in_frames()
    {
        // 8000 frames of two channels at two bytes a sample: one second at 8000 Hz. Counting
        // samples instead of frames would give two.
        var data = new byte[8000 * 2 * 2];
        var clip = AudioClip.FromWav("st", Wav(1, 16, 2, 8000, data));
        Assert.Equal(2, clip.Channels);
        Assert.Equal(1f, clip.LengthSeconds, 4);
    }

    /// <summary>
    /// The cut at 36 keeps the 12-byte RIFF header and the 24-byte format chunk and drops the rest.
    /// Five channels get 20 bytes, two whole frames, so only the channel count is wrong.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "not a wav", "hello world, not sound"u8.ToArray() },
        { "no data chunk", Wav(1, 16, 1, 8000, [])[..36] },
        { "12-bit", Wav(1, 12, 1, 8000, [1, 2, 3, 4]) },
        { "five channels", Wav(1, 16, 5, 8000, new byte[20]) },
        { "empty data", Wav(1, 16, 1, 8000, []) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_wav_files_are_refused_with_a_clear_error(string why, byte[] file)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("bad", file));
        Assert.Contains("bad", e.Message);
        // The text only labels the case in the test results; the discard marks the parameter as
        // used.
        _ = why;
    }

    public static TheoryData<string> Synthesized => new() { "engine", "horn", "click", "indicator", "beep", "jingle", "crash" };

    [Theory]
    [MemberData(nameof(Synthesized))]
    public void The_generated_sounds_are_audible_and_within_range(string name)
    {
        // The last arm takes any other name, so a name added to Synthesized needs an arm of its
        // own or the crash sound is tested twice.
        var clip = name switch
        {
            "engine" => ClipSynthesizer.EngineLoop(),
            "horn" => ClipSynthesizer.Horn(),
            "click" => ClipSynthesizer.Click(),
            "indicator" => ClipSynthesizer.IndicatorTick(),
            "beep" => ClipSynthesizer.WarningBeep(),
            "jingle" => ClipSynthesizer.WinJingle(),
            _ => ClipSynthesizer.CrashThud(),
        };
        var s = clip.Samples.ToArray();
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        Assert.True(s.Max(MathF.Abs) > 0.1f, $"{name} is (nearly) silent");
        Assert.InRange(clip.LengthSeconds, 0.02f, 1.1f);
    }

    [Fact]
    public void The_engine_loop_joins_without_a_click()
    {
        var s = ClipSynthesizer.EngineLoop().Samples;
        // The step across the loop point is no larger than ordinary steps inside the clip.
        var worstInside = 0f;
        for (var i = 1; i < s.Length; i++) worstInside = MathF.Max(worstInside, MathF.Abs(s[i] - s[i - 1]));
        // When looped, the last sample is followed by the first, so their difference is the step
        // heard at the join. The factor 1.5 leaves a margin over the largest step inside.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= worstInside * 1.5f);
    }
}
