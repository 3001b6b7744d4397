using System.Collections;
using Pelvrin.Platform;
using Pelvrin.Platform.Terrain;
using Pelvrin.Platform.Ui;
using Quibra.Bridge;

/// <summary>
/// The in-level controller: hint balance and overlays, the shop at balance 0, the video reward, the rating prompt,
/// and the ways out of a level (back, replay, next).
/// </summary>
public class ControllerTopic1 : Component
{
    public const int HintCost = 1;
    public const int VideoReward = 2;
    public const int DailyVideos = 5;
    public static readonly int[] RateLevels = { 5, 10, 15, 20 };

    [ThreadStatic] public static ControllerTopic1? obTopic;
    [ThreadStatic] public static int play;
    [ThreadStatic] private static GameObject[]? _hints;
    /// <summary>The hint overlays of the running level, in reveal order (the set-up script's own array).</summary>
    public static GameObject[] Hints { get => _hints ??= Array.Empty<GameObject>(); set => _hints = value; }
    [ThreadStatic] public static bool rep;
    /// <summary>Replay asked from the try-again card's hint button: the replayed level opens with its first hint.</summary>
    [ThreadStatic] public static bool hintOnReplay;

    public Label? hintText;
    public int numOb;
    public GameObject? obHint;
    public GameObject? shop;
    public GameObject? buttonWatchVideos;
    public GameObject? rate;
    public GameObject? showAddHint;
    public Label? showAddHintText;
    public GameObject? cam;

    /// <summary>The hint balance, straight over the stored "Hint".</summary>
    public static int Hint
    {
        get => Prefs.GetInt(Keys.Hint);
        set => Prefs.SetInt(Keys.Hint, value);
    }

    /// <summary>Videos the player may still watch today, straight over the stored "watchvideos".</summary>
    public static int watchV
    {
        get => Prefs.GetInt(Keys.WatchVideos);
        set => Prefs.SetInt(Keys.WatchVideos, value);
    }

    protected override void Awake()
    {
        obTopic = this;
        numOb = 0;
    }

    protected override void Start()
    {
        SetHintText(Prefs.GetInt(Keys.Hint));
        resetwatchVideos();
        if (hintOnReplay)
        {
            hintOnReplay = false;
            StartCoroutine(HintOnceSetUp());
        }
    }

    /// <summary>The set-up script publishes the overlays in its own start step; the hint waits a frame for it.</summary>
    private IEnumerator HintOnceSetUp()
    {
        yield return null;
        hint();
    }

    public void resetwatchVideos()
    {
        if (Prefs.GetInt(Keys.First) == 0)
        {
            watchV = DailyVideos;
            Prefs.SetInt(Keys.First, 1);
        }
        if (controllDaily.resetWatchvideos)
        {
            watchV = DailyVideos;
            controllDaily.resetWatchvideos = false;
        }
        buttonWatchVideos?.SetActive(watchV > 0);
    }

    public void hint()
    {
        Sound.Play(s => s.audioHint);
        int b = Prefs.GetInt(Keys.Hint);
        if (b >= 1)
        {
            if (!HasLiveHints())
            {
                // Nothing to reveal (no overlay of this level): charge nothing.
                Engine.Log.Info("hint: no hint overlay in this level; nothing charged");
                return;
            }
            Hint = Hint - HintCost;
            SetHintText(Hint);
            clickHint();
        }
        else if (b == 0)
        {
            Prefs.SetInt(Keys.Hint, 0);
            shop?.SetActive(true);
            SetCarving(false);
        }
    }

    private static bool HasLiveHints()
    {
        if (Hints.Length == 0) return false;
        foreach (var h in Hints) if (h == null || !h.IsAlive) return false;
        return true;
    }

    public void clickHint()
    {
        if (numOb < 0 || numOb >= Hints.Length) return;
        var h = Hints[numOb];
        if (h.ActiveInHierarchy)
        {
            h.SetActive(false);
            GetNextOb();
        }
        else
        {
            h.SetActive(true);
            if (numOb == Hints.Length - 1) obHint?.SetActive(false);
        }
    }

    public void GetNextOb()
    {
        if (numOb >= Hints.Length - 1) return;
        numOb++;
        Hints[numOb].SetActive(true);
        if (numOb == Hints.Length - 1) obHint?.SetActive(false);
    }

    /// <summary>Close control of the shop panel.</summary>
    public void loadScene()
    {
        shop?.SetActive(false);
        SetHintText(Prefs.GetInt(Keys.Hint));
        SetCarving(true);
    }

