using Pelvrin.Platform.Audio;

/// <summary>
/// The game's effects, synthesised as mono PCM when first asked for (0.1–0.2 s; the game scene's data are made with
/// them on the loading screen's worker): each brought to its own loudness and kept under <see cref="PeakLimit"/>. The
/// music is made apart, on a worker (<see cref="MusicBank"/>).
/// </summary>
public static class SoundClips
{
    public const int Rate = AudioMixer.DefaultRate;

    /// <summary>Highest sample magnitude of any clip: about −1.4 dBFS.</summary>
    public const float PeakLimit = 0.85f;

    /// <summary>Loudness (RMS) the interface effects are brought to: about −16 dBFS.</summary>
    public const float EffectRms = 0.16f;

    /// <summary>Loudness (RMS) of the music: about −20 dBFS, so effects sit above it.</summary>
    public const float MusicRms = 0.10f;

    public sealed record Bank(
        AudioClip Button, AudioClip Hint, AudioClip Buy, AudioClip Popup, AudioClip Right,
        AudioClip Tap, AudioClip Thud, AudioClip Spring, AudioClip Fuse, AudioClip Blast, AudioClip Carve,
        AudioClip Lost, AudioClip TopicDone)
    {
        /// <summary>Every effect.</summary>
        public IReadOnlyList<AudioClip> All => new[] { Button, Hint, Buy, Popup, Right, Tap, Thud, Spring, Fuse, Blast, Carve, Lost, TopicDone };

        /// <summary>The clips that loop while something goes on (carving, a lit fuse).</summary>
        public IReadOnlyList<AudioClip> Loops => new[] { Carve, Fuse };
    }

    private static readonly Lazy<Bank> Shared = new(Make);

    /// <summary>Made once per process; clips are immutable.</summary>
    public static Bank Get() => Shared.Value;

    private static Bank Make() => new(
        Level("button", ButtonClick(), EffectRms),
        Level("hint", HintSparkle(), EffectRms),
        Level("buy", Coins(), EffectRms),
        Level("popup", Fanfare(), EffectRms),
        Level("right", CupCatch(), EffectRms),
        // The physical sounds are played at a volume scaled by the impact, so their clips sit at a full level.
        Level("tap", Tap(), 0.14f),
        Level("thud", Thud(), 0.16f),
        Level("spring", Boing(), 0.13f),
        Level("fuse", FuseSizzle(), 0.07f),
        Level("blast", Blast(), 0.20f),
        Level("carve", Crumble(), 0.09f),
        Level("lost", Lost(), 0.13f),
        Level("topic_done", TopicFanfare(), EffectRms));

    /// <summary>Scales to the target loudness, then down again if a peak would pass the limit.</summary>
    internal static AudioClip Level(string name, float[] s, float targetRms) => new(name, Normalise(s, targetRms), Rate);

    internal static float[] Normalise(float[] s, float targetRms)
    {
        double sum = 0;
        float peak = 0;
        foreach (var v in s)
        {
            sum += v * v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        float rms = (float)Math.Sqrt(sum / Math.Max(1, s.Length));
        if (rms > 0)
        {
            float gain = MathF.Min(targetRms / rms, PeakLimit / peak);
            for (int i = 0; i < s.Length; i++) s[i] *= gain;
        }
        return s;
    }

    /// <summary>A soft wooden tick: a falling sine with a breath of noise, 90 ms.</summary>
    private static float[] ButtonClick()
    {
        var b = new Buffer(0.09f);
        var s = b.Samples;
        var noise = new Noise(11);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 1400f * MathF.Exp(-t * 30f) + 520f;
            phase += 2 * Math.PI * f / Rate;
            float body = (float)Math.Sin(phase) * MathF.Exp(-t * 55f);
            float tick = noise.Next() * MathF.Exp(-t * 400f) * 0.35f;
            s[i] = (body + tick) * Synth.Ramp(i, s.Length, 30, 200);
        }
        return s;
    }

