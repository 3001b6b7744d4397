using Pelvrin.Platform.Audio;

/// <summary>
/// The game's clips, synthesised as mono PCM at start-up: five short effects and three music loops. Every clip is
/// brought to its channel's loudness and kept under <see cref="PeakLimit"/>.
/// </summary>
public static class SoundClips
{
    public const int Rate = 44100;

    /// <summary>Highest sample magnitude of any clip: about −1.4 dBFS.</summary>
    public const float PeakLimit = 0.85f;

    /// <summary>Loudness (RMS) the effects are brought to: about −16 dBFS.</summary>
    public const float EffectRms = 0.16f;

    /// <summary>Loudness (RMS) of the music loops: about −20 dBFS, so effects sit above the music.</summary>
    public const float MusicRms = 0.10f;

    public sealed record Bank(
        AudioClip MusicStart, AudioClip MusicTopic, AudioClip MusicPlay,
        AudioClip Button, AudioClip Hint, AudioClip Buy, AudioClip Popup, AudioClip Right)
    {
        /// <summary>Every clip, music first.</summary>
        public IReadOnlyList<AudioClip> All => new[] { MusicStart, MusicTopic, MusicPlay, Button, Hint, Buy, Popup, Right };
    }

    private static readonly Lazy<Bank> Shared = new(Make);

    /// <summary>Made once per process; clips are immutable.</summary>
    public static Bank Get() => Shared.Value;

    private static Bank Make()
    {
        var clips = new AudioClip[8];
        // The loops are the slow part; they are independent, so make them side by side.
        Parallel.Invoke(
            () => clips[0] = Level("music_start", MusicLoops.Start(), MusicRms),
            () => clips[1] = Level("music_topic", MusicLoops.Topic(), MusicRms),
            () => clips[2] = Level("music_play", MusicLoops.Play(), MusicRms),
            () =>
            {
                clips[3] = Level("button", ButtonClick(), EffectRms);
                clips[4] = Level("hint", HintSparkle(), EffectRms);
                clips[5] = Level("buy", Coins(), EffectRms);
                clips[6] = Level("popup", Fanfare(), EffectRms);
                clips[7] = Level("right", Arrival(), EffectRms);
            });
        return new Bank(clips[0], clips[1], clips[2], clips[3], clips[4], clips[5], clips[6], clips[7]);
    }

    /// <summary>Scales to the target loudness, then down again if a peak would pass the limit.</summary>
    private static AudioClip Level(string name, float[] s, float targetRms)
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
        return new AudioClip(name, s, Rate);
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>A soft wooden tick: a falling sine with a breath of noise, 90 ms.</summary>
    private static float[] ButtonClick()
    {
        var s = Buffer(0.09f);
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
        var s = Buffer(0.75f);
        int[] notes = { 79, 83, 88 };
        for (int k = 0; k < notes.Length; k++)
            Synth.Bell(s, (int)(k * 0.08f * Rate), 0.5f, Synth.Freq(notes[k]), 0.6f, 6f);
        Synth.Bell(s, (int)(0.24f * Rate), 0.5f, Synth.Freq(95), 0.25f, 8f);
        Synth.FadeTail(s, 800);
        return s;
    }

    /// <summary>Two quick coin chimes and a sparkle: a purchase went through.</summary>
    private static float[] Coins()
    {
        var s = Buffer(0.7f);
        Synth.Coin(s, 0, 0.12f, Synth.Freq(83));
        Synth.Coin(s, (int)(0.08f * Rate), 0.55f, Synth.Freq(88));
        Synth.Bell(s, (int)(0.08f * Rate), 0.55f, Synth.Freq(100), 0.15f, 7f);
        Synth.FadeTail(s, 800);
        return s;
    }

    /// <summary>A short rising arpeggio into a held major chord: the win panel.</summary>
    private static float[] Fanfare()
    {
        var s = Buffer(1.3f);
        int[] run = { 72, 76, 79 };
        for (int k = 0; k < run.Length; k++)
            Synth.Pluck(s, (int)(k * 0.1f * Rate), 0.35f, Synth.Freq(run[k]), 0.7f, 7f);
        int chord = (int)(0.3f * Rate);
        foreach (int n in new[] { 72, 76, 79, 84 })
            Synth.Pluck(s, chord, 1.0f, Synth.Freq(n), 0.45f, 2.6f);
        Synth.Bell(s, chord, 0.9f, Synth.Freq(96), 0.12f, 4f);
        Synth.FadeTail(s, 1500);
        return s;
    }

