using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Pelvrin.Platform.Audio;

/// <summary>Tuned instruments a song's lead and counter-melody can use.</summary>
internal enum Voice { Pluck, MusicBox, Marimba, SoftSquare, Flute, EPiano, Kalimba, Bell }

/// <summary>How the chords are played under the melody.</summary>
internal enum Comp { Pad, Waltz, Offbeat, Rhodes }

/// <summary>What the bass plays in a bar.</summary>
internal enum BassLine { Roots, Waltz, Bounce, Pulse, Walking, Long }

/// <summary>The percussion of a song.</summary>
internal enum Kit { Soft, Claps, Chip, Wood, Brush, Triangle }

/// <summary>Which layers a part of a song plays.</summary>
[Flags]
internal enum Layers
{
    Lead = 1, LeadHigh = 2, Counter = 4, Pad = 8, Comp = 16, Bass = 32, Drums = 64, DrumsLight = 128, Fill = 256,
    Band = Lead | Comp | Bass | Drums,
}

/// <summary>
/// A section of a song: one chord per bar ("C G Am F"), an optional melody (bars split by "|", one token per eighth
/// note: a note such as "E5", "-" to hold, "." a rest) and the layers it plays.
/// </summary>
internal sealed record Part(string Chords, string? Melody, Layers Layers);

