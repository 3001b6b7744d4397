using System.Globalization;
using Pelvrin.Platform;
using Pelvrin.Platform.Ui;

/// <summary>What the level-end cards say about the running level and topic.</summary>
public static class RunningLevel
{
    /// <summary>The running topic's number (1 … 5) from the stored topic id, or 0.</summary>
    public static int Topic => Topics.NumberOf(Prefs.GetString(Keys.NameTopic));

    /// <summary>The running level as the player reads it: "1-5".</summary>
    public static string Name
    {
        get
        {
            int t = Topic;
            return t == 0 ? "" : t.ToString(CultureInfo.InvariantCulture) + "-" + Topics.GetPlay(t).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A text of the current language with its {0} (and {1}) filled in.</summary>
    public static string Format(string key, params string[] values) =>
        string.Format(CultureInfo.InvariantCulture, Strings.Get(key), values);
}

/// <summary>On the win card: names the level and bursts stars out of the card each time it comes up.</summary>
public sealed class WinCard : Component
{
    public Label? level;
    public ObjectTemplate? burst;

    protected override void OnEnable()
    {
        if (level != null) level.Text = RunningLevel.Format("win.level", RunningLevel.Name);
        if (burst != null) Engine.Instantiate(burst, Transform.Position, 0f, Transform);
    }
}

/// <summary>
/// The card after a topic's last level is won for the first time: the topic is finished and the next one is open
/// (play it, or go back to the topics); after the last topic, every topic is finished.
/// </summary>
public sealed class TopicCard : Component
{
    public Label? finished;
    public Label? opened;
    public GameObject? playNext;
    public GameObject? topics;
    public ObjectTemplate? burst;

    protected override void OnEnable()
    {
        int t = RunningLevel.Topic;
        bool last = t >= Topics.Count;
        if (finished != null) finished.Text = t == 0 ? "" : RunningLevel.Format("topic_done.finished", Strings.Get($"topic.{t}"));
        if (opened != null) opened.Text = last || t == 0 ? Strings.Get("topic_done.all") : RunningLevel.Format("topic_done.open", Strings.Get($"topic.{t + 1}"));
        playNext?.SetActive(!last && t != 0);
        // Alone, the way back takes the middle.
        if (topics != null) topics.Transform.LocalPosition = topics.Transform.LocalPosition with { X = last || t == 0 ? 0f : -1.9f };
        if (burst != null) Engine.Instantiate(burst, Transform.Position, 0f, Transform);
    }
}