    /// <summary>A bright two-note "ding-ding" with a soft pop: a ball reached its cup.</summary>
    private static float[] Arrival()
    {
        var s = Buffer(0.5f);
        var noise = new Noise(5);
        for (int i = 0; i < 600; i++) s[i] += noise.Next() * 0.3f * Synth.Ramp(i, 600, 40, 560);
        Synth.Bell(s, 0, 0.2f, Synth.Freq(84), 0.6f, 12f);
        Synth.Bell(s, (int)(0.07f * Rate), 0.43f, Synth.Freq(91), 0.7f, 7f);
        Synth.FadeTail(s, 800);
        return s;
    }
}

/// <summary>The three music loops: hand-written melodies over a chord progression, rendered so the end flows into the start.</summary>
public static class MusicLoops
{
    /// <summary>Cheerful, bouncy: C major, I–vi–IV–V; the last bar leads back into the first.</summary>
    public static float[] Start() => new Song(112,
        chords: new[] { "C", "Am", "F", "G", "C", "Am", "F", "G" },
        melody:
            "E5 - G5 - C6 - B5 A5 | G5 - E5 - C5 - D5 E5 | F5 - A5 - C6 - A5 F5 | G5 - - - D5 - - - | " +
            "E5 - G5 - C6 - D6 E6 | D6 - C6 - A5 - G5 E5 | F5 - E5 - D5 - G5 - | D5 - - - G4 A4 B4 D5",
        drums: true, seed: 1).Render();

    /// <summary>Lighter, wandering: F major, I–vi–ii–V with a skipping melody.</summary>
    public static float[] Topic() => new Song(100,
        chords: new[] { "F", "Dm", "Gm", "C", "F", "Dm", "Bb", "C" },
        melody:
            "C5 . F5 . A5 - G5 F5 | A5 - - . D5 - F5 - | G5 . Bb5 . D6 - C6 Bb5 | A5 - G5 - E5 - - . | " +
            "F5 . A5 . C6 - D6 C6 | A5 - F5 - D5 - F5 A5 | Bb5 - A5 - G5 - F5 E5 | E5 - - - G5 F5 E5 D5",
        drums: true, seed: 2).Render();

    /// <summary>Calm and sparse, under play: G major, I–iii–IV–V, a soft melody with room between phrases.</summary>
    public static float[] Play() => new Song(88,
        chords: new[] { "G", "Em", "C", "D", "G", "Em", "Am", "D" },
        melody:
            "B4 - D5 - G5 - - . | F#5 - E5 - B4 - - . | C5 - E5 - G5 - A5 G5 | F#5 - - - - - . . | " +
            "B4 - D5 - B5 - A5 G5 | E5 - G5 - B4 - - . | C5 - E5 - A5 - G5 E5 | F#5 - - - A4 - C5 - ",
        drums: false, seed: 3).Render();