/// <summary>
/// A song: tempo, metre (3 or 4 beats a bar), swing (0.5 straight, up to 2/3 for a shuffle), its instruments and its
/// form. Rendered into one loop whose end flows into its start.
/// </summary>
internal sealed record Song(string Name, int Bpm, int Beats, float Swing, Voice Lead, Voice Counter, int CounterDivision,
    Comp Comp, BassLine Bass, Kit Kit, Part[] Form)
{
    /// <summary>What the rendering depends on, for the cache's file name.</summary>
    public string Key()
    {
        var sb = new StringBuilder($"{MusicBank.Version}|{Name}|{Bpm}|{Beats}|{Swing}|{Lead}|{Counter}|{CounterDivision}|{Comp}|{Bass}|{Kit}");
        foreach (var p in Form) sb.Append('|').Append(p.Chords).Append('|').Append(p.Melody).Append('|').Append(p.Layers);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())))[..12].ToLowerInvariant();
    }

    public int Bars => Form.Sum(p => Split(p.Chords).Length);

    public float Seconds => Bars * Beats * 60f / Bpm;

    internal static string[] Split(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    public float[] Render()
    {
        int eighths = Beats * 2;
        float eighth = 30f / Bpm;
        int total = Bars * eighths;
        var ring = new Ring(OnsetSample(total));
        var noise = new Noise(Name.Length * 7919 + Bpm);
        int bar0 = 0;
        foreach (var part in Form)
        {
            var chords = Split(part.Chords);
            var tokens = part.Melody is { } m ? MelodyTokens(m, chords.Length, eighths, bar0) : null;
            if (tokens != null && part.Layers.HasFlag(Layers.Lead))
                Melody(ring, tokens, bar0 * eighths, eighth, part.Layers.HasFlag(Layers.LeadHigh) ? 12 : 0, noise);
            for (int b = 0; b < chords.Length; b++)
            {
                var chord = Synth.Chord(chords[b]);
                var next = Synth.Chord(chords[(b + 1) % chords.Length]);
                int first = (bar0 + b) * eighths;
                bool last = b == chords.Length - 1;
                if (part.Layers.HasFlag(Layers.Pad)) PadBar(ring, first, eighth, chord);
                if (part.Layers.HasFlag(Layers.Comp)) CompBar(ring, first, eighth, chord);
                if (part.Layers.HasFlag(Layers.Counter)) CounterBar(ring, first, eighth, chord, b, noise);
                if (part.Layers.HasFlag(Layers.Bass)) BassBar(ring, first, eighth, chord, next);
                if (part.Layers.HasFlag(Layers.Drums) || part.Layers.HasFlag(Layers.DrumsLight))
                    DrumBar(ring, first, part.Layers.HasFlag(Layers.DrumsLight), b, last && part.Layers.HasFlag(Layers.Fill), noise);
            }
            bar0 += chords.Length;
        }
        return ring.Samples;
    }

    /// <summary>The sample at which an eighth note starts, the off-beat ones pushed late by the swing.</summary>
    private int OnsetSample(double eighthIndex)
    {
        double beat = Math.Floor(eighthIndex / 2);
        double within = eighthIndex - beat * 2;
        double beats = beat + (within >= 1 ? Swing + (within - 1) * (1 - Swing) : within * Swing);
        return (int)Math.Round(beats * 60.0 / Bpm * Synth.Rate);
    }

    private string[] MelodyTokens(string melody, int bars, int eighths, int bar0)
    {
        var split = melody.Split('|');
        if (split.Length != bars) throw new FormatException($"{Name}, bar {bar0 + 1}: the melody has {split.Length} bars for {bars} chords.");
        var all = new List<string>();
        for (int b = 0; b < split.Length; b++)
        {
            var t = Split(split[b]);
            if (t.Length != eighths) throw new FormatException($"{Name}, bar {bar0 + b + 1}: {t.Length} eighths, not {eighths}.");
            all.AddRange(t);
        }
        return all.ToArray();
    }

    private void Melody(Ring ring, string[] tokens, int firstEighth, float eighth, int shift, Noise noise)
    {
        for (int i = 0; i < tokens.Length; i++)
        {
            if (tokens[i] is "-" or ".") continue;
            int len = 1;
            while (i + len < tokens.Length && tokens[i + len] == "-") len++;
            int at = OnsetSample(firstEighth + i);
            float seconds = len * eighth;
            Play(ring, Lead, at, seconds, Synth.Freq(Synth.Midi(tokens[i]) + shift), 0.5f, noise, len);
        }
    }

    private static void Play(Ring ring, Voice voice, int at, float seconds, float freq, float gain, Noise noise, int len = 1)
    {
        switch (voice)
        {
            case Voice.Pluck: Synth.Pluck(ring, at, seconds + 0.25f, freq, gain * 1.1f, 3.2f / MathF.Sqrt(len)); break;
            case Voice.MusicBox: Synth.MusicBox(ring, at, seconds + 0.8f, freq, gain); break;
            case Voice.Marimba: Synth.Marimba(ring, at, seconds + 0.3f, freq, gain * 1.1f); break;
            case Voice.SoftSquare: Synth.SoftSquare(ring, at, seconds * 0.92f, freq, gain * 0.7f); break;
            case Voice.Flute: Synth.Flute(ring, at, seconds * 0.95f, freq, gain * 0.8f, noise); break;
            case Voice.EPiano: Synth.EPiano(ring, at, seconds, freq, gain); break;
            case Voice.Kalimba: Synth.Kalimba(ring, at, seconds + 0.8f, freq, gain); break;
            case Voice.Bell: Synth.Bell(ring, at, seconds + 0.6f, freq, gain * 0.8f, 4f); break;
        }
    }

    private void PadBar(Ring ring, int first, float eighth, int[] chord)
    {
        float seconds = Beats * 2 * eighth * 1.08f;
        int at = OnsetSample(first);
        foreach (int n in chord) Synth.Pad(ring, at, seconds, Synth.Freq(n), 0.07f, Comp == Comp.Pad ? 0.5f : 0f);
    }

    private void CompBar(Ring ring, int first, float eighth, int[] chord)
    {
        switch (Comp)
        {
            case Comp.Pad:
                PadBar(ring, first, eighth, chord);
                break;
            case Comp.Waltz:
                // Oom-pah-pah: the bass takes beat one, the chord the other two.
                for (int beat = 1; beat < Beats; beat++)
                    foreach (int n in chord) Synth.Pizz(ring, OnsetSample(first + beat * 2), Synth.Freq(n), 0.09f);
                break;
            case Comp.Offbeat:
                for (int beat = 0; beat < Beats; beat++)
                    foreach (int n in chord) Synth.Pluck(ring, OnsetSample(first + beat * 2 + 1), eighth * 0.8f, Synth.Freq(n), 0.08f, 14f);
                break;
            case Comp.Rhodes:
                // A Charleston: on one, and again just before three.
                foreach (int n in chord)
                {
                    Synth.EPiano(ring, OnsetSample(first), eighth * 2.6f, Synth.Freq(n - 12 < 48 ? n : n - 12), 0.1f);
                    Synth.EPiano(ring, OnsetSample(first + 3), eighth * 3.5f, Synth.Freq(n - 12 < 48 ? n : n - 12), 0.08f);
                }
                break;
        }
    }

    private void CounterBar(Ring ring, int first, float eighth, int[] chord, int barInPart, Noise noise)
    {
        // A broken chord over an octave and a half, up then down, a fresh turn every other bar.
        var tones = new List<int>();
        foreach (int n in chord) tones.Add(n + 12);
        tones.Add(chord[0] + 24);
        int steps = Beats * 2 * CounterDivision / 2;
        float step = eighth * 2 / CounterDivision;
        int cycle = tones.Count * 2 - 2;
        for (int k = 0; k < steps; k++)
        {
            int i = (k + (barInPart % 2) * 2) % cycle;
            int note = i < tones.Count ? tones[i] : tones[cycle - i];
            double eighthIndex = first + k * 2.0 / CounterDivision;
            Play(ring, Counter, OnsetSample(eighthIndex), step * 0.9f, Synth.Freq(note), 0.16f, noise);
        }
    }

    private void BassBar(Ring ring, int first, float eighth, int[] chord, int[] next)
    {
        int root = 36 + (chord[0] - 36) % 12;
        int fifth = root + 7;
        float beat = eighth * 2;
        switch (Bass)
        {
            case BassLine.Roots:
                Synth.Bass(ring, OnsetSample(first), beat * 1.75f, Synth.Freq(root), 0.5f);
                Synth.Bass(ring, OnsetSample(first + 4), beat * 1.25f, Synth.Freq(root), 0.45f);
                Synth.Bass(ring, OnsetSample(first + 7), eighth * 0.9f, Synth.Freq(fifth), 0.3f);
                break;
            case BassLine.Waltz:
                Synth.Upright(ring, OnsetSample(first), beat * 0.95f, Synth.Freq(root), 0.55f);
                break;
            case BassLine.Bounce:
                Synth.Upright(ring, OnsetSample(first), beat * 0.9f, Synth.Freq(root), 0.5f);
                Synth.Upright(ring, OnsetSample(first + 3), eighth * 0.9f, Synth.Freq(root + 12), 0.35f);
                Synth.Upright(ring, OnsetSample(first + 4), beat * 0.9f, Synth.Freq(fifth), 0.45f);
                Synth.Upright(ring, OnsetSample(first + 7), eighth * 0.9f, Synth.Freq(root + 12), 0.35f);
                break;
            case BassLine.Pulse:
                for (int e = 0; e < Beats * 2; e++)
                    Synth.Bass(ring, OnsetSample(first + e), eighth * 0.8f, Synth.Freq(e % 4 == 3 ? root + 12 : root), e % 2 == 0 ? 0.42f : 0.3f);
                break;
            case BassLine.Walking:
            {
                // Root, a chord tone, the fifth, then a step into the next bar's root.
                int third = root + (chord[1] - chord[0]);
                int target = 36 + (next[0] - 36) % 12;
                int approach = target > root ? target - 1 : target + 1;
                int[] walk = { root, third, fifth, approach };
                for (int q = 0; q < Beats; q++)
                    Synth.Upright(ring, OnsetSample(first + q * 2), beat * 0.95f, Synth.Freq(walk[q % 4]), q == 0 ? 0.5f : 0.42f);
                break;
            }
            case BassLine.Long:
                Synth.Sub(ring, OnsetSample(first), beat * Beats * 1.02f, Synth.Freq(root), 0.28f);
                break;
        }
    }

    private void DrumBar(Ring ring, int first, bool light, int barInPart, bool fill, Noise noise)
    {
        int eighths = Beats * 2;
        for (int e = 0; e < eighths; e++)
        {
            int at = OnsetSample(first + e);
            bool beat = e % 2 == 0;
            int q = e / 2;
            switch (Kit)
            {
                case Kit.Soft:
                    if (e == 0 || (!light && e == 4)) Synth.Kick(ring, at, 0.55f);
                    if (!light && e is 2 or 6) Synth.Snap(ring, at, 0.18f, noise);
                    Synth.Shaker(ring, at, beat ? 0.05f : 0.09f, noise);
                    break;
                case Kit.Claps:
                    if (beat && !light) Synth.Kick(ring, at, q % 2 == 0 ? 0.5f : 0.35f);
                    if (e is 2 or 6) Synth.Clap(ring, at, 0.22f, noise);
                    if (!beat) Synth.Shaker(ring, at, 0.1f, noise);
                    break;
                case Kit.Chip:
                    if (!light && (e is 0 or 3 or 4)) Synth.Kick(ring, at, 0.5f);
                    if (light && e == 0) Synth.Kick(ring, at, 0.4f);
                    if (!light && e is 2 or 6) Synth.Snap(ring, at, 0.22f, noise);
                    Synth.Shaker(ring, at, beat ? 0.06f : 0.1f, noise);
                    break;
                case Kit.Wood:
                    if (e == 0) Synth.Woodblock(ring, at, 780f, 0.16f);
                    if (!light && e == 5) Synth.Woodblock(ring, at, 1040f, 0.1f);
                    if (!light && e is 2 or 6) Synth.Shaker(ring, at, 0.06f, noise);
                    break;
                case Kit.Brush:
                    if (beat) Synth.Brush(ring, at, light ? 0.1f : 0.16f, noise);
                    if (!light && e is 2 or 6) Synth.Snap(ring, at, 0.08f, noise);
                    if (!light && e == 0) Synth.Kick(ring, at, 0.32f);
                    if (!light && !beat) Synth.Shaker(ring, at, 0.04f, noise);
                    break;
                case Kit.Triangle:
                    if (e == 0 && barInPart % (light ? 4 : 2) == 0) Synth.Triangle(ring, at, 0.05f);
                    if (!light && e is 2 or 4) Synth.Shaker(ring, at, 0.05f, noise);
                    break;
            }
            // A fill leads into the next part: light hits on the last beat's eighths.
            if (fill && e >= eighths - 2)
            {
                if (Kit == Kit.Wood) Synth.Woodblock(ring, at, 900f + 120f * e, 0.12f);
                else Synth.Snap(ring, at, 0.14f, noise);
            }
        }
    }
}

