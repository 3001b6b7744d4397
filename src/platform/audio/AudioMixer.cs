namespace Pelvrin.Platform.Audio;

/// <summary>
/// Mixes a fixed pool of voices into one mono stream and holds the sum under <see cref="Ceiling"/> with a peak
/// limiter. Starting, changing and stopping a voice allocate nothing: the voices are made with the mixer. Volume and
/// stop changes glide over a few milliseconds so they never click. Used on the main thread only.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultRate = 44100;
    public const int DefaultVoices = 32;

    /// <summary>The mix never passes this: about −1 dBFS.</summary>
    public const float Ceiling = 0.89f;

    /// <summary>Seconds for the limiter's gain to recover by about two thirds after a peak.</summary>
    public const float LimiterRelease = 0.15f;

    /// <summary>Seconds a volume change or a stop takes to glide to its new level.</summary>
    public const float Glide = 0.006f;

    private struct Voice
    {
        public AudioClip? Clip;
        public float[] Data;
        public double Position;
        public double Step;
        public float Gain;     // what is heard now
        public float Target;   // where Gain glides to
        public bool Loop;
        public bool Stopping;  // gliding to silence, then free
        public int Generation;
        public long Started;
    }

    private readonly Voice[] _voices;
    private readonly float _glideStep;
    private readonly float _release;
    private float _limiterGain = 1f;
    private long _starts;

    public AudioMixer(int sampleRate = DefaultRate, int voices = DefaultVoices)
    {
        SampleRate = sampleRate;
        _voices = new Voice[voices];
        for (int i = 0; i < voices; i++) _voices[i].Data = Array.Empty<float>();
        _glideStep = 1f / (Glide * sampleRate);
        _release = 1f - MathF.Exp(-1f / (LimiterRelease * sampleRate));
    }

    public int SampleRate { get; }
    public int Capacity => _voices.Length;

    /// <summary>Highest magnitude the mix has reached after the limiter, and before it.</summary>
    public float PeakOut { get; private set; }
    public float PeakIn { get; private set; }

    /// <summary>
    /// Starts a clip that is ready; a clip still being made, or one without samples, starts nothing (the returned voice
    /// is not playing). With every voice busy, the one-shot started longest ago gives way.
    /// </summary>
    public AudioVoice Play(AudioClip clip, float volume, bool loop, float pitch = 1f)
    {
        if (!clip.IsReady || clip.Samples.Length == 0) return default;
        int slot = FreeSlot();
        if (slot < 0) return default;
        ref var v = ref _voices[slot];
        v.Clip = clip;
        v.Data = clip.Samples;
        v.Position = 0;
        v.Step = clip.SampleRate / (double)SampleRate * Math.Max(0.05f, pitch);
        v.Gain = v.Target = Math.Max(0f, volume);
        v.Loop = loop;
        v.Stopping = false;
        v.Generation++;
        v.Started = ++_starts;
        return new AudioVoice(this, slot, v.Generation);
    }

    private int FreeSlot()
    {
        int oldest = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip == null) return i;
            if (!v.Loop && (oldest < 0 || v.Started < _voices[oldest].Started)) oldest = i;
        }
        return oldest;
    }

    private bool Owns(in AudioVoice h) => h.Mixer == this && _voices[h.Slot].Generation == h.Generation && _voices[h.Slot].Clip != null;

    internal bool IsPlaying(in AudioVoice h) => Owns(h) && !_voices[h.Slot].Stopping;

    internal float VolumeOf(in AudioVoice h) => Owns(h) ? _voices[h.Slot].Target : 0f;

    internal void SetVolume(in AudioVoice h, float volume)
    {
        if (IsPlaying(h)) _voices[h.Slot].Target = Math.Max(0f, volume);
    }

    internal void SetPitch(in AudioVoice h, float pitch)
    {
        if (!Owns(h)) return;
        ref var v = ref _voices[h.Slot];
        v.Step = v.Clip!.SampleRate / (double)SampleRate * Math.Max(0.05f, pitch);
    }

    internal void Stop(in AudioVoice h)
    {
        if (!Owns(h)) return;
        ref var v = ref _voices[h.Slot];
        v.Stopping = true;
        v.Target = 0f;
    }

    /// <summary>Stops every voice at once (the device closing).</summary>
    public void StopAll()
    {
        for (int i = 0; i < _voices.Length; i++) Free(ref _voices[i]);
    }

    /// <summary>Voices playing this clip now (tests and tools read it).</summary>
    public int CountPlaying(AudioClip clip)
    {
        int n = 0;
        foreach (var v in _voices) if (v.Clip == clip && !v.Stopping) n++;
        return n;
    }

    /// <summary>Voices in use, fading ones included.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (var v in _voices) if (v.Clip != null) n++;
            return n;
        }
    }

    /// <summary>Renders the next samples of every voice into <paramref name="output"/>, limited to <see cref="Ceiling"/>.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].Clip != null) Render(ref _voices[i], output);
        Limit(output);
    }

    private void Render(ref Voice v, Span<float> output)
    {
        var data = v.Data;
        int n = data.Length;
        double pos = v.Position, step = v.Step;
        float gain = v.Gain, target = v.Target;
        for (int i = 0; i < output.Length; i++)
        {
            if (pos >= n)
            {
                if (!v.Loop) { Free(ref v); return; }
                pos -= n * Math.Floor(pos / n);
            }
            int k = (int)pos;
            float frac = (float)(pos - k);
            float a = data[k];
            float b = k + 1 < n ? data[k + 1] : v.Loop ? data[0] : 0f;
            if (gain != target)
                gain = gain < target ? MathF.Min(target, gain + _glideStep) : MathF.Max(target, gain - _glideStep);
            output[i] += (a + (b - a) * frac) * gain;
            pos += step;
            if (v.Stopping && gain <= 0f) { Free(ref v); return; }
        }
        v.Position = pos;
        v.Gain = gain;
    }

    private static void Free(ref Voice v)
    {
        v.Clip = null;
        v.Data = Array.Empty<float>();
        v.Stopping = false;
    }

    // Instant attack (the sample that would pass the ceiling sets the gain that holds it there), slow release.
    private void Limit(Span<float> output)
    {
        float g = _limiterGain;
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i];
            float mag = MathF.Abs(x);
            if (mag > PeakIn) PeakIn = mag;
            if (mag * g > Ceiling) g = Ceiling / mag;
            float y = x * g;
            output[i] = y;
            if (MathF.Abs(y) > PeakOut) PeakOut = MathF.Abs(y);
            g += (1f - g) * _release;
        }
        _limiterGain = g;
    }
}

/// <summary>
/// One play of a clip on a mixer. A handle: copying it is free, and once its voice has finished or been given to
/// another play, it controls nothing and reports not playing.
/// </summary>
public readonly struct AudioVoice
{
    internal readonly AudioMixer? Mixer;
    internal readonly int Slot;
    internal readonly int Generation;

    internal AudioVoice(AudioMixer mixer, int slot, int generation)
    {
        Mixer = mixer;
        Slot = slot;
        Generation = generation;
    }

    public bool IsPlaying => Mixer?.IsPlaying(this) ?? false;
    public float Volume => Mixer?.VolumeOf(this) ?? 0f;
    public void SetVolume(float volume) => Mixer?.SetVolume(this, volume);
    public void SetPitch(float pitch) => Mixer?.SetPitch(this, pitch);
    public void Stop() => Mixer?.Stop(this);
}