    /// <summary>
    /// A loop of bars: melody (a tuned pluck, one token per eighth note: a note, "-" to hold, "." a rest), a bass on the
    /// chord's root, a soft chord pad and light percussion. Every voice is rendered into a ring of the loop's length,
    /// so tails that pass the end continue at the start and the loop point is seamless.
    /// </summary>
    private sealed class Song(int bpm, string[] chords, string melody, bool drums, int seed)
    {
        public float[] Render()
        {
            float eighth = 30f / bpm;
            int bars = chords.Length;
            int perEighth = (int)(eighth * SoundClips.Rate);
            int n = perEighth * 8 * bars;
            var ring = new Ring(n);

            // Melody.
            var tokens = melody.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").ToArray();
            for (int i = 0; i < tokens.Length; i++)
            {
                if (tokens[i] is "-" or ".") continue;
                int len = 1;
                while (i + len < tokens.Length && tokens[i + len] == "-") len++;
                float f = Synth.Freq(Synth.Midi(tokens[i]));
                ring.Pluck(i * perEighth, len * eighth + 0.25f, f, 0.55f, 3.2f / MathF.Sqrt(len));
            }

            var noise = new Noise(seed);
            for (int b = 0; b < bars; b++)
            {
                var chord = Synth.Chord(chords[b]);
                int start = b * 8 * perEighth;
                // Bass: root on beats 1 and 3, fifth on the "and" of 4.
                int bass = 36 + Math.Abs(chord[0] - 36) % 12;
                ring.Bass(start, eighth * 3.5f, Synth.Freq(bass), 0.5f);
                ring.Bass(start + 4 * perEighth, eighth * 2.5f, Synth.Freq(bass), 0.45f);
                ring.Bass(start + 7 * perEighth, eighth * 0.9f, Synth.Freq(bass + 7), 0.3f);
                // Pad: the chord an octave under the melody, swelling over the bar.
                foreach (int note in chord) ring.Pad(start, eighth * 8.6f, Synth.Freq(note), 0.09f);
                if (!drums) continue;
                for (int e = 0; e < 8; e++)
                {
                    int at = start + e * perEighth;
                    if (e is 0 or 4) ring.Kick(at, 0.6f);
                    if (e is 2 or 6) ring.Snap(at, 0.18f, noise);
                    ring.Shaker(at, e % 2 == 0 ? 0.05f : 0.09f, noise);
                }
            }
            return ring.Samples;
        }
    }

    /// <summary>A buffer that wraps: writing past the end continues at the start.</summary>
    private sealed class Ring(int length)
    {
        public float[] Samples { get; } = new float[length];

        private void Add(int at, float v) => Samples[((at % length) + length) % length] += v;

        public void Pluck(int at, float seconds, float freq, float gain, float decay)
        {
            int count = (int)(seconds * SoundClips.Rate);
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)SoundClips.Rate;
                float env = MathF.Exp(-t * decay) * Synth.Ramp(i, count, 80, 1200);
                float w = 2 * MathF.PI * freq * t;
                float v = MathF.Sin(w) + 0.3f * MathF.Sin(2 * w) * MathF.Exp(-t * 6f) + 0.08f * MathF.Sin(3 * w) * MathF.Exp(-t * 10f);
                Add(at + i, gain * env * v);
            }
        }

        public void Bass(int at, float seconds, float freq, float gain)
        {
            int count = (int)(seconds * SoundClips.Rate);
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)SoundClips.Rate;
                float env = MathF.Exp(-t * 2.5f) * Synth.Ramp(i, count, 150, 1500);
                float w = 2 * MathF.PI * freq * t;
                Add(at + i, gain * env * (MathF.Sin(w) + 0.25f * MathF.Sin(2 * w) + 0.1f * MathF.Sin(3 * w)));
            }
        }

        public void Pad(int at, float seconds, float freq, float gain)
        {
            int count = (int)(seconds * SoundClips.Rate);
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)SoundClips.Rate;
                float x = i / (float)count;
                float env = MathF.Sin(MathF.PI * x);
                float w = 2 * MathF.PI * freq * t;
                // Two slightly detuned voices give the pad its slow movement.
                Add(at + i, gain * env * (MathF.Sin(w) + MathF.Sin(w * 1.004f)) * 0.5f);
            }
        }

        public void Kick(int at, float gain)
        {
            int count = (int)(0.16f * SoundClips.Rate);
            double phase = 0;
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)SoundClips.Rate;
                phase += 2 * Math.PI * (50f + 90f * MathF.Exp(-t * 40f)) / SoundClips.Rate;
                Add(at + i, gain * MathF.Exp(-t * 22f) * (float)Math.Sin(phase) * Synth.Ramp(i, count, 20, 400));
            }
        }

        public void Snap(int at, float gain, Noise noise)
        {
            int count = (int)(0.09f * SoundClips.Rate);
            float low = 0;
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)SoundClips.Rate;
                float white = noise.Next();
                low += (white - low) * 0.35f;
                Add(at + i, gain * MathF.Exp(-t * 45f) * low * Synth.Ramp(i, count, 10, 300));
            }
        }

        public void Shaker(int at, float gain, Noise noise)
        {
            int count = (int)(0.05f * SoundClips.Rate);
            float prev = 0;
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)SoundClips.Rate;
                float white = noise.Next();
                float high = white - prev; // a first difference keeps only the hiss
                prev = white;
                Add(at + i, gain * MathF.Exp(-t * 80f) * high * Synth.Ramp(i, count, 10, 200));
            }
        }
    }
}