/// <summary>
/// The music: the menu's and one song per topic, each over a minute before it loops. Made on workers when first asked
/// for (or read from the cache folder, when one is set), so the clips arrive a moment after start-up and play from
/// then on; nothing waits for them.
/// </summary>
public static class MusicBank
{
    /// <summary>Raise when the synthesis changes, so cached renderings are made again.</summary>
    public const int Version = 1;

    /// <summary>Where renderings are kept between runs; null keeps none (tests, tools). Set before the first <see cref="Get"/>.</summary>
    public static string? CacheFolder { get; set; }

    public sealed record Clips(AudioClip Menu, IReadOnlyList<AudioClip> Topics)
    {
        /// <summary>Every song, the menu's first.</summary>
        public IReadOnlyList<AudioClip> All => new[] { Menu }.Concat(Topics).ToArray();

        /// <summary>A topic's song (1 … 5); the menu's for any other number.</summary>
        public AudioClip ForTopic(int topic) => topic >= 1 && topic <= Topics.Count ? Topics[topic - 1] : Menu;
    }

    private static readonly Lazy<Clips> Shared = new(Begin);
    private static readonly ConcurrentQueue<string> Problems = new();

    /// <summary>The songs, started on first call; a clip is silent until its rendering has arrived.</summary>
    public static Clips Get() => Shared.Value;

