using Pelvrin.Platform;
using Pelvrin.Platform.Audio;

/// <summary>
/// The one sound player: a looping music source and an effects source, each on its own object (switching a channel
/// off deactivates that object), the game's clips, and the first-run sound defaults.
/// </summary>
public class Sound : Component
{
    [ThreadStatic] public static Sound? sound;
    [ThreadStatic] public static bool changeS;
    [ThreadStatic] public static bool changeM;

    public AudioSource? AudioMusic;
    public AudioSource? AudioSound;
    public AudioClip? audioMusicStart, audioMusicTopic, audioMusicPlay;
    public AudioClip? audioBtn, audioHint, audioBuy, audioPopup, audioRight;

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
        }
        if (Prefs.GetInt(Keys.Free) == 0)
        {
            Prefs.SetInt(Keys.Sound, 1);
            Prefs.SetInt(Keys.Music, 1);
            Prefs.SetInt(Keys.Free, 1);
        }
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

    /// <summary>Plays an effect through the live sound player, if there is one.</summary>
    public static void Play(Func<Sound, AudioClip?> pick)
    {
        if (sound != null && sound.IsAlive) sound.PlaySound(pick(sound));
    }

    public static void PlayMusicClip(Func<Sound, AudioClip?> pick)
    {
        if (sound != null && sound.IsAlive) sound.PlayMusic(pick(sound));
    }
}
