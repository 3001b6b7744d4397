using Pelvrin.Platform;
using Pelvrin.Platform.Ui;

/// <summary>
/// A topic's level grid: builds its 20 level buttons painted from the stored progress and starts a level when an
/// open button is pressed. <see cref="Topic"/> owns the play area <c>A</c> and the object <c>B</c> hidden during play.
/// </summary>
public abstract class TopicGrid : Component
{
    public string nameScene = GameSceneInfo.Name;
    public string nametopic = "";
    public ObjectTemplate? btnPref;
    public GameObject? content;
    public Button?[] bttn = new Button?[Topics.LevelsPerTopic];

    /// <summary>1-based topic number.</summary>
    public abstract int TopicNumber { get; }

    /// <summary>The previous topic's progress read at creation; null for the first topic (always open).</summary>
    protected virtual int? PreviousProgress => null;

    /// <summary>True when the previous-topic gate shuts this grid.</summary>
    public bool IsShut => PreviousProgress is int p && p <= Topics.LastLevel;

    protected virtual bool PlaysTopicMusic => false;

    protected override void Start()
    {
        if (btnPref != null && content != null) CreateButton(btnPref, content, nametopic);
        if (PlaysTopicMusic) Sound.PlayMusicClip(s => s.audioMusicTopic);
    }

    public void CreateButton(ObjectTemplate btnPref, GameObject content, string nametopic)
    {
        for (int i = 0; i < Topics.LevelsPerTopic; i++)
        {
            var copy = Engine.Instantiate(btnPref, content.Transform.Position, 0f, content.Transform);
            bttn[i] = copy.GetComponent<Button>();
            var label = copy.Transform.ChildCount > 0 ? copy.Transform.GetChild(0).GameObject.GetComponent<Label>() : null;
            if (label != null) label.Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".";
            int j = Prefs.GetInt(nametopic);
            if (j == 0) j = 1;
            var select = ButtonSelect.butS;
            if (select != null && ButtonSelect.imgS != null)
            {
                int n = i + 1;
                select.State = IsShut || n > j ? ButtonSelect.LevelState.Locked
                    : n == j ? ButtonSelect.LevelState.Current
                    : ButtonSelect.LevelState.Finished;
                ButtonSelect.imgS.Sprite = select.State switch
                {
                    ButtonSelect.LevelState.Locked => select.lockup,
                    ButtonSelect.LevelState.Current => select.continueUnlock,
                    _ => select.unlock,
                };
            }
            int index = i;
            // The level to play next is where the keyboard focus goes first.
            if (bttn[i] is { } b) b.DefaultFocus = select?.State == ButtonSelect.LevelState.Current;
            bttn[i]?.AddListener(() => OnSelectLevel(index));
        }
    }

    /// <summary>Starts the level at a 0-based index, unless the topic is shut or the level not yet open (or it was opened from the command line).</summary>
    public void OnSelectLevel(int level)
    {
        Sound.Play(s => s.audioBtn);
        int j = Prefs.GetInt(nametopic);
        if (j == 0) j = 1;
        if ((IsShut || level + 1 > j) && !DirectLevel.Allows(TopicNumber, level + 1)) return;
        Topics.SetPlay(TopicNumber, level + 1);
        var first = Topic.topic;
        if (first != null && first.IsAlive)
        {
            first.A?.SetActive(true);
            first.B?.SetActive(false);
        }
        else
        {
            Engine.Log.Error($"{GetType().Name}: the grid of map1 is not in the scene; play area not shown");
        }
        Prefs.SetInt(Keys.CurrentLevel, StoredCurrentLevel(level));
        Prefs.SetString(Keys.NameScene, nameScene);
        Prefs.SetString(Keys.NameTopic, nametopic);
    }

    /// <summary>The form of "currentLevel" this grid stores for a 0-based index.</summary>
    protected virtual int StoredCurrentLevel(int level) => level;

    /// <summary>Reloads the game scene and asks the start controller to select the following level.</summary>
    public void NextOnSelectLevel(int level)
    {
        Engine.LoadScene(GameSceneInfo.BuildIndex);
        Topic.abc = true;
    }
}

/// <summary>The grid of "map1": always open, stores the level number, starts the topic music.</summary>
public class Topic : TopicGrid
{
    [ThreadStatic] public static Topic? topic;
    [ThreadStatic] public static bool abc;

    public GameObject? A;
    public GameObject? B;

    public override int TopicNumber => 1;
    protected override bool PlaysTopicMusic => true;
    protected override void Awake() => topic = this;
    protected override int StoredCurrentLevel(int level) => level + 1;
}

public class Topic2 : TopicGrid
{
    [ThreadStatic] public static Topic2? topic;
    public int map1;
    public override int TopicNumber => 2;
    protected override int? PreviousProgress => map1;
    protected override void Awake() { topic = this; map1 = Prefs.GetInt("map1"); }
}

public class Topic3 : TopicGrid
{
    [ThreadStatic] public static Topic3? topic;
    public int map2;
    public override int TopicNumber => 3;
    protected override int? PreviousProgress => map2;
    protected override void Awake() { topic = this; map2 = Prefs.GetInt("map2"); }
}

public class Topic4 : TopicGrid
{
    [ThreadStatic] public static Topic4? topic;
    public int map3;
    public override int TopicNumber => 4;
    protected override int? PreviousProgress => map3;
    protected override void Awake() { topic = this; map3 = Prefs.GetInt("map3"); }
}

public class Topic5 : TopicGrid
{
    [ThreadStatic] public static Topic5? topic;
    public int map4;
    public override int TopicNumber => 5;
    protected override int? PreviousProgress => map4;
    protected override void Awake() { topic = this; map4 = Prefs.GetInt("map4"); }
}

/// <summary>On the level button template: the three state pictures, and the statics the grid paints through.</summary>
public class ButtonSelect : Component
{
    public enum LevelState { Locked, Current, Finished }

    [ThreadStatic] public static ButtonSelect? butS;
    [ThreadStatic] public static ImageView? imgS;

    public Pelvrin.Platform.Drawing.Image? unlock;
    public Pelvrin.Platform.Drawing.Image? lockup;
    public Pelvrin.Platform.Drawing.Image? continueUnlock;

    /// <summary>What the grid painted (tests and the art read it).</summary>
    public LevelState State { get; set; }

    protected override void Awake()
    {
        butS = this;
        imgS = GetComponent<ImageView>();
    }
}

/// <summary>The plain grid of "map1": 20 unlabeled buttons opened by the stored "level".</summary>
public class SelectLevel : Component
{
    [ThreadStatic] public static SelectLevel? select;
    public ObjectTemplate? btnPref;
    public GameObject? content;
    public Button?[] bttn = new Button?[Topics.LevelsPerTopic];

    protected override void Awake()
    {
        select = this;
        if (btnPref == null || content == null) return;
        int open = Prefs.GetInt(Keys.Level, 1);
        for (int i = 0; i < Topics.LevelsPerTopic; i++)
        {
            var copy = Engine.Instantiate(btnPref, content.Transform.Position, 0f, content.Transform);
            var b = copy.GetComponent<Button>();
            bttn[i] = b;
            int index = i;
            if (b == null) continue;
            b.AddListener(() => OnSelectLevel(index));
            b.Interactable = i < open;
        }
    }

    public void OnSelectLevel(int level)
    {
        Engine.LoadScene(GameSceneInfo.BuildIndex);
        ControllerTopic1.play = level + 1;
        Engine.Log.Info((level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