/// <summary>Small synthesis voices shared by the effects and the music.</summary>
internal static class Synth
{
    public static float Freq(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static readonly string[] Names = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "Bb", "B" };

    /// <summary>"C5" is 72, "F#4" 66, "Bb5" 82.</summary>
    public static int Midi(string name)
    {
        int split = name.Length - 1;
        int octave = name[split] - '0';
        string pitch = name[..split];
        int index = pitch == "A#" ? 10 : pitch == "Db" ? 1 : pitch == "Eb" ? 3 : pitch == "Gb" ? 6 : pitch == "Ab" ? 8 : Array.IndexOf(Names, pitch);
        if (index < 0) throw new ArgumentException($"'{name}' is not a note.", nameof(name));
        return 12 * (octave + 1) + index;
    }

    /// <summary>The notes of a major or minor triad ("Am", "Bb") around middle C.</summary>
    public static int[] Chord(string name)
    {
        bool minor = name.EndsWith('m');
        int root = Midi((minor ? name[..^1] : name) + "3");
        if (root < 53) root += 12;
        return new[] { root, root + (minor ? 3 : 4), root + 7 };
    }

    /// <summary>0 → 1 over the first <paramref name="attack"/> samples and 1 → 0 over the last <paramref name="release"/>.</summary>
    public static float Ramp(int i, int count, int attack, int release) =>
        MathF.Min(1f, MathF.Min(i / (float)attack, (count - 1 - i) / (float)release));

    public static void FadeTail(float[] s, int samples)
    {
        for (int i = 0; i < samples && i < s.Length; i++) s[s.Length - 1 - i] *= i / (float)samples;
    }

    /// <summary>A struck bell: a sine with an inharmonic partial, fast attack, exponential decay.</summary>
    public static void Bell(float[] s, int at, float seconds, float freq, float gain, float decay)
    {
        int count = Math.Min((int)(seconds * SoundClips.Rate), s.Length - at);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SoundClips.Rate;
            float w = 2 * MathF.PI * freq * t;
            float env = MathF.Exp(-t * decay) * Ramp(i, count, 60, 600);
            s[at + i] += gain * env * (MathF.Sin(w) + 0.35f * MathF.Sin(w * 2.76f) * MathF.Exp(-t * 12f));
        }
    }

    /// <summary>A plucked tone with a few harmonics that die away faster than the fundamental.</summary>
    public static void Pluck(float[] s, int at, float seconds, float freq, float gain, float decay)
    {
        int count = Math.Min((int)(seconds * SoundClips.Rate), s.Length - at);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SoundClips.Rate;
            float w = 2 * MathF.PI * freq * t;
            float env = MathF.Exp(-t * decay) * Ramp(i, count, 80, 900);
            s[at + i] += gain * env * (MathF.Sin(w) + 0.4f * MathF.Sin(2 * w) * MathF.Exp(-t * 8f) + 0.15f * MathF.Sin(3 * w) * MathF.Exp(-t * 14f));
        }
    }

    /// <summary>A metallic coin ring: two close partials beating, with a bright click.</summary>
    public static void Coin(float[] s, int at, float seconds, float freq)
    {
        int count = Math.Min((int)(seconds * SoundClips.Rate), s.Length - at);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SoundClips.Rate;
            float w = 2 * MathF.PI * freq * t;
            float env = MathF.Exp(-t * 7f) * Ramp(i, count, 40, 600);
            float v = MathF.Sin(w) + 0.5f * MathF.Sin(w * 1.5f) + 0.25f * MathF.Sin(w * 2.02f) * MathF.Exp(-t * 20f);
            s[at + i] += 0.5f * env * v;
        }
    }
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
}