    /// <summary>What went wrong with the cache since the last call (the sound player logs it on the main thread).</summary>
    public static bool TryTakeProblem(out string line) => Problems.TryDequeue(out line!);

    private static Clips Begin()
    {
        string? cache = CacheFolder;
        // The menu's song first and alone, since it plays first; the topics' songs follow side by side, so the
        // start-up is not crowded by six renderings at once.
        var menuSamples = Task.Run(() => LoadOrRender(Songs.Menu, cache, Problems.Enqueue));
        AudioClip After(Song song) => AudioClip.Later("music_" + song.Name,
            menuSamples.ContinueWith(_ => LoadOrRender(song, cache, Problems.Enqueue), TaskScheduler.Default));
        return new Clips(AudioClip.Later("music_" + Songs.Menu.Name, menuSamples), Songs.Topics.Select(After).ToArray());
    }

    /// <summary>The song's samples from the cache, else rendered (and then cached); what went wrong goes to <paramref name="problem"/>.</summary>
    internal static float[] LoadOrRender(Song song, string? cache, Action<string> problem)
    {
        string? file = cache == null ? null : Path.Combine(cache, $"music-{song.Name}-{song.Key()}.wav");
        if (file != null && File.Exists(file))
        {
            try
            {
                if (WavEncoder.Decode(File.ReadAllBytes(file), SoundClips.Rate) is { } cached) return cached;
                problem($"Music cache: {file} is damaged; it is made again.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem($"Music cache: {file} could not be read ({e.Message}); it is made again.");
            }
        }
        var samples = SoundClips.Normalise(song.Render(), SoundClips.MusicRms);
        if (file != null) Store(file, song.Name, samples, problem);
        return samples;
    }

    /// <summary>Whole or not at all: written aside, then moved into place; older renderings of the song go.</summary>
    private static void Store(string file, string name, float[] samples, Action<string> problem)
    {
        try
        {
            string dir = Path.GetDirectoryName(file)!;
            Directory.CreateDirectory(dir);
            string temp = file + ".part";
            File.WriteAllBytes(temp, WavEncoder.Encode(samples, SoundClips.Rate));
            File.Move(temp, file, overwrite: true);
            foreach (var old in Directory.EnumerateFiles(dir, $"music-{name}-*.wav"))
                if (old != file) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem($"Music cache: {file} could not be written ({e.Message}).");
        }
    }
}
