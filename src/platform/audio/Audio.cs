namespace Pelvrin.Platform.Audio;

/// <summary>
/// Mono PCM samples in −1 … 1 made in code. A clip can be made before its samples: a long clip made on a worker (or read
/// from a cache) is ready once its task has finished, and plays from then on.
/// </summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private readonly Task<float[]>? _pending;

    public AudioClip(string name, float[] samples, int sampleRate = AudioMixer.DefaultRate)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    private AudioClip(string name, Task<float[]> samples, int sampleRate)
    {
        Name = name;
        _pending = samples;
        SampleRate = sampleRate;
    }

    /// <summary>A clip whose samples a task makes; it stays silent until the task has finished.</summary>
    public static AudioClip Later(string name, Task<float[]> samples, int sampleRate = AudioMixer.DefaultRate) =>
        new(name, samples, sampleRate);

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>True once the samples are there; a task that failed leaves the clip silent for good.</summary>
    public bool IsReady
    {
        get
        {
            if (_samples != null) return true;
            if (_pending is not { IsCompletedSuccessfully: true }) return false;
            _samples = _pending.Result;
            return true;
        }
    }

    /// <summary>The task that makes the samples, or a finished one; tools wait on it.</summary>
    public Task Ready => _pending ?? Task.CompletedTask;

    /// <summary>The samples, or none while the clip is still being made.</summary>
    public float[] Samples => IsReady ? _samples! : Array.Empty<float>();

    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>The narrow audio output the hosts implement: a mixer of voices and what the mix goes to.</summary>
public interface IAudioDevice
{
    /// <summary>False when the device runs silent.</summary>
    bool IsAvailable { get; }
    /// <summary>The voices; starting one allocates nothing.</summary>
    AudioMixer Mixer { get; }
    /// <summary>Called once per frame by the loop with the frame's time: feeds the output.</summary>
    void Update(float deltaTime);
    /// <summary>Holds the output (music included) while the application is paused, and goes on after.</summary>
    void SetPaused(bool paused) { }
}

/// <summary>
/// Plays nothing, but mixes what would play in step with game time, so tests can read the voices and the mix's peak.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly float[] _buffer = new float[AudioMixer.DefaultRate / 10];
    private double _owed;

    public bool IsAvailable => false;
    public AudioMixer Mixer { get; } = new();
    /// <summary>True while the engine holds the audio (the application is paused).</summary>
    public bool Paused { get; private set; }

    public void SetPaused(bool paused) => Paused = paused;

    /// <summary>Highest magnitude and RMS of the mix over the last frame.</summary>
    public float FramePeak { get; private set; }
    public float FrameRms { get; private set; }

    public void Update(float deltaTime)
    {
        _owed += deltaTime * Mixer.SampleRate;
        int samples = (int)_owed;
        _owed -= samples;
        double sum = 0;
        float peak = 0;
        int count = samples;
        while (samples > 0)
        {
            var span = _buffer.AsSpan(0, Math.Min(samples, _buffer.Length));
            Mixer.Mix(span);
            foreach (var v in span)
            {
                sum += v * v;
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            samples -= span.Length;
        }
        FramePeak = peak;
        FrameRms = count > 0 ? (float)Math.Sqrt(sum / count) : 0f;
    }
}

/// <summary>
/// A source on a scene object: one clip (looping or not) with volume, pitch and mute, plus one-shots that overlap it.
/// An inactive or disabled source plays nothing, and disabling it stops what it plays. A clip that is not ready yet
/// starts when it is, if the source still wants it.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots a source keeps track of (to stop them with it); a further one takes the oldest's place.</summary>
    public const int MaxOneShots = 8;

    private readonly AudioVoice[] _shots = new AudioVoice[MaxOneShots];
    private int _nextShot;
    private AudioVoice _voice;
    private bool _waiting;
    private bool _mute;
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = value; _voice.SetVolume(EffectiveVolume); }
    }

    public float Pitch
    {
        get => _pitch;
        set { _pitch = value; _voice.SetPitch(value); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; _voice.SetVolume(EffectiveVolume); }
    }

    /// <summary>True while the clip plays, or waits to play until it is ready.</summary>
    public bool IsPlaying => _waiting || _voice.IsPlaying;

    /// <summary>The clip last started by <see cref="Play"/> or <see cref="PlayOneShot"/>; tests read it.</summary>
    public AudioClip? LastPlayed { get; private set; }

    /// <summary>The frame of the last start (<see cref="GameTime.FrameCount"/>), or −1.</summary>
    public long StartedFrame { get; private set; } = -1;

    private float EffectiveVolume => _mute ? 0f : _volume;

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts the clip from its beginning; an inactive or disabled source plays nothing.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        _voice.Stop();
        _voice = default;
        LastPlayed = Clip;
        StartedFrame = Engine.Time.FrameCount;
        _waiting = !Clip.IsReady;
        if (!_waiting) _voice = Engine.Audio.Mixer.Play(Clip, EffectiveVolume, Loop, _pitch);
    }

    protected internal override void Update()
    {
        if (!_waiting || Clip == null || !Clip.IsReady) return;
        _waiting = false;
        _voice = Engine.Audio.Mixer.Play(Clip, EffectiveVolume, Loop, _pitch);
    }

    /// <summary>Plays a clip over whatever this source plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f, float pitch = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        LastPlayed = clip;
        StartedFrame = Engine.Time.FrameCount;
        if (_mute || volumeScale <= 0f) return;
        _shots[_nextShot] = Engine.Audio.Mixer.Play(clip, _volume * volumeScale, loop: false, pitch);
        _nextShot = (_nextShot + 1) % MaxOneShots;
    }

    public void Stop()
    {
        _waiting = false;
        _voice.Stop();
        _voice = default;
        for (int i = 0; i < _shots.Length; i++)
        {
            _shots[i].Stop();
            _shots[i] = default;
        }
    }

    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Stop();
}
