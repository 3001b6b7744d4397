using System.Runtime.InteropServices;
using Pelvrin.Platform.Audio;
using Pelvrin.Platform.Diagnostics;
using Raylib_cs;
using RaySound = Raylib_cs.Sound;

namespace Pelvrin.Desktop;

/// <summary>
/// Plays clips through Raylib's audio device. One-shots are Sounds (one per clip, with aliases so a clip can overlap
/// itself); looping clips are Music streams decoded from WAV bytes held in native memory while they play.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Most overlapping plays of one clip; a further play takes over the one started longest ago.</summary>
    public const int MaxVoicesPerClip = 8;

    private readonly Dictionary<AudioClip, ClipSounds> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<StreamVoice> _streams = new();

    private RaylibAudioDevice() { }

    /// <summary>Opens the audio device; with none ready, the engine's silent device (and one log line).</summary>
    public static IAudioDevice Open(Log log)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        log.Info("No audio device is ready; the game runs silent.");
        return new NullAudioDevice();
    }

    public bool IsAvailable => true;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (loop) return PlayStream(clip, volume);
        if (!_sounds.TryGetValue(clip, out var sounds))
        {
            sounds = new ClipSounds(LoadSound(clip));
            _sounds[clip] = sounds;
        }
        return sounds.Play(volume);
    }

    public void Update()
    {
        for (int i = _streams.Count - 1; i >= 0; i--)
        {
            var s = _streams[i];
            if (s.Stopped) { _streams.RemoveAt(i); continue; }
            Raylib.UpdateMusicStream(s.Music);
        }
    }

    public void Dispose()
    {
        foreach (var s in _streams.ToArray()) s.Stop();
        _streams.Clear();
        foreach (var sounds in _sounds.Values) sounds.Unload();
        _sounds.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }

    private static RaySound LoadSound(AudioClip clip)
    {
        var bytes = WavEncoder.Encode(clip.Samples, clip.SampleRate);
        var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    private IAudioVoice PlayStream(AudioClip clip, float volume)
    {
        var bytes = WavEncoder.Encode(clip.Samples, clip.SampleRate);
        // The decoder reads from this buffer for as long as the stream lives.
        var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(data, bytes.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, bytes.Length);
        music.Looping = true;
        var voice = new StreamVoice(music, data) { Volume = volume };
        Raylib.PlayMusicStream(music);
        _streams.Add(voice);
        return voice;
    }

    /// <summary>The base sound of a clip and its aliases, handed out in turn.</summary>
    private sealed class ClipSounds(RaySound baseSound)
    {
        private readonly List<RaySound> _aliases = new();
        private readonly List<int> _plays = new();
        private int _next;

        public IAudioVoice Play(float volume)
        {
            int slot = FreeSlot();
            var sound = slot == 0 ? baseSound : _aliases[slot - 1];
            _plays[slot]++;
            Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(sound);
            return new SoundVoice(this, slot, _plays[slot], volume);
        }

        private int FreeSlot()
        {
            if (_plays.Count == 0) _plays.Add(0);
            for (int i = 0; i < _plays.Count; i++)
                if (!Raylib.IsSoundPlaying(SoundAt(i))) return i;
            if (_plays.Count < MaxVoicesPerClip)
            {
                _aliases.Add(Raylib.LoadSoundAlias(baseSound));
                _plays.Add(0);
                return _plays.Count - 1;
            }
            int taken = _next;
            _next = (_next + 1) % _plays.Count;
            Raylib.StopSound(SoundAt(taken));
            return taken;
        }

        public RaySound SoundAt(int slot) => slot == 0 ? baseSound : _aliases[slot - 1];

        /// <summary>True while the slot still plays the play a voice was handed.</summary>
        public bool Owns(int slot, int play) => _plays[slot] == play;

        public void Unload()
        {
            foreach (var a in _aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(baseSound);
        }
    }

    private sealed class SoundVoice(ClipSounds sounds, int slot, int play, float volume) : IAudioVoice
    {
        private float _volume = volume;

        public bool IsPlaying => sounds.Owns(slot, play) && Raylib.IsSoundPlaying(sounds.SoundAt(slot));

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = value;
                if (sounds.Owns(slot, play)) Raylib.SetSoundVolume(sounds.SoundAt(slot), Math.Clamp(value, 0f, 1f));
            }
        }

        public void Stop()
        {
            if (sounds.Owns(slot, play)) Raylib.StopSound(sounds.SoundAt(slot));
        }
    }

    private sealed class StreamVoice(Music music, byte* data) : IAudioVoice
    {
        private float _volume;

        public Music Music => music;
        public bool Stopped { get; private set; }
        public bool IsPlaying => !Stopped && Raylib.IsMusicStreamPlaying(music);

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = value;
                if (!Stopped) Raylib.SetMusicVolume(music, Math.Clamp(value, 0f, 1f));
            }
        }

        public void Stop()
        {
            if (Stopped) return;
            Stopped = true;
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
            NativeMemory.Free(data);
        }
    }
}
