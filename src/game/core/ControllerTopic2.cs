using System.Collections;
using Pelvrin.Platform;

/// <summary>
/// The win controller: decides at every goal arrival whether the level is won, then runs the level-end sequence
/// (carving off, rating check, effect, win panel a second later, topic progress raised).
/// </summary>
public class ControllerTopic2 : Component
{
    [ThreadStatic] public static ControllerTopic2? obTopic;
    [ThreadStatic] public static int play;

    public GameObject? Win;
    /// <summary>Shown instead of the win panel when this win finished the topic (its progress went to 21).</summary>
    public GameObject? TopicDone;
    public ObjectTemplate? effect;
    public GameObject? posEffect;
    public GameObject? posBorn;
    public GameObject? cam;

    /// <summary>How many times the level-end sequence has run in this level (tools and tests read it).</summary>
    public int WinCount { get; private set; }

    public event Action? LevelWon;

    /// <summary>Raised when the topic card comes up, the topic's last level won for the first time.</summary>
    public event Action? TopicFinished;

    /// <summary>True once a win in this level finished its topic.</summary>
    public bool FinishedTopic { get; private set; }

    protected override void Awake() => obTopic = this;

    // Not at creation: the play area is shown before the grid stores which topic it opened.
    protected override void Start() => Sound.PlayLevelMusic(Topics.NumberOf(Prefs.GetString(Keys.NameTopic)));

    /// <summary>The decision; called by a goal piece right after it set its own arrival flag.</summary>
    public void win()
    {
        if (WinDecision.IsWon()) inHold();
    }

    public void inHold()
    {
        WinCount++;
        ControllerTopic1.SetCarving(cam, false);
        var inLevel = ControllerTopic1.obTopic;
        if (inLevel != null && inLevel.IsAlive) inLevel.callRate();
        if (effect != null && posEffect != null)
        {
            var pose = posEffect.Transform;
            Engine.Instantiate(effect, pose.Position, pose.Rotation, posBorn?.Transform);
        }
        StartCoroutine(callLate());
        // Winning level 20 for the first time stores 21: the topic is finished and the next one opens.
        if (RaiseProgress() == Topics.LastLevel + 1) FinishedTopic = true;
        LevelWon?.Invoke();
    }

    private IEnumerator callLate()
    {
        yield return new WaitForSeconds(1f);
        if (FinishedTopic && TopicDone != null)
        {
            TopicDone.SetActive(true);
            Sound.PlayTopicDone();
            TopicFinished?.Invoke();
            yield break;
        }
        Win?.SetActive(true);
        Sound.Play(s => s.audioPopup);
    }

    /// <summary>Raises the topic's stored progress past the level just won; returns the value it stored, or 0.</summary>
    private int RaiseProgress()
    {
        int t = Topics.NumberOf(Prefs.GetString(Keys.NameTopic));
        if (t == 0) return 0;
        var grid = Topics.Grid(t);
        if (grid == null || !grid.IsAlive)
        {
            Engine.Log.Error($"win: the level grid of topic {t} is not in the scene; progress not raised");
            return 0;
        }
        string key = grid.nametopic;
        int current = Topics.GetPlay(t);
        int stored = Prefs.GetInt(key);
        if (current < stored) return 0;
        Prefs.SetInt(key, current + 1);
        return current + 1;
    }

    /// <summary>Editor binding only: the in-level controller's next is the complete operation.</summary>
    public void next()
    {
        if (play <= 19)
        {
            Topic2.topic?.OnSelectLevel(play);
            return;
        }
        Engine.LoadScene(GameSceneInfo.Name);
        ControllerStartGame.offPanel = true;
    }
}

/// <summary>The plain controller of topic 3: registration and current level number.</summary>
public class ControllerTopic3 : Component
{
    [ThreadStatic] public static ControllerTopic3? obTopic;
    [ThreadStatic] public static int play;
    protected override void Awake() => obTopic = this;
}

/// <summary>The plain controller of topic 4.</summary>
public class ControllerTopic4 : Component
{
    [ThreadStatic] public static ControllerTopic4? obTopic;
    [ThreadStatic] public static int play;
    protected override void Awake() => obTopic = this;
    /// <summary>Hints of every topic are handled by the in-level controller.</summary>
    public void hint() { }
}

/// <summary>The plain controller of topic 5.</summary>
public class ControllerTopic5 : Component
{
    [ThreadStatic] public static ControllerTopic5? obTopic;
    [ThreadStatic] public static int play;
    protected override void Awake() => obTopic = this;
    public void hint() { }
}
