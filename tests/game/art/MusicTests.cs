/*
 * Checks the songs both as written scores and as rendered audio. Score tests read Songs directly,
 * while audio tests share one set of clips through Made, so the rendering is waited for once. The
 * cache test works apart from both, in a temporary folder with a shortened song.
 */
using Pelvrin.Platform.Audio;

namespace Pelvrin.Tests.Game.Art;

public class MusicTests
{
    /// <summary>
    /// The first reader waits up to two minutes for the clips. Lazy keeps an exception from its
    /// factory, so a timeout here fails every test that reads Made.
    /// </summary>
    private static readonly Lazy<MusicBank.Clips> Made = new(() =>
    {
        var clips = MusicBank.Get();
        Assert.True(Task.WaitAll(clips.All.Select(c => c.Ready).ToArray(), TimeSpan.FromMinutes(2)));
        return clips;
    });

    [Fact]
    public void There_is_a_song_for_the_menu_and_for_each_topic_each_over_a_minute()
    {
        var clips = Made.Value;
        Assert.Equal(Topics.Count, clips.Topics.Count);
        Assert.All(clips.All, c => Assert.True(c.Length >= 60f, $"{c.Name}: {c.Length:0.0} s"));
        // Topics count from 1 but the list from 0, and number 0 asks for the menu song.
        for (int t = 1; t <= Topics.Count; t++) Assert.Same(clips.Topics[t - 1], clips.ForTopic(t));
        Assert.Same(clips.Menu, clips.ForTopic(0));
    }

    [Fact]
    public void The_songs_differ_in_key_tempo_metre_or_instruments_and_in_what_they_sound_like()
    {
        var songs = new[] { Songs.Menu }.Concat(Songs.Topics).ToArray();
        Assert.Equal(songs.Length, songs.Select(s => s.Bpm).Distinct().Count());
        Assert.Equal(songs.Length, songs.Select(s => s.Lead).Distinct().Count());
        Assert.Equal(songs.Length, songs.Select(s => s.Form[0].Chords.Split(' ')[0]).Distinct().Count()); // the home chord

        // Pitch content: the energy in each of the twelve pitch classes, from the songs' notes, differs pairwise.
        var profiles = songs.Select(Profile).ToArray();
        for (int a = 0; a < songs.Length; a++)
            for (int b = a + 1; b < songs.Length; b++)
                Assert.True(Distance(profiles[a], profiles[b]) > 0.1, $"{songs[a].Name} and {songs[b].Name} use the same notes");

        // And the rendered loops are not the same sound: their first ten seconds barely correlate.
        var clips = Made.Value.All;
        // Correlation reads this many samples from both clips without a length check, so each clip
        // must last at least ten seconds.
        int n = SoundClips.Rate * 10;
        for (int a = 0; a < clips.Count; a++)
            for (int b = a + 1; b < clips.Count; b++)
                Assert.InRange(Correlation(clips[a].Samples, clips[b].Samples, n), -0.3, 0.3);
    }

    [Fact]
    public void Every_song_is_written_out_whole_bar_for_bar()
    {
        foreach (var song in new[] { Songs.Menu }.Concat(Songs.Topics))
        {
            foreach (var part in song.Form)
            {
                int bars = part.Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
                if (part.Melody == null) continue;
                // Empty pieces are kept in this split, so a stray bar line at either end adds a
                // bar and fails the count. Each chord stands for one bar, and a song of 3 beats
                // needs 6 tokens in each.
                var split = part.Melody.Split('|');
                Assert.Equal(bars, split.Length);
                Assert.All(split, bar => Assert.Equal(song.Beats * 2, bar.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length));
            }
        }
    }

    [Fact]
    public void A_cached_song_is_read_back_and_a_damaged_one_made_again()
    {
        using var dir = new Pelvrin.Tests.Platform.TempFolder();
        // Keeping only the first part of the form leaves less to render.
        var song = Songs.Menu with { Form = Songs.Menu.Form[..1] };
        var problems = new List<string>();
        var made = MusicBank.LoadOrRender(song, dir.Path, problems.Add);
        var file = Assert.Single(Directory.GetFiles(dir.Path, "music-menu-*.wav"));
        var again = MusicBank.LoadOrRender(song, dir.Path, problems.Add);
        Assert.Equal(made.Length, again.Length);
        Assert.Empty(problems);
        // The tolerance lets a sample read from the file differ slightly from the rendered one.
        Assert.Equal(made[12345], again[12345], 1f / 30000);

        // Ten bytes are too few even for a WAV header, so the file cannot be decoded. No problem
        // had been reported before this, so the single one found below comes from the damage.
        File.WriteAllBytes(file, new byte[10]);
        var remade = MusicBank.LoadOrRender(song, dir.Path, problems.Add);
        Assert.Equal(made.Length, remade.Length);
        Assert.Equal(made.Length, WavEncoder.Decode(File.ReadAllBytes(file), SoundClips.Rate)!.Length); // written anew, whole
        Assert.Contains("damaged", Assert.Single(problems));
    }

    /// <summary>
    /// Counts how often each pitch class occurs in chords and melody, whatever the octave: notes 60
    /// and 72 both land in slot 0. Dividing by the total makes songs of different lengths
    /// comparable.
    /// </summary>
    private static double[] Profile(Song song)
    {
        var p = new double[12];
        foreach (var part in song.Form)
        {
            foreach (var chord in part.Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                foreach (int n in Synth.Chord(chord)) p[n % 12] += 1;
            if (part.Melody == null) continue;
            foreach (var t in part.Melody.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                if (t is not ("-" or "." or "|")) p[Synth.Midi(t) % 12] += 1;
        }
        double sum = p.Sum();
        return p.Select(v => v / sum).ToArray();
    }

    /// <summary>
    /// Both profiles sum to 1, so the result runs from 0 for equal ones to 2 for ones with no pitch
    /// class in common.
    /// </summary>
    private static double Distance(double[] a, double[] b) => a.Zip(b, (x, y) => Math.Abs(x - y)).Sum();

    /// <summary>
    /// Dividing by both energies cancels loudness: a scaled copy gives 1, an inverted one -1, and
    /// unrelated sounds come near 0.
    /// </summary>
    private static double Correlation(float[] a, float[] b, int n)
    {
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++) { ab += a[i] * b[i]; aa += a[i] * a[i]; bb += b[i] * b[i]; }
        return ab / Math.Sqrt(aa * bb);
    }
}
