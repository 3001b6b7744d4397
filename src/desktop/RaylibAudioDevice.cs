using Pelvrin.Platform.Audio;
using Pelvrin.Platform.Diagnostics;
using Raylib_cs;

namespace Pelvrin.Desktop;

/// <summary>
/// Feeds the game's own mix (<see cref="AudioMixer"/>: every voice, then the limiter) to one Raylib audio stream. The
/// stream is filled on the main thread, once per frame, whenever Raylib has played a buffer's worth.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Samples per stream buffer: about 46 ms, so a frame that takes up to that long does not break the sound.</summary>
    public const int BufferSamples = 2048;

    private readonly AudioStream _stream;
    private readonly float[] _buffer = new float[BufferSamples];
    private bool _closed;

    private RaylibAudioDevice()
    {
        Raylib.SetAudioStreamBufferSizeDefault(BufferSamples);
        _stream = Raylib.LoadAudioStream((uint)Mixer.SampleRate, 32, 1);
        // Both halves start silent; the first frames fill them.
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>Opens the audio device; with none ready, the engine's silent device (and one log line).</summary>
    public static IAudioDevice Open(Log log)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        log.Info("No audio device is ready; the game runs silent.");
        return new NullAudioDevice();
    }

    public bool IsAvailable => true;
    public AudioMixer Mixer { get; } = new();

    public void Update(float deltaTime)
    {
        if (_closed) return;
        // At most a few buffers per frame: after a long hitch, catch up without spending the frame on it.
        for (int i = 0; i < 4 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            Mixer.Mix(_buffer);
            fixed (float* data = _buffer) Raylib.UpdateAudioStream(_stream, data, _buffer.Length);
        }
    }

    /// <summary>Holds the stream where it is (the engine mixes nothing while paused); resuming plays on from there.</summary>
    public void SetPaused(bool paused)
    {
        if (_closed) return;
        if (paused) Raylib.PauseAudioStream(_stream);
        else Raylib.ResumeAudioStream(_stream);
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        Mixer.StopAll();
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