    public void clickWatchVideos()
    {
        Sound.Play(s => s.audioBtn);
        var onRewarded = new List<Action> { RewardStep };
        BridgeController.instance?.ShowRewardedAd(onRewarded, null);
    }

    private void RewardStep()
    {
        watchV = watchV - 1;
        buttonWatchVideos?.SetActive(false);
        Hint = Hint + VideoReward;
        SetHintText(Hint);
        showAddHint?.SetActive(true);
        if (showAddHintText != null) showAddHintText.Text = VideoRewardText;
        if (IsAlive && GameObject.ActiveInHierarchy) StartCoroutine(turnOffShowAddHint());
    }

    /// <summary>The popup after a rewarded video ("+2 hint" in English).</summary>
    public static string VideoRewardText => Strings.Plural("shop.popup.hints", VideoReward);

    private IEnumerator turnOffShowAddHint()
    {
        yield return new WaitForSeconds(1f);
        showAddHint?.SetActive(false);
    }

    public void back()
    {
        Sound.Play(s => s.audioBtn);
        if (DirectLevel.Leave()) return;
        Topics.ResetAllPlay();
        Engine.LoadScene(GameSceneInfo.Name);
        ControllerStartGame.offPanel = true;
    }

    public void replay()
    {
        BridgeController.instance?.ShowIntersitialAd(false, null);
        Sound.Play(s => s.audioBtn);
        Engine.LoadScene(GameSceneInfo.BuildIndex);
        rep = true;
    }

    /// <summary>The try-again card's hint button: the same level again, with its first hint shown (and paid) at once.</summary>
    public void replayWithHint()
    {
        replay();
        hintOnReplay = true;
    }

    /// <summary>
    /// The topic card's play button after a topic's last level: level 1 of the topic that has just opened, asked for as
    /// the next level is (an interstitial request, a reload, the start controller selects it).
    /// </summary>
    public void playNextTopic()
    {
        if (DirectLevel.Leave()) return;
        int t = Topics.NumberOf(Prefs.GetString(Keys.NameTopic));
        if (t is < 1 or >= Topics.Count)
        {
            next();
            return;
        }
        BridgeController.instance?.ShowIntersitialAd(true, null);
        Topics.ResetAllPlay();
        Prefs.SetString(Keys.NameTopic, Topics.Ids[t]);
        Engine.LoadScene(GameSceneInfo.BuildIndex);
        Topic.abc = true;
    }

    public void next()
    {
        if (DirectLevel.Leave()) return;
        BridgeController.instance?.ShowIntersitialAd(true, null);
        string topicId = Prefs.GetString(Keys.NameTopic);
        if (Topics.AnyPlayEquals(Topics.LastLevel))
        {
            Engine.LoadScene(GameSceneInfo.Name);
            ControllerStartGame.offPanel = true;
            Topics.ResetAllPlay();
            return;
        }
        int t = Topics.NumberOf(topicId);
        if (t == 0) return;
        var grid = Topics.Grid(t);
        if (grid == null || !grid.IsAlive)
        {
            Engine.Log.Error($"next: the level grid of '{topicId}' is not in the scene");
            return;
        }
        grid.NextOnSelectLevel(Topics.GetPlay(t));
    }

    public void callRate()
    {
        if (Prefs.GetInt(Keys.Rate) != 0) return;
        foreach (var level in RateLevels)
        {
            if (!Topics.AnyPlayEquals(level)) continue;
            SetCarving(false);
            StartCoroutine(callLateRate());
        }
    }

    private IEnumerator callLateRate()
    {
        yield return new WaitForSeconds(1f);
        rate?.SetActive(true);
    }

    public void rateGame()
    {
        Sound.Play(s => s.audioBtn);
        var onRated = new List<Action>
        {
            () =>
            {
                Prefs.SetInt(Keys.Rate, 1);
                rate?.SetActive(false);
            },
        };
        BridgeController.instance?.RateGame(onRated);
    }

    /// <summary>Close control of the rating prompt: hides it without rating.</summary>
    public void closeRate() => rate?.SetActive(false);

    private void SetHintText(int balance)
    {
        if (hintText != null) hintText.Text = balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void SetCarving(bool on) => SetCarving(cam, on);

    /// <summary>Switches the carving tool on the camera object.</summary>
    public static void SetCarving(GameObject? cam, bool on)
    {
        var tool = cam?.GetComponent<CarvingTool>();
        if (tool != null) tool.Enabled = on;
    }
}
