/// <summary>
/// The synthesis voices shared by the effects and the music. Each adds one note or hit into a buffer; a
/// <see cref="Ring"/> wraps, so a note that passes a loop's end goes on at its start.
/// </summary>
internal static class Synth
{
    public const int Rate = SoundClips.Rate;
    private const float Tau = 2 * MathF.PI;

    public static float Freq(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
    public static float Freq(float midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static readonly string[] Names = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "Bb", "B" };

    /// <summary>A pitch class: "C" 0, "F#" 6, "Bb" 10; sharps and flats both.</summary>
    public static int PitchClass(string name)
    {
        int index = name switch
        {
            "A#" => 10, "Db" => 1, "Eb" => 3, "Gb" => 6, "Ab" => 8, "Cb" => 11, "Fb" => 4, "E#" => 5, "B#" => 0,
            _ => Array.IndexOf(Names, name),
        };
        if (index < 0) throw new ArgumentException($"'{name}' is not a pitch.", nameof(name));
        return index;
    }

    /// <summary>"C5" is 72, "F#4" 66, "Bb5" 82.</summary>
    public static int Midi(string name)
    {
        int split = name.Length - 1;
        int octave = name[split] - '0';
        if (octave is < 0 or > 9) throw new ArgumentException($"'{name}' is not a note.", nameof(name));
        return 12 * (octave + 1) + PitchClass(name[..split]);
    }

    /// <summary>
    /// The notes of a chord symbol around middle C: a root ("C", "F#", "Bb") and a quality: none (major), "m", "7",
    /// "maj7", "m7", "6", "m6", "sus2", "sus4", "dim", "add9".
    /// </summary>
    public static int[] Chord(string name)
    {
        int rootLength = name.Length > 1 && name[1] is '#' or 'b' ? 2 : 1;
        int root = 48 + PitchClass(name[..rootLength]);
        if (root < 53) root += 12;
        int[] steps = name[rootLength..] switch
        {
            "" => new[] { 0, 4, 7 },
            "m" => new[] { 0, 3, 7 },
            "7" => new[] { 0, 4, 7, 10 },
            "maj7" => new[] { 0, 4, 7, 11 },
            "m7" => new[] { 0, 3, 7, 10 },
            "6" => new[] { 0, 4, 7, 9 },
            "m6" => new[] { 0, 3, 7, 9 },
            "sus2" => new[] { 0, 2, 7 },
            "sus4" => new[] { 0, 5, 7 },
            "dim" => new[] { 0, 3, 6 },
            "add9" => new[] { 0, 4, 7, 14 },
            var q => throw new ArgumentException($"'{name}': unknown chord quality '{q}'.", nameof(name)),
        };
        var notes = new int[steps.Length];
        for (int i = 0; i < steps.Length; i++) notes[i] = root + steps[i];
        return notes;
    }

    /// <summary>0 → 1 over the first <paramref name="attack"/> samples and 1 → 0 over the last <paramref name="release"/>.</summary>
    public static float Ramp(int i, int count, int attack, int release) =>
        MathF.Max(0f, MathF.Min(1f, MathF.Min(i / (float)attack, (count - 1 - i) / (float)release)));

    public static void FadeTail(float[] s, int samples)
    {
        for (int i = 0; i < samples && i < s.Length; i++) s[s.Length - 1 - i] *= i / (float)samples;
    }

    public static int Samples(float seconds) => (int)(seconds * Rate);

    // ----- tuned voices -----

    /// <summary>A plucked tone with a few harmonics that die away faster than the fundamental.</summary>
    public static void Pluck(IBuffer s, int at, float seconds, float freq, float gain, float decay)
    {
        int count = Samples(seconds);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float w = Tau * freq * t;
            float env = MathF.Exp(-t * decay) * Ramp(i, count, 80, 900);
            s.Add(at + i, gain * env * (MathF.Sin(w) + 0.4f * MathF.Sin(2 * w) * MathF.Exp(-t * 8f) + 0.15f * MathF.Sin(3 * w) * MathF.Exp(-t * 14f)));
        }
    }

