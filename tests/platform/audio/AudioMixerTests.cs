/*
 * Drives the audio mixer by hand, pulling sample buffers with Mix and then reading both the
 * samples and the handles that Play returned. Tone builds the sine clips and Peak measures a
 * stretch of output. A voice moves on only when samples are pulled, so a test must mix enough of
 * them before it checks that something has ended. The last test goes through a headless host
 * instead, where stepping the host is what starts and ends the source's voice.
 */
using Pelvrin.Platform;
using Pelvrin.Platform.Audio;

namespace Pelvrin.Tests.Platform.Audio;

[Collection(AllocationCollection.Name)]
public class AudioMixerTests
{
    private static AudioClip Tone(string name, float amplitude, float seconds = 1f, float freq = 440f)
    {
        var s = new float[(int)(seconds * AudioMixer.DefaultRate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2 * MathF.PI * freq * i / AudioMixer.DefaultRate);
        return new AudioClip(name, s);
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (var v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    [Theory]
    [InlineData(1, 0.3f)]    // one quiet voice
    [InlineData(4, 0.85f)]   // four loud ones in phase: 3.4 before the limiter
    [InlineData(32, 0.85f)]  // every voice at once
    public void The_mix_never_passes_the_ceiling_and_leaves_a_quiet_voice_alone(int voices, float amplitude)
    {
        var mixer = new AudioMixer();
        var clip = Tone("tone", amplitude);
        for (int i = 0; i < voices; i++) mixer.Play(clip, 1f, loop: true);
        // Half a second is mixed so that the later check can look at the second half alone, after
        // the limiter has had time to settle.
        var out1 = new float[AudioMixer.DefaultRate / 2];
        mixer.Mix(out1);

        Assert.True(mixer.PeakOut <= AudioMixer.Ceiling + 1e-6f, $"peak {mixer.PeakOut}");
        // The voices start on the same sample and so add up in phase: 1 × 0.3 is the expected peak
        // of the quiet case, 4 × 0.85 = 3.4 that of the second.
        if (voices * amplitude <= AudioMixer.Ceiling)
            Assert.Equal(clip.Samples[1000], out1[1000], 4); // untouched: no gain change below the ceiling
        else
            Assert.True(Peak(out1.AsSpan(out1.Length / 2)) > AudioMixer.Ceiling * 0.95f, "held at the ceiling, not squashed far under it");
    }

    [Fact]
    public void Starting_changing_and_stopping_voices_allocates_nothing()
    {
        var mixer = new AudioMixer();
        var clips = new[] { Tone("a", 0.2f, 0.05f), Tone("b", 0.2f, 0.3f), Tone("loop", 0.1f, 0.5f) };
        var buffer = new float[735];
        void Frame(int k)
        {
            // The two one-shots last 0.05 s and 0.3 s and the pitch runs from 0.9 to 1.09, so
            // voices end at different times and get reused in varying order.
            var v = mixer.Play(clips[k % 2], 0.5f, loop: false, pitch: 0.9f + 0.01f * (k % 20));
            v.SetVolume(0.3f);
            var l = mixer.Play(clips[2], 0.2f, loop: true);
            l.SetPitch(1.1f);
            l.Stop();
            mixer.Mix(buffer);
        }
        for (int k = 0; k < 100; k++) Frame(k); // the pool fills and starts handing voices over
        // Read only after the warm-up, so what the first frames allocate is not counted. The
        // counter covers this thread alone, which is also the one that mixes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 1000; k++) Frame(k);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_handle_whose_voice_went_to_another_play_controls_nothing()
    {
        var mixer = new AudioMixer(voices: 2);
        var clip = Tone("t", 0.2f);
        var first = mixer.Play(clip, 0.5f, loop: false);
        mixer.Play(clip, 0.5f, loop: false);
        var third = mixer.Play(clip, 0.7f, loop: false); // takes the oldest one-shot's voice

        Assert.False(first.IsPlaying);
        first.SetVolume(0f);
        first.Stop();
        Assert.True(third.IsPlaying);
        // Still 0.7, although the stale handle asked for 0: the old handle must not reach the
        // voice's new owner.
        Assert.Equal(0.7f, third.Volume);
        Assert.Equal(2, mixer.CountPlaying(clip));
    }

    [Fact]
    public void Stopping_glides_out_instead_of_clicking_and_a_one_shot_ends_by_itself()
    {
        var mixer = new AudioMixer();
        // A constant level makes any drop come from the fade. A sine could be near zero at the
        // stop by chance.
        var dc = new AudioClip("dc", Enumerable.Repeat(0.5f, AudioMixer.DefaultRate).ToArray());
        var v = mixer.Play(dc, 1f, loop: true);
        var buf = new float[100];
        mixer.Mix(buf);
        v.Stop();
        var after = new float[AudioMixer.DefaultRate / 50];
        mixer.Mix(after);
        Assert.True(after[0] > 0.45f, "the first sample after a stop is still near the level before it");
        // Exactly zero, so the fade has to finish within this buffer, a fiftieth of a second.
        Assert.Equal(0f, after[^1]);
        Assert.Equal(0, mixer.ActiveVoices);

        var shot = mixer.Play(Tone("short", 0.2f, 0.01f), 1f, loop: false);
        mixer.Mix(new float[AudioMixer.DefaultRate / 50]);
        Assert.False(shot.IsPlaying);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void A_clip_still_being_made_starts_on_its_source_once_it_is_ready()
    {
        var made = new TaskCompletionSource<float[]>();
        var clip = AudioClip.Later("song", made.Task);
        var host = EngineFixture.HostWithScene(scene => scene.AddRoot(new GameObject("music")).AddComponent(new AudioSource { Loop = true }));
        var source = host.Get("music").GetComponent<AudioSource>()!;
        var mixer = host.Engine.Audio.Mixer;
        source.Clip = clip;
        source.Play();
        // While the task is pending the source already counts as playing, yet it takes no mixer
        // voice.
        host.Step(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0, mixer.ActiveVoices);

        made.SetResult(Tone("x", 0.2f).Samples);
        host.Step();
        Assert.Equal(1, mixer.CountPlaying(clip));

        source.GameObject.SetActive(false);
        host.Step();
        Assert.Equal(0, mixer.CountPlaying(clip));
    }
}
