namespace Pelvrin.Platform.Audio;

/// <summary>Mono PCM samples in −1 … 1 made in code.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 44100)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>A sound being played by the device.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    void Stop();
}

/// <summary>The narrow audio output the hosts implement.</summary>
public interface IAudioDevice
{
    /// <summary>False when the device runs silent.</summary>
    bool IsAvailable { get; }
    IAudioVoice Play(AudioClip clip, float volume, bool loop);
    /// <summary>Called once per frame by the loop (streams, finished voices).</summary>
    void Update();
}

/// <summary>Plays nothing; tracks what would play so tests can read it.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly List<(AudioClip Clip, bool Loop)> _played = new();

    public bool IsAvailable => false;
    public IReadOnlyList<(AudioClip Clip, bool Loop)> Played => _played;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        _played.Add((clip, loop));
        return new NullVoice(loop) { Volume = volume };
    }

    public void Update() { }

    private sealed class NullVoice(bool loop) : IAudioVoice
    {
        public bool IsPlaying { get; private set; } = loop;
        public float Volume { get; set; }
        public void Stop() => IsPlaying = false;
    }
}

/// <summary>A source on a scene object: one clip (looping or not), volume and mute, plus one-shots.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private bool _mute;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = value; if (_voice != null) _voice.Volume = EffectiveVolume; }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; if (_voice != null) _voice.Volume = EffectiveVolume; }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>The clip last started by <see cref="Play"/> or <see cref="PlayOneShot"/>; tests read it.</summary>
    public AudioClip? LastPlayed { get; private set; }

    private float EffectiveVolume => _mute ? 0f : _volume;

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts the clip; an inactive or disabled source plays nothing.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        _voice?.Stop();
        LastPlayed = Clip;
        _voice = Engine.Audio.Play(Clip, EffectiveVolume, Loop);
    }

    public void PlayOneShot(AudioClip? clip)
    {
        if (clip == null) return;
        if (!IsActiveAndEnabled) return;
        LastPlayed = clip;
        if (_mute) return;
        Engine.Audio.Play(clip, _volume, loop: false);
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
    }

    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Stop();
}
