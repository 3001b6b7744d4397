using Pelvrin.Platform.Audio;

namespace Pelvrin.Tools.Commands;

/// <summary>
/// <c>audio export DIR</c>: writes every synthesised clip and every song as a 16-bit mono WAV file, one line per file
/// with its length, peak and RMS.
/// </summary>
public static class AudioCommand
{
    public const string Usage = "usage: audio export DIR";

    public static int Run(IReadOnlyList<string> args)
    {
        if (args.Count != 2 || args[0] != "export")
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        string dir = Path.GetFullPath(args[1]);
        Directory.CreateDirectory(dir);
        var songs = MusicBank.Get().All;
        Task.WaitAll(songs.Select(s => s.Ready).ToArray());
        foreach (var clip in SoundClips.Get().All.Concat(songs))
        {
            string file = Path.Combine(dir, clip.Name + ".wav");
            File.WriteAllBytes(file, WavEncoder.Encode(clip.Samples, clip.SampleRate));
            float peak = clip.Samples.Max(MathF.Abs);
            double rms = Math.Sqrt(clip.Samples.Average(v => (double)v * v));
            Console.WriteLine(FormattableString.Invariant(
                $"{file}: {clip.Length:0.000} s, peak {Db(peak):0.0} dBFS, RMS {Db(rms):0.0} dBFS"));
        }
        return 0;
    }

    private static double Db(double amplitude) => amplitude <= 0 ? double.NegativeInfinity : 20 * Math.Log10(amplitude);
}
