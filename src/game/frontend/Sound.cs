using Pelvrin.Platform;
using Pelvrin.Platform.Audio;

/// <summary>The sounds of the play area, played over each other at a volume set by what made them.</summary>
public enum Hit { Tap, Thud, Spring, Blast }

/// <summary>
/// The one sound player: a looping music source and an effects source, each on its own object (switching a channel
/// off deactivates that object), the game's clips, and the first-run sound defaults. Under the effects object sit the
/// sources of the play area (impacts, the carving loop, a lit fuse), so the sound switch silences them too.
/// </summary>
public class Sound : Component
{
    /// <summary>Carving speed (world units a second) at which the crumbling is at full volume.</summary>
    public const float FullCarveSpeed = 14f;

    /// <summary>Seconds for the crumbling to follow a faster drag, and to die away once the drag stops.</summary>
    public const float CarveAttack = 0.03f, CarveRelease = 0.05f;

    [ThreadStatic] public static Sound? sound;
    [ThreadStatic] public static bool changeS;
    [ThreadStatic] public static bool changeM;

    public AudioSource? AudioMusic;
    public AudioSource? AudioSound;
    public AudioClip? audioMusicStart, audioMusicTopic, audioMusicPlay;
    public AudioClip? audioBtn, audioHint, audioBuy, audioPopup, audioRight;

    /// <summary>In-level music of each topic (map1 … map5); a topic without one plays <see cref="audioMusicPlay"/>.</summary>
    public AudioClip?[] audioMusicTopics = Array.Empty<AudioClip?>();

    public AudioSource? AudioHits;
    public AudioSource? AudioCarve;
    public AudioSource? AudioFuse;
    public AudioClip? audioTap, audioThud, audioSpring, audioBlast, audioCarve, audioFuse, audioLost, audioTopicDone;

    private float _carveTarget;
    private long _carveFedFrame = -1;
    private float _carveLevel;
    private long _fuseHeldFrame = -1;

    protected override void Awake()
    {
        if (sound != null && sound.IsAlive && sound != this)
        {
            Engine.Destroy(GameObject);
        }
        else
        {
            sound = this;
            Engine.DontDestroyOnLoad(GameObject);
            Engine.Ui.ButtonClicked += OnButtonClicked;
        }
        if (Prefs.GetInt(Keys.Free) == 0)
            Prefs.WriteTogether(static () =>
            {
                Prefs.SetInt(Keys.Sound, 1);
                Prefs.SetInt(Keys.Music, 1);
                Prefs.SetInt(Keys.Free, 1);
            });
    }

    protected override void OnDestroy()
    {
        if (sound == this) Engine.Ui.ButtonClicked -= OnButtonClicked;
    }

    protected override void Start()
    {
        if (Prefs.GetInt(Keys.Sound) == 0) AudioSound?.GameObject.SetActive(false);
        if (Prefs.GetInt(Keys.Music) == 0) AudioMusic?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        int s = Prefs.GetInt(Keys.Sound);
        if (s == 0 && changeS) { AudioSound?.GameObject.SetActive(false); changeS = false; }
        else if (s == 1 && changeS) { AudioSound?.GameObject.SetActive(true); changeS = false; }

        int m = Prefs.GetInt(Keys.Music);
        if (m == 0 && changeM) { AudioMusic?.GameObject.SetActive(false); changeM = false; }
        else if (m == 1 && changeM)
        {
            AudioMusic?.GameObject.SetActive(true);
            changeM = false;
            PlayMusic(audioMusicStart);
        }
        while (MusicBank.TryTakeProblem(out var line)) Engine.Log.Error(line);
    }

