/*
 * Builds the game's music loops and effects as arrays of float samples computed from sine waves,
 * so no audio is read from disk. The first call to Get runs Make through a Lazy, and later calls
 * return the same Bank. Make hands note numbers or frequencies to four generators, which shape
 * each tone with an envelope and wrap the samples in a clip at the shared Rate.
 */
using Pelvrin.Platform.Audio;

/// <summary>The game's clips, synthesised as PCM at start-up.</summary>
public static class SoundClips
{
    public const int Rate = 44100;

    public sealed record Bank(
        AudioClip MusicStart, AudioClip MusicTopic, AudioClip MusicPlay,
        AudioClip Button, AudioClip Hint, AudioClip Buy, AudioClip Popup, AudioClip Right);

    private static readonly Lazy<Bank> Shared = new(Make);

    /// <summary>Made once per process; clips are immutable.</summary>
    public static Bank Get() => Shared.Value;

    /// <summary>
    /// Arguments match Bank by position and all have one type, so the compiler would not notice two
    /// swapped clips.
    /// </summary>
    private static Bank Make() => new(
        Music("music_start", new[] { 60, 64, 67, 72, 67, 64, 62, 65, 69, 72, 69, 65 }, 0.30f),
        Music("music_topic", new[] { 62, 66, 69, 74, 69, 66, 64, 67, 71, 74, 71, 67 }, 0.28f),
        Music("music_play", new[] { 57, 60, 64, 69, 64, 60, 55, 59, 62, 67, 62, 59 }, 0.26f),
        Blip("button", 880, 0.06f, 0.5f),
        Sweep("hint", 660, 1320, 0.25f),
        Chord("buy", new[] { 72, 76, 79, 84 }, 0.5f),
        Chord("popup", new[] { 60, 64, 67, 72 }, 0.7f),
        Sweep("right", 520, 1040, 0.18f));

    /// <summary>
    /// Equal temperament around note 69 = 440 Hz: 12 steps double the frequency, so 81 gives 880 Hz
    /// and 57 gives 220 Hz.
    /// </summary>
    private static float Freq(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static AudioClip Blip(string name, float freq, float seconds, float gain)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // The 40-sample ramp, about 1 ms, lets the tone start from zero instead of jumping in
            // with a click.
            float env = MathF.Exp(-t * 40f) * MathF.Min(1f, i / 40f);
            s[i] = gain * env * MathF.Sin(2 * MathF.PI * freq * t);
        }
        return new AudioClip(name, s, Rate);
    }

    private static AudioClip Sweep(string name, float f0, float f1, float seconds)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float f = f0 + (f1 - f0) * t;
            // Phase is summed sample by sample because the frequency moves; sin(2π·f·t) with a
            // changing f would sweep too far.
            phase += 2 * Math.PI * f / Rate;
            float env = MathF.Sin(MathF.PI * t);
            s[i] = 0.45f * env * (float)Math.Sin(phase);
        }
        return new AudioClip(name, s, Rate);
    }

    private static AudioClip Chord(string name, int[] notes, float seconds)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        float step = seconds / notes.Length;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = 0;
            for (int k = 0; k < notes.Length; k++)
            {
                // Notes enter staggered but overlap: "buy" has a step of 0.125 s, so its four
                // start at 0, 0.075, 0.15 and 0.225 s, leaving the last one time to ring.
                float start = k * step * 0.6f;
                if (t < start) continue;
                float lt = t - start;
                v += MathF.Exp(-lt * 5f) * MathF.Sin(2 * MathF.PI * Freq(notes[k]) * lt) * MathF.Min(1f, lt * 400f);
            }
            // Notes are still sounding at the end, so the last 400 samples fade out.
            float fade = MathF.Min(1f, (n - i) / 400f);
            s[i] = 0.22f * v * fade;
        }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>A short melodic loop that starts and ends in silence, so the loop point does not click.</summary>
    private static AudioClip Music(string name, int[] notes, float noteSeconds)
    {
        int perNote = (int)(noteSeconds * Rate);
        // A multiple of the truncated note length, so the loops below fill the array exactly.
        int n = perNote * notes.Length;
        var s = new float[n];
        for (int k = 0; k < notes.Length; k++)
        {
            float f = Freq(notes[k]);
            // The bass holds the first note of each group of four, two octaves down: k = 5 uses
            // notes[4] - 24.
            float bass = Freq(notes[k - k % 4] - 24);
            for (int i = 0; i < perNote; i++)
            {
                float t = i / (float)Rate;
                // Both voices restart their phase at each note, so 200-sample ramps at either end
                // hide the joins.
                float env = MathF.Min(1f, i / 200f) * MathF.Exp(-t * 3f) * MathF.Min(1f, (perNote - i) / 200f);
                float v = 0.5f * MathF.Sin(2 * MathF.PI * f * t) + 0.15f * MathF.Sin(4 * MathF.PI * f * t);
                float b = 0.25f * MathF.Sin(2 * MathF.PI * bass * t) * MathF.Min(1f, (perNote - i) / 200f) * MathF.Min(1f, i / 200f);
                s[k * perNote + i] = 0.3f * (env * v + b);
            }
        }
        return new AudioClip(name, s, Rate);
    }
}
