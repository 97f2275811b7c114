namespace Tarnwick.Platform.Audio;

/// <summary>
/// The game's sounds, made from oscillators and noise at start-up so no sound file has to ship.
/// Every clip is deterministic (fixed noise seed), made once and shared: clips never change.
/// </summary>
public static class ClipSynthesizer
{
    public const int SampleRate = 22050;

    private static readonly Lazy<AudioClip> Engine = new(MakeEngineLoop);
    private static readonly Lazy<AudioClip> HornClip = new(MakeHorn);
    private static readonly Lazy<AudioClip> ClickClip = new(() => Tick("click", 0.04f, 1900f, 0.6f));
    private static readonly Lazy<AudioClip> IndicatorClip = new(() => Tick("indicator", 0.025f, 3200f, 0.45f));
    private static readonly Lazy<AudioClip> BeepClip = new(MakeWarningBeep);
    private static readonly Lazy<AudioClip> JingleClip = new(MakeWinJingle);
    private static readonly Lazy<AudioClip> CrashClip = new(MakeCrashThud);
    private static readonly Lazy<AudioClip> CoinClip = new(() => TwoTones("coin", 987.77f, 1318.5f, 0.07f, 0.28f, 0.3f));
    private static readonly Lazy<AudioClip> ErrorClip = new(() => TwoTones("error", 329.63f, 246.94f, 0.11f, 0.16f, 0.28f));

    /// <summary>A one-second engine loop at idle; play it looped and raise the pitch with RPM (pitch ≈ rpm / idle rpm).</summary>
    public static AudioClip EngineLoop() => Engine.Value;

    private static AudioClip MakeEngineLoop()
    {
        var n = SampleRate;
        var s = new float[n];
        var noise = new Random(17);
        var smooth = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            // Whole numbers of cycles per second keep the loop seamless.
            var firing = MathF.Sin(MathF.Tau * 45f * t);
            var pulse = MathF.Pow(MathF.Max(0f, firing), 3f);
            var body = 0.5f * MathF.Sin(MathF.Tau * 90f * t) + 0.25f * MathF.Sin(MathF.Tau * 135f * t + 0.7f) + 0.12f * MathF.Sin(MathF.Tau * 180f * t);
            smooth += ((float)noise.NextDouble() * 2f - 1f - smooth) * 0.08f;
            s[i] = 0.55f * (0.55f * pulse + 0.35f * body + 0.25f * smooth * (0.4f + pulse));
        }
        return AudioClip.Create("engine", s, SampleRate);
    }

    /// <summary>A truck's two-tone air horn, 0.7 s.</summary>
    public static AudioClip Horn() => HornClip.Value;

    private static AudioClip MakeHorn()
    {
        var n = (int)(SampleRate * 0.7f);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var env = Envelope(t, 0.7f, 0.02f, 0.12f);
            var a = SoftSquare(MathF.Tau * 311f * t);
            var b = SoftSquare(MathF.Tau * 392f * t);
            s[i] = 0.35f * env * (a + b);
        }
        return AudioClip.Create("horn", s, SampleRate);
    }

    /// <summary>An interface click, 40 ms.</summary>
    public static AudioClip Click() => ClickClip.Value;

    /// <summary>The turn-indicator relay tick, 25 ms.</summary>
    public static AudioClip IndicatorTick() => IndicatorClip.Value;

    /// <summary>A warning beep (low fuel, damage), 0.3 s at 880 Hz.</summary>
    public static AudioClip WarningBeep() => BeepClip.Value;

    private static AudioClip MakeWarningBeep()
    {
        var n = (int)(SampleRate * 0.3f);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            s[i] = 0.5f * Envelope(t, 0.3f, 0.01f, 0.05f) * (MathF.Sin(MathF.Tau * 880f * t) + 0.2f * MathF.Sin(MathF.Tau * 1760f * t));
        }
        return AudioClip.Create("beep", s, SampleRate);
    }

    /// <summary>A rising major arpeggio for a delivery, 0.9 s.</summary>
    public static AudioClip WinJingle() => JingleClip.Value;

    private static AudioClip MakeWinJingle()
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        const float step = 0.15f;
        var length = step * (notes.Length - 1) + 0.45f;
        var n = (int)(SampleRate * length);
        var s = new float[n];
        for (var k = 0; k < notes.Length; k++)
        {
            var start = (int)(k * step * SampleRate);
            var dur = k == notes.Length - 1 ? 0.45f : step * 1.6f;
            for (var i = 0; i < (int)(dur * SampleRate) && start + i < n; i++)
            {
                var t = (float)i / SampleRate;
                var env = Envelope(t, dur, 0.01f, dur * 0.6f);
                s[start + i] += 0.3f * env * (MathF.Sin(MathF.Tau * notes[k] * t) + 0.3f * MathF.Sin(MathF.Tau * notes[k] * 2f * t));
            }
        }
        return AudioClip.Create("jingle", s, SampleRate);
    }

    /// <summary>A heavy collision thud, 0.45 s.</summary>
    public static AudioClip CrashThud() => CrashClip.Value;

    private static AudioClip MakeCrashThud()
    {
        var n = (int)(SampleRate * 0.45f);
        var s = new float[n];
        var noise = new Random(5);
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var decay = MathF.Exp(-t * 9f);
            low += ((float)noise.NextDouble() * 2f - 1f - low) * 0.12f;
            var boom = MathF.Sin(MathF.Tau * (70f - 30f * t) * t);
            s[i] = 0.9f * decay * (0.6f * boom + 0.8f * low);
        }
        return AudioClip.Create("crash", s, SampleRate);
    }

    /// <summary>A purchase: two bright rising notes, 0.35 s.</summary>
    public static AudioClip Coin() => CoinClip.Value;

    /// <summary>A refusal (not enough money, not possible now): two soft falling notes, 0.27 s.</summary>
    public static AudioClip SoftError() => ErrorClip.Value;

    /// <summary>A short note followed by a longer one, both sines with a touch of the octave.</summary>
    private static AudioClip TwoTones(string name, float first, float second, float firstLength, float secondLength, float level)
    {
        var n = (int)(SampleRate * (firstLength + secondLength));
        var s = new float[n];
        var split = (int)(SampleRate * firstLength);
        for (var i = 0; i < n; i++)
        {
            var inFirst = i < split;
            var t = (float)(inFirst ? i : i - split) / SampleRate;
            var length = inFirst ? firstLength : secondLength;
            var f = inFirst ? first : second;
            var env = Envelope(t, length, 0.005f, length * 0.7f);
            s[i] = level * env * (MathF.Sin(MathF.Tau * f * t) + 0.25f * MathF.Sin(MathF.Tau * 2f * f * t));
        }
        return AudioClip.Create(name, s, SampleRate);
    }

    private static AudioClip Tick(string name, float length, float freq, float level)
    {
        var n = (int)(SampleRate * length);
        var s = new float[n];
        var noise = new Random(freq > 2500f ? 3 : 11);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var decay = MathF.Exp(-t * 160f);
            s[i] = level * decay * (0.6f * MathF.Sin(MathF.Tau * freq * t) + 0.4f * ((float)noise.NextDouble() * 2f - 1f));
        }
        return AudioClip.Create(name, s, SampleRate);
    }

    private static float SoftSquare(float phase) => MathF.Tanh(3f * MathF.Sin(phase));

    /// <summary>Linear attack, hold, linear release over a clip of <paramref name="length"/> seconds.</summary>
    private static float Envelope(float t, float length, float attack, float release)
    {
        if (t < attack) return t / attack;
        if (t > length - release) return Math.Max(0f, (length - t) / release);
        return 1f;
    }
}
