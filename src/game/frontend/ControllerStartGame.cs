using System.Collections;
using System.Globalization;
using Pelvrin.Platform;
using Pelvrin.Platform.Ui;

/// <summary>
/// The front door of the game scene: opening panel, first-run gift, language, sound and music switches, continue,
/// and the replay and next-level requests left before a reload.
/// </summary>
public class ControllerStartGame : Component
{
    [ThreadStatic] public static ControllerStartGame? StartGame;
    [ThreadStatic] public static bool offPanel;
    [ThreadStatic] public static int index;

    public GameObject? on, off, n, f;
    public GameObject? BGStartGamePanel;
    public GameObject? BGSelectPanel;
    public Label? textLan;
    public List<string> data = new();
    public GameObject? Load;
    public Slider? slider;
    public Label? progressText;

    protected override void Awake() => StartGame = this;

    protected override void Start()
    {
        if (offPanel)
        {
            BGStartGamePanel?.SetActive(false);
            BGSelectPanel?.SetActive(true);
        }
        if (Prefs.GetInt(Keys.FreeHint) == 0)
            Prefs.WriteTogether(static () =>
            {
                ControllerTopic1.Hint = 3;
                Prefs.SetInt(Keys.FreeHint, 1);
            });
        index = Prefs.GetInt(Keys.Index);
        ShowLanguageName();
        musicStart();
        bool soundOn = Prefs.GetInt(Keys.Sound) == 1;
        on?.SetActive(soundOn);
        off?.SetActive(!soundOn);
        bool musicOn = Prefs.GetInt(Keys.Music) == 1;
        n?.SetActive(musicOn);
        f?.SetActive(!musicOn);
    }

    protected override void Update()
    {
        var switcher = MenuManager.language;
        if (switcher != null && switcher.IsAlive)
        {
            if (index == 1) switcher.SetRuss();
            else if (index == 0) switcher.SetEnglish();
        }
        // A request made just before a reload belongs to the reloaded scene's controller.
        if (Engine.SceneLoadPending) return;
        if (DirectLevel.TakePending(out int topic, out int level)) OpenDirect(topic, level);
        if (Topic.abc)
        {
            next();
            Topic.abc = false;
        }
        if (ControllerTopic1.rep)
        {
            replay();
            ControllerTopic1.rep = false;
        }
    }

    private void OpenDirect(int topic, int level)
    {
        // The grids wake with the selection panel.
        BGStartGamePanel?.SetActive(false);
        BGSelectPanel?.SetActive(true);
        var grid = Topics.Grid(topic);
        if (grid == null || !grid.IsAlive) return;
        Engine.Log.Info($"Level map{topic}/{level:00} opened directly.");
        grid.OnSelectLevel(level - 1);
    }

    /// <summary>Selects the level after the current one (the current number is the next level's 0-based index).</summary>
    public void next() => SelectInTopic(0);

    /// <summary>Selects the current level again.</summary>
    public void replay() => SelectInTopic(-1);

    private void SelectInTopic(int offset)
    {
        BGStartGamePanel?.SetActive(false);
        BGSelectPanel?.SetActive(true);
        int t = Topics.NumberOf(Prefs.GetString(Keys.NameTopic));
        if (t == 0) return;
        var grid = Topics.Grid(t);
        if (grid == null || !grid.IsAlive)
        {
            Engine.Log.Error($"ControllerStartGame: no level grid for topic {t}");
            return;
        }
        grid.OnSelectLevel(Topics.GetPlay(t) + offset);
    }

    /// <summary>Continue: reopens the level selected last.</summary>
    public void play()
    {
        int c = Prefs.GetInt(Keys.CurrentLevel);
        string t = Prefs.GetString(Keys.NameTopic);
        _ = Prefs.GetString(Keys.NameScene);
        BGSelectPanel?.SetActive(true);
        int topic = Topics.NumberOf(t);
        if (c == 0 && topic is not (2 or 3 or 4 or 5))
        {
            Topic.topic?.OnSelectLevel(0);
            return;
        }
        if (topic == 0) return;
        Topics.SetPlay(topic, c);
        var grid = Topics.Grid(topic);
        if (grid == null || !grid.IsAlive) return;
        grid.OnSelectLevel(topic == 1 ? c - 1 : c);
    }

    public void sound()
    {
        if (on != null && on.ActiveInHierarchy)
        {
            on.SetActive(false);
            off?.SetActive(true);
            Prefs.SetInt(Keys.Sound, 0);
        }
        else
        {
            on?.SetActive(true);
            off?.SetActive(false);
            Prefs.SetInt(Keys.Sound, 1);
        }
        Sound.changeS = true;
    }

    public void music()
    {
        if (n != null && n.ActiveInHierarchy)
        {
            n.SetActive(false);
            f?.SetActive(true);
            Prefs.SetInt(Keys.Music, 0);
        }
        else
        {
            n?.SetActive(true);
            f?.SetActive(false);
            Prefs.SetInt(Keys.Music, 1);
        }
        Sound.changeM = true;
    }

    public void clickLan()
    {
        BuyShop.check = true;
        if (index + 1 < data.Count)
        {
            index++;
            Prefs.SetInt(Keys.Index, index);
        }
        else
        {
            Prefs.SetInt(Keys.Index, 0);
        }
        index = Prefs.GetInt(Keys.Index);
        ShowLanguageName();
    }

    private void ShowLanguageName()
    {
        if (textLan == null || data.Count == 0) return;
        // A stored index outside the list (an edited store) shows the first name.
        textLan.Text = index >= 0 && index < data.Count ? data[index] : data[0];
    }

    /// <summary>Home: reload the game scene on the start panel.</summary>
    public void loadScene()
    {
        offPanel = false;
        Engine.LoadScene(GameSceneInfo.BuildIndex);
    }

    public void loadGame(int sceneIndex)
    {
        if (BGSelectPanel != null && BGSelectPanel.ActiveInHierarchy) BGSelectPanel.SetActive(false);
        StartCoroutine(LoadAsy(sceneIndex));
    }

    private IEnumerator LoadAsy(int sceneIndex)
    {
        var op = Engine.LoadSceneAsync(sceneIndex);
        Load?.SetActive(true);
        while (!op.IsDone)
        {
            float v = LoadingProgress.Fraction(op.Progress);
            if (slider != null) slider.Value = v;
            if (progressText != null) progressText.Text = LoadingProgress.Percent(v).ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
    }

    public void SoundButton() => Sound.Play(s => s.audioBtn);
    public void musicStart() => Sound.PlayMusicClip(s => s.audioMusicStart);
    public void musicTopic() => Sound.PlayMusicClip(s => s.audioMusicTopic);
}

/// <summary>The loading arithmetic shared by the loading screen and the start controller's loader.</summary>
public static class LoadingProgress
{
    /// <summary>Load progress (0 … 0.9 while loading) as a bar fraction 0 … 1.</summary>
    public static float Fraction(float progress) => Math.Clamp(progress / 0.9f, 0f, 1f);

    /// <summary>The whole percent, truncated (0.8999999 gives 99, never carried up).</summary>
    public static int Percent(float fraction) => (int)(fraction * 100f);
}