    /// <summary>Three rising bell notes with a shimmer: the hint appears.</summary>
    private static float[] HintSparkle()
    {
        var b = new Buffer(0.75f);
        int[] notes = { 79, 83, 88 };
        for (int k = 0; k < notes.Length; k++)
            Synth.Bell(b, Synth.Samples(k * 0.08f), 0.5f, Synth.Freq(notes[k]), 0.6f, 6f);
        Synth.Bell(b, Synth.Samples(0.24f), 0.5f, Synth.Freq(95), 0.25f, 8f);
        Synth.FadeTail(b.Samples, 800);
        return b.Samples;
    }

    /// <summary>Two quick coin chimes and a sparkle: a purchase went through.</summary>
    private static float[] Coins()
    {
        var b = new Buffer(0.7f);
        Coin(b, 0, 0.12f, Synth.Freq(83));
        Coin(b, Synth.Samples(0.08f), 0.55f, Synth.Freq(88));
        Synth.Bell(b, Synth.Samples(0.08f), 0.55f, Synth.Freq(100), 0.15f, 7f);
        Synth.FadeTail(b.Samples, 800);
        return b.Samples;
    }

    /// <summary>A metallic coin ring: two close partials beating, with a bright click.</summary>
    private static void Coin(Buffer b, int at, float seconds, float freq)
    {
        int count = Synth.Samples(seconds);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float w = 2 * MathF.PI * freq * t;
            float env = MathF.Exp(-t * 7f) * Synth.Ramp(i, count, 40, 600);
            b.Add(at + i, 0.5f * env * (MathF.Sin(w) + 0.5f * MathF.Sin(w * 1.5f) + 0.25f * MathF.Sin(w * 2.02f) * MathF.Exp(-t * 20f)));
        }
    }

    /// <summary>A short rising arpeggio into a held major chord: the level is won.</summary>
    private static float[] Fanfare()
    {
        var b = new Buffer(1.3f);
        int[] run = { 72, 76, 79 };
        for (int k = 0; k < run.Length; k++)
            Synth.Pluck(b, Synth.Samples(k * 0.1f), 0.35f, Synth.Freq(run[k]), 0.7f, 7f);
        int chord = Synth.Samples(0.3f);
        foreach (int n in new[] { 72, 76, 79, 84 })
            Synth.Pluck(b, chord, 1.0f, Synth.Freq(n), 0.45f, 2.6f);
        Synth.Bell(b, chord, 0.9f, Synth.Freq(96), 0.12f, 4f);
        Synth.FadeTail(b.Samples, 1500);
        return b.Samples;
    }

    /// <summary>A soft plop as the ball drops into its cup, then a bright "ding-ding".</summary>
    private static float[] CupCatch()
    {
        var b = new Buffer(0.6f);
        var s = b.Samples;
        double phase = 0;
        int plop = Synth.Samples(0.07f);
        for (int i = 0; i < plop; i++)
        {
            float t = i / (float)Rate;
            phase += 2 * Math.PI * (180f + 260f * MathF.Exp(-t * 60f)) / Rate;
            s[i] += 0.8f * (float)Math.Sin(phase) * MathF.Exp(-t * 45f) * Synth.Ramp(i, plop, 30, 400);
        }
        Synth.Bell(b, Synth.Samples(0.03f), 0.25f, Synth.Freq(84), 0.55f, 12f);
        Synth.Bell(b, Synth.Samples(0.11f), 0.45f, Synth.Freq(91), 0.65f, 7f);
        Synth.FadeTail(s, 800);
        return s;
    }

    /// <summary>A ball's bounce: a short, round "tok" with a tiny click, 80 ms.</summary>
    private static float[] Tap()
    {
        var b = new Buffer(0.08f);
        var s = b.Samples;
        var noise = new Noise(21);
        double phase = 0;
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += 2 * Math.PI * (520f + 380f * MathF.Exp(-t * 90f)) / Rate;
            low += (noise.Next() - low) * 0.3f;
            float body = (float)Math.Sin(phase) * MathF.Exp(-t * 70f) + 0.25f * (float)Math.Sin(phase * 2.3) * MathF.Exp(-t * 120f);
            s[i] = (body + low * 0.5f * MathF.Exp(-t * 600f)) * Synth.Ramp(i, s.Length, 12, 300);
        }
        return s;
    }

    /// <summary>A stone landing: a low thump and a little grit, 250 ms.</summary>
    private static float[] Thud()
    {
        var b = new Buffer(0.25f);
        var s = b.Samples;
        var noise = new Noise(33);
        double phase = 0;
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += 2 * Math.PI * (70f + 90f * MathF.Exp(-t * 35f)) / Rate;
            low += (noise.Next() - low) * 0.08f;
            float body = (float)Math.Sin(phase) * MathF.Exp(-t * 16f);
            float grit = low * 2.5f * MathF.Exp(-t * 40f);
            s[i] = (body + grit) * Synth.Ramp(i, s.Length, 20, 1500);
        }
        return s;
    }

    /// <summary>A spring's "boing": a tone that jumps up and wobbles as it rings out.</summary>
    private static float[] Boing()
    {
        var b = new Buffer(0.55f);
        var s = b.Samples;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 250f + 160f * (1 - MathF.Exp(-t * 30f)) + 40f * MathF.Exp(-t * 5f) * MathF.Sin(2 * MathF.PI * 13f * t);
            phase += 2 * Math.PI * f / Rate;
            float p = (float)phase;
            float env = MathF.Exp(-t * 6f);
            s[i] = env * (MathF.Sin(p) + 0.3f * MathF.Sin(2 * p) * MathF.Exp(-t * 10f) + 0.15f * MathF.Sin(3.01f * p)) * Synth.Ramp(i, s.Length, 40, 2000);
        }
        return s;
    }

    /// <summary>A burning fuse, looping: a thin hiss that flickers, with crackles.</summary>
    private static float[] FuseSizzle()
    {
        var ring = new Ring(Synth.Samples(1.2f));
        var s = ring.Samples;
        var noise = new Noise(44);
        float prev = 0, low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float white = noise.Next();
            float high = white - prev;
            prev = white;
            low += (high - low) * 0.5f;
            // Flicker at a whole number of cycles per loop, so the join does not jump.
            float flicker = 0.7f + 0.2f * MathF.Sin(2 * MathF.PI * t * (10f / 1.2f)) + 0.1f * MathF.Sin(2 * MathF.PI * t * (23f / 1.2f));
            s[i] += low * 0.5f * flicker;
        }
        int crackles = 50;
        for (int k = 0; k < crackles; k++)
        {
            int at = (int)(noise.Unit() * s.Length);
            float gain = 0.4f + 0.6f * noise.Unit();
            for (int i = 0; i < 200; i++)
                ring.Add(at + i, gain * noise.Next() * MathF.Exp(-i / 30f));
        }
        return s;
    }

    /// <summary>A bomb going off: a soft boom (a falling thump under darkening noise) with a scatter of debris.</summary>
    private static float[] Blast()
    {
        var b = new Buffer(1.3f);
        var s = b.Samples;
        var noise = new Noise(55);
        double phase = 0;
        float lp = 0, lp2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += 2 * Math.PI * (45f + 80f * MathF.Exp(-t * 12f)) / Rate;
            float boom = (float)Math.Sin(phase) * MathF.Exp(-t * 5f);
            // The noise's filter closes as the blast dies, from a bright crack to a rumble.
            float cutoff = 0.02f + 0.5f * MathF.Exp(-t * 9f);
            lp += (noise.Next() - lp) * cutoff;
            lp2 += (lp - lp2) * cutoff;
            float roar = lp2 * 2.2f * MathF.Exp(-t * 3.2f);
            s[i] = (boom * 0.9f + roar) * Synth.Ramp(i, s.Length, 30, 6000);
        }
        for (int k = 0; k < 14; k++)
        {
            int at = Synth.Samples(0.08f + noise.Unit() * 0.6f);
            float gain = 0.1f * (1f - at / (float)s.Length);
            for (int i = 0; i < 400; i++) b.Add(at + i, gain * noise.Next() * MathF.Exp(-i / 60f));
        }
        return s;
    }

    /// <summary>
    /// Cake crumbling, looping: many tiny grains of filtered noise, fine and bright with a few coarser, darker ones.
    /// Played faster, the grains come denser and brighter, so a quick drag sounds like more cake giving way.
    /// </summary>
    private static float[] Crumble()
    {
        var ring = new Ring(Synth.Samples(2.0f));
        var noise = new Noise(66);
        int length = ring.Samples.Length;
        Grains(ring, noise, length, count: 220, minSamples: 70, maxSamples: 260, bright: 0.45f, gain: 0.5f);
        Grains(ring, noise, length, count: 50, minSamples: 300, maxSamples: 700, bright: 0.08f, gain: 0.9f);
        return ring.Samples;
    }

    private static void Grains(Ring ring, Noise noise, int length, int count, int minSamples, int maxSamples, float bright, float gain)
    {
        for (int k = 0; k < count; k++)
        {
            int at = (int)(noise.Unit() * length);
            int n = minSamples + (int)(noise.Unit() * (maxSamples - minSamples));
            float g = gain * (0.3f + 0.7f * noise.Unit());
            float cut = bright * (0.6f + 0.8f * noise.Unit());
            float lp = 0, prev = 0;
            for (int i = 0; i < n; i++)
            {
                lp += (noise.Next() - lp) * cut;
                float band = lp - prev * 0.6f;
                prev = lp;
                float env = MathF.Exp(-i / (n * 0.3f)) * MathF.Min(1f, i / 12f);
                ring.Add(at + i, g * env * band);
            }
        }
    }

    /// <summary>A gentle "oh-oh": two soft falling notes, the second bending down. A ball is lost.</summary>
    private static float[] Lost()
    {
        var b = new Buffer(1.1f);
        var s = b.Samples;
        Note(s, 0, 0.32f, 67, 0);
        Note(s, Synth.Samples(0.3f), 0.75f, 62, -1.5f);
        Synth.FadeTail(s, 2000);
        return s;

        static void Note(float[] s, int at, float seconds, int midi, float bend)
        {
            int count = Synth.Samples(seconds);
            double phase = 0;
            for (int i = 0; i < count && at + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                float f = Synth.Freq(midi + bend * MathF.Min(1f, t / seconds));
                phase += 2 * Math.PI * f / Rate;
                float p = (float)phase;
                // A round, hollow tone: odd harmonics, softly.
                float v = MathF.Sin(p) + 0.18f * MathF.Sin(3 * p) + 0.05f * MathF.Sin(5 * p);
                s[at + i] += 0.6f * v * MathF.Min(1f, t / 0.02f) * MathF.Exp(-t * 2.2f) * Synth.Ramp(i, count, 80, 3000);
            }
        }
    }

    /// <summary>A topic finished: a run up two octaves into a long bright chord with sparkles on top.</summary>
    private static float[] TopicFanfare()
    {
        var b = new Buffer(2.6f);
        int[] run = { 60, 64, 67, 72, 76, 79 };
        for (int k = 0; k < run.Length; k++)
            Synth.Pluck(b, Synth.Samples(k * 0.075f), 0.4f, Synth.Freq(run[k]), 0.6f, 6f);
        int chord = Synth.Samples(0.48f);
        foreach (int n in new[] { 60, 67, 72, 76, 79, 84 })
            Synth.Pluck(b, chord, 2.0f, Synth.Freq(n), 0.35f, 1.6f);
        Synth.Bass(b, chord, 1.6f, Synth.Freq(48), 0.5f);
        int[] sparkle = { 91, 96, 100, 103, 96, 100 };
        for (int k = 0; k < sparkle.Length; k++)
            Synth.Bell(b, chord + Synth.Samples(0.12f + k * 0.13f), 0.6f, Synth.Freq(sparkle[k]), 0.12f, 7f);
        Synth.FadeTail(b.Samples, 8000);
        return b.Samples;
    }
}