    // After every Update, so this frame's carving and fuses have been reported.
    protected override void LateUpdate()
    {
        long frame = Engine.Time.FrameCount;
        float target = _carveFedFrame == frame ? _carveTarget : 0f;
        float dt = Engine.Time.DeltaTime;
        float k = 1f - MathF.Exp(-dt / (target > _carveLevel ? CarveAttack : CarveRelease));
        _carveLevel += (target - _carveLevel) * k;
        if (target == 0f && _carveLevel < 0.02f) _carveLevel = 0f;
        if (AudioCarve != null)
        {
            if (_carveLevel > 0f)
            {
                if (!AudioCarve.IsPlaying) { AudioCarve.Clip = audioCarve; AudioCarve.Loop = true; AudioCarve.Play(); }
                AudioCarve.Volume = _carveLevel;
                // Faster carving plays the grains faster: denser and a little brighter.
                AudioCarve.Pitch = 0.85f + 0.35f * _carveLevel;
            }
            else if (AudioCarve.IsPlaying) AudioCarve.Stop();
        }
        if (AudioFuse != null)
        {
            bool lit = _fuseHeldFrame == frame;
            if (lit && !AudioFuse.IsPlaying) { AudioFuse.Clip = audioFuse; AudioFuse.Loop = true; AudioFuse.Play(); }
            else if (!lit && AudioFuse.IsPlaying) AudioFuse.Stop();
        }
    }

    /// <summary>Puts the clip on the music source and starts it from the beginning, looping.</summary>
    public void PlayMusic(AudioClip? clip)
    {
        if (AudioMusic == null) return;
        AudioMusic.Clip = clip;
        AudioMusic.Loop = true;
        AudioMusic.Play();
    }

    /// <summary>Puts the clip on the effects source and starts it; a new effect cuts off the one playing.</summary>
    public void PlaySound(AudioClip? clip)
    {
        if (AudioSound == null) return;
        AudioSound.Clip = clip;
        AudioSound.Play();
    }

    /// <summary>Every button answers with a click, unless its handler has just started an effect of its own.</summary>
    private void OnButtonClicked()
    {
        if (AudioSound == null || !IsAlive) return;
        if (AudioSound.StartedFrame == Engine.Time.FrameCount) return;
        PlaySound(audioBtn);
    }

    /// <summary>An impact sound over whatever else plays; <paramref name="volume"/> 0 … 1 by how hard it was.</summary>
    public void PlayHit(Hit hit, float volume, float pitch = 1f)
    {
        if (AudioHits == null) return;
        var clip = hit switch
        {
            Hit.Tap => audioTap,
            Hit.Thud => audioThud,
            Hit.Spring => audioSpring,
            _ => audioBlast,
        };
        AudioHits.PlayOneShot(clip, Math.Clamp(volume, 0f, 1f), pitch);
    }

    /// <summary>How fast cake is being carved this frame (world units a second; 0 at rest). Unreported frames count as 0.</summary>
    public void ReportCarving(float speed)
    {
        _carveTarget = Math.Clamp(speed / FullCarveSpeed, 0f, 1f);
        _carveFedFrame = Engine.Time.FrameCount;
    }

    /// <summary>A bomb's fuse burns this frame; the fuse sound plays while any does.</summary>
    public void HoldFuse() => _fuseHeldFrame = Engine.Time.FrameCount;

    /// <summary>The carving loop's volume now (0 … 1): tests read it.</summary>
    public float CarveLevel => _carveLevel;

    /// <summary>Plays an effect through the live sound player, if there is one.</summary>
    public static void Play(Func<Sound, AudioClip?> pick)
    {
        if (sound != null && sound.IsAlive) sound.PlaySound(pick(sound));
    }

    public static void PlayMusicClip(Func<Sound, AudioClip?> pick)
    {
        if (sound != null && sound.IsAlive) sound.PlayMusic(pick(sound));
    }

    /// <summary>The in-level music of a topic (1 … 5).</summary>
    public static void PlayLevelMusic(int topic)
    {
        if (sound == null || !sound.IsAlive) return;
        var clips = sound.audioMusicTopics;
        sound.PlayMusic(topic >= 1 && topic <= clips.Length && clips[topic - 1] != null ? clips[topic - 1] : sound.audioMusicPlay);
    }

    /// <summary>Through the live player, if there is one: see <see cref="PlayHit"/>.</summary>
    public static void Impact(Hit hit, float volume, float pitch = 1f)
    {
        if (sound != null && sound.IsAlive) sound.PlayHit(hit, volume, pitch);
    }

    /// <summary>A goal ball the level needs is lost: the try-again card plays this as it appears.</summary>
    public static void PlayLost() => Play(s => s.audioLost);

    /// <summary>The last level of a topic is won: the topic card plays this as it appears.</summary>
    public static void PlayTopicDone() => Play(s => s.audioTopicDone);
}