    /// <summary>A struck bell: a sine with an inharmonic partial, fast attack, exponential decay.</summary>
    public static void Bell(IBuffer s, int at, float seconds, float freq, float gain, float decay)
    {
        int count = Samples(seconds);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float w = Tau * freq * t;
            float env = MathF.Exp(-t * decay) * Ramp(i, count, 60, 600);
            s.Add(at + i, gain * env * (MathF.Sin(w) + 0.35f * MathF.Sin(w * 2.76f) * MathF.Exp(-t * 12f)));
        }
    }

    /// <summary>A music box tine: pure and high, with a glassy partial that fades at once.</summary>
    public static void MusicBox(IBuffer s, int at, float seconds, float freq, float gain)
    {
        int count = Samples(seconds);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float w = Tau * freq * t;
            float env = MathF.Exp(-t * 2.8f) * Ramp(i, count, 40, 1500);
            s.Add(at + i, gain * env * (MathF.Sin(w) + 0.5f * MathF.Sin(w * 4.07f) * MathF.Exp(-t * 18f) + 0.2f * MathF.Sin(w * 2f) * MathF.Exp(-t * 5f)));
        }
    }

    /// <summary>A marimba bar: a round fundamental and its fourth harmonic, both short.</summary>
    public static void Marimba(IBuffer s, int at, float seconds, float freq, float gain)
    {
        int count = Samples(MathF.Min(seconds, 1.2f));
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float w = Tau * freq * t;
            float env = MathF.Exp(-t * 5.5f) * Ramp(i, count, 30, 900);
            s.Add(at + i, gain * env * (MathF.Sin(w) + 0.35f * MathF.Sin(w * 3.93f) * MathF.Exp(-t * 30f) + 0.1f * MathF.Sin(w * 9.2f) * MathF.Exp(-t * 60f)));
        }
    }

    /// <summary>A kalimba tine: a soft thumb pluck with a bright, quickly gone overtone.</summary>
    public static void Kalimba(IBuffer s, int at, float seconds, float freq, float gain)
    {
        int count = Samples(seconds);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float w = Tau * freq * t;
            float env = MathF.Exp(-t * 3.2f) * Ramp(i, count, 50, 1500);
            s.Add(at + i, gain * env * (MathF.Sin(w) + 0.28f * MathF.Sin(w * 5.4f) * MathF.Exp(-t * 25f) + 0.12f * MathF.Sin(w * 2f) * MathF.Exp(-t * 8f)));
        }
    }

    /// <summary>A breathy flute: soft attack, held, vibrato that grows after the attack, a little breath noise.</summary>
    public static void Flute(IBuffer s, int at, float seconds, float freq, float gain, Noise noise)
    {
        int count = Samples(seconds + 0.12f);
        int held = Samples(seconds);
        double phase = 0;
        float breath = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float vib = 1f + 0.006f * MathF.Min(1f, MathF.Max(0f, t - 0.15f) * 3f) * MathF.Sin(Tau * 5.2f * t);
            phase += Tau * freq * vib / Rate;
            float env = MathF.Min(1f, t / 0.07f) * (i < held ? 1f - 0.15f * MathF.Min(1f, t / 1.5f) : MathF.Max(0f, 1f - (i - held) / (0.12f * Rate)));
            breath += (noise.Next() - breath) * 0.08f;
            float p = (float)phase;
            s.Add(at + i, gain * env * (MathF.Sin(p) + 0.22f * MathF.Sin(2 * p) + 0.06f * MathF.Sin(3 * p) + 0.25f * breath));
        }
    }

    /// <summary>A soft square lead: odd harmonics, rounded, with a little vibrato (a toy synth).</summary>
    public static void SoftSquare(IBuffer s, int at, float seconds, float freq, float gain)
    {
        int count = Samples(seconds + 0.05f);
        int held = Samples(seconds);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            phase += Tau * freq * (1f + 0.004f * MathF.Sin(Tau * 6f * t)) / Rate;
            float p = (float)phase;
            float env = MathF.Min(1f, t / 0.006f) * (0.65f + 0.35f * MathF.Exp(-t * 8f)) * (i < held ? 1f : MathF.Max(0f, 1f - (i - held) / (0.05f * Rate)));
            s.Add(at + i, gain * env * (MathF.Sin(p) + MathF.Sin(3 * p) / 5f + MathF.Sin(5 * p) / 14f + MathF.Sin(7 * p) / 30f));
        }
    }

    /// <summary>An electric piano: two-operator FM with a bell-like strike that mellows as it rings.</summary>
    public static void EPiano(IBuffer s, int at, float seconds, float freq, float gain)
    {
        int count = Samples(seconds + 0.3f);
        int held = Samples(seconds);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float w = Tau * freq * t;
            float index = 1.4f * MathF.Exp(-t * 6f) + 0.25f;
            float env = MathF.Exp(-t * 1.6f) * MathF.Min(1f, i / 60f) * (i < held ? 1f : MathF.Max(0f, 1f - (i - held) / (0.3f * Rate)));
            float tine = 0.12f * MathF.Sin(w * 7f) * MathF.Exp(-t * 40f);
            s.Add(at + i, gain * env * (MathF.Sin(w + index * MathF.Sin(w)) + tine));
        }
    }

    /// <summary>A pizzicato string: a short, woody pluck.</summary>
    public static void Pizz(IBuffer s, int at, float freq, float gain)
    {
        int count = Samples(0.45f);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float w = Tau * freq * t;
            float env = MathF.Exp(-t * 9f) * Ramp(i, count, 40, 800);
            s.Add(at + i, gain * env * (MathF.Sin(w) + 0.5f * MathF.Sin(2 * w) * MathF.Exp(-t * 14f) + 0.25f * MathF.Sin(3 * w) * MathF.Exp(-t * 20f)));
        }
    }

    /// <summary>A pad: two slightly detuned voices swelling in and out over the note.</summary>
    public static void Pad(IBuffer s, int at, float seconds, float freq, float gain, float warmth = 0f)
    {
        int count = Samples(seconds);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float x = i / (float)count;
            float env = MathF.Sin(MathF.PI * x);
            float w = Tau * freq * t;
            float v = (MathF.Sin(w) + MathF.Sin(w * 1.004f)) * 0.5f + warmth * 0.3f * MathF.Sin(2 * w * 1.002f);
            s.Add(at + i, gain * env * v);
        }
    }

    /// <summary>A round bass note with a few harmonics.</summary>
    public static void Bass(IBuffer s, int at, float seconds, float freq, float gain)
    {
        int count = Samples(seconds);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * 2.5f) * Ramp(i, count, 150, 1500);
            float w = Tau * freq * t;
            s.Add(at + i, gain * env * (MathF.Sin(w) + 0.25f * MathF.Sin(2 * w) + 0.1f * MathF.Sin(3 * w)));
        }
    }

    /// <summary>An upright bass: a thumb on the string, then a woody tone that fades.</summary>
    public static void Upright(IBuffer s, int at, float seconds, float freq, float gain)
    {
        int count = Samples(seconds);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * 3.5f) * Ramp(i, count, 60, 1200);
            float w = Tau * freq * t;
            float thump = 0.5f * MathF.Exp(-t * 40f);
            s.Add(at + i, gain * env * (MathF.Sin(w) * (1 + thump) + 0.35f * MathF.Sin(2 * w) * MathF.Exp(-t * 6f) + 0.12f * MathF.Sin(3 * w) * MathF.Exp(-t * 10f)));
        }
    }

    /// <summary>A deep, pure bass tone held for the note.</summary>
    public static void Sub(IBuffer s, int at, float seconds, float freq, float gain)
    {
        int count = Samples(seconds);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            s.Add(at + i, gain * Ramp(i, count, 2000, 4000) * (MathF.Sin(Tau * freq * t) + 0.1f * MathF.Sin(Tau * 2 * freq * t)));
        }
    }

    // ----- percussion -----

    public static void Kick(IBuffer s, int at, float gain)
    {
        int count = Samples(0.16f);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            phase += Tau * (50f + 90f * MathF.Exp(-t * 40f)) / Rate;
            s.Add(at + i, gain * MathF.Exp(-t * 22f) * (float)Math.Sin(phase) * Ramp(i, count, 20, 400));
        }
    }

    public static void Snap(IBuffer s, int at, float gain, Noise noise)
    {
        int count = Samples(0.09f);
        float low = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            low += (noise.Next() - low) * 0.35f;
            s.Add(at + i, gain * MathF.Exp(-t * 45f) * low * Ramp(i, count, 10, 300));
        }
    }

    /// <summary>A hand clap: three quick bursts of noise and a short tail.</summary>
    public static void Clap(IBuffer s, int at, float gain, Noise noise)
    {
        int count = Samples(0.14f);
        float low = 0, prev = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float burst = t < 0.03f ? MathF.Exp(-(t % 0.01f) * 300f) : MathF.Exp(-(t - 0.03f) * 30f);
            float white = noise.Next();
            low += (white - low) * 0.5f;
            float band = low - prev;
            prev = low;
            s.Add(at + i, gain * burst * band * 2f * Ramp(i, count, 10, 300));
        }
    }

    public static void Shaker(IBuffer s, int at, float gain, Noise noise)
    {
        int count = Samples(0.05f);
        float prev = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float white = noise.Next();
            float high = white - prev; // a first difference keeps only the hiss
            prev = white;
            s.Add(at + i, gain * MathF.Exp(-t * 80f) * high * Ramp(i, count, 10, 200));
        }
    }

    /// <summary>A brush on a snare: a soft swish that swells and fades.</summary>
    public static void Brush(IBuffer s, int at, float gain, Noise noise, float seconds = 0.18f)
    {
        int count = Samples(seconds);
        float low = 0;
        for (int i = 0; i < count; i++)
        {
            float x = i / (float)count;
            low += (noise.Next() - low) * 0.25f;
            s.Add(at + i, gain * MathF.Sin(MathF.PI * MathF.Sqrt(x)) * (1 - x) * low);
        }
    }

    /// <summary>A woodblock: a hollow knock.</summary>
    public static void Woodblock(IBuffer s, int at, float freq, float gain)
    {
        int count = Samples(0.12f);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float w = Tau * freq * t;
            s.Add(at + i, gain * MathF.Exp(-t * 45f) * (MathF.Sin(w) + 0.4f * MathF.Sin(w * 2.5f) * MathF.Exp(-t * 80f)) * Ramp(i, count, 15, 300));
        }
    }

    /// <summary>A small triangle: a high ring.</summary>
    public static void Triangle(IBuffer s, int at, float gain)
    {
        int count = Samples(0.6f);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float w = Tau * 2600f * t;
            s.Add(at + i, gain * MathF.Exp(-t * 7f) * (MathF.Sin(w) + 0.5f * MathF.Sin(w * 2.7f)) * Ramp(i, count, 20, 800));
        }
    }
}

/// <summary>Somewhere notes are added: a plain buffer that ends, or a ring that wraps.</summary>
internal interface IBuffer
{
    void Add(int at, float v);
}

/// <summary>A buffer that ends: writes past either end are dropped.</summary>
internal sealed class Buffer(float[] samples) : IBuffer
{
    public float[] Samples { get; } = samples;

    public Buffer(float seconds) : this(new float[Synth.Samples(seconds)]) { }

    public void Add(int at, float v)
    {
        if ((uint)at < (uint)Samples.Length) Samples[at] += v;
    }
}

/// <summary>A buffer that wraps: writing past the end continues at the start, so a loop's join is seamless.</summary>
internal sealed class Ring(int length) : IBuffer
{
    public float[] Samples { get; } = new float[length];

    public void Add(int at, float v) => Samples[((at % length) + length) % length] += v;
}

/// <summary>Repeatable white noise in −1 … 1.</summary>
internal sealed class Noise(int seed)
{
    private uint _state = (uint)seed * 2654435761u + 1u;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state & 0xFFFFFF) / 8388608f - 1f;
    }

    /// <summary>Uniform in 0 … 1.</summary>
    public float Unit() => (Next() + 1f) * 0.5f;
}
