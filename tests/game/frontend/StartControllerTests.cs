/*
 * Runs the start menu, the language button, the loading scene and the level signs in a headless
 * game and checks what they show. Most tests call Start, which opens a game on a shared directory
 * of fixture levels, then press objects by their scene path and step frames so that a scene change
 * can settle. Results are read back from the panels, from static controller fields and from the
 * settings store. The loading test builds its own host and begins in the loading scene instead.
 */
using Pelvrin.Platform.Storage;

namespace Pelvrin.Tests.Game.Frontend;

/// <summary>
/// The tests read and write static game state such as ControllerTopic1.play, so they share a
/// collection: xUnit runs its members one after another.
/// </summary>
[Collection("game")]
public class StartControllerTests
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test case; null until the
    /// first call to Content.
    /// </summary>
    private static string? _content;

    /// <summary>
    /// Writes the fixture levels on the first call and returns the same directory afterwards. The
    /// field is set after the loop, so a failed write leaves it null and the next call starts again
    /// with a new directory.
    /// </summary>
    private static string Content()
    {
        if (_content != null) return _content;
        var dir = FixtureLevels.NewContentDir();
        // Pairs are topic and level. The levels that the continue test expects (1/1, 1/5, 2/1,
        // 2/7, 3/5) must be among them.
        foreach (var (t, l) in new[] { (1, 1), (1, 5), (2, 1), (2, 7), (2, 8), (3, 5), (4, 7) }) FixtureLevels.Write(dir, t, l);
        return _content = dir;
    }

    /// <summary>
    /// The seed runs after AllOpen, so a value it stores wins over one that AllOpen set under the
    /// same key.
    /// </summary>
    private static GameFixture Start(Action<MemorySettings>? seed = null) =>
        GameFixture.Start(s => { GameFixture.AllOpen(s); seed?.Invoke(s); }, Content());

    private static bool StartPanel(GameFixture g) => g.Get("Canvas/Menus/BGStartGamePanel").ActiveSelf;
    private static bool SelectPanel(GameFixture g) => g.Get("Canvas/Menus/BGSelectPanel").ActiveSelf;

    /// <summary>How the scene is left, then the panel that opens.</summary>
    [Theory]
    [InlineData("launch", true)]
    [InlineData("back", false)]
    [InlineData("home after back", true)]
    [InlineData("next after level 20", false)]
    public void The_opening_panel_follows_how_the_scene_was_loaded(string how, bool startPanel)
    {
        using var g = Start();
        // "launch" has no case: the panel is checked as the start of the game left it.
        switch (how)
        {
            case "back":
                g.Select(1, 5);
                g.Host.Press("A/HUD/Back");
                break;
            case "home after back":
                g.Select(1, 5);
                g.Host.Press("A/HUD/Back");
                // Home sits on the panel that Back opens, so frames must run before it is pressed.
                g.Host.Step(2);
                g.Host.Press("Canvas/Menus/BGSelectPanel/Home");
                break;
            case "next after level 20":
                ControllerTopic1.play = 20;
                g.Select(1, 5);
                // Set again because Select starts level 5 in between: next() must run with 20,
                // whatever Select left in the field.
                ControllerTopic1.play = 20;
                ControllerTopic1.obTopic!.next();
                break;
        }
        g.Host.Step(3);
        Assert.Equal(startPanel, StartPanel(g));
        Assert.Equal(!startPanel, SelectPanel(g));
        // The flag goes with the select panel: after "back" the start panel is closed, the select
        // panel open and offPanel true.
        Assert.Equal(!startPanel, ControllerStartGame.offPanel);
    }

    /// <summary>Stored "currentLevel" and "nametopic"; the topic and level that continue reopens.</summary>
    [Theory]
    [InlineData(0, "", 1, 1)]
    [InlineData(0, "map1", 1, 1)]
    [InlineData(5, "map1", 1, 5)]
    [InlineData(4, "map3", 3, 5)]
    [InlineData(0, "map2", 2, 1)]
    [InlineData(6, "map2", 2, 7)]
    public void Continue_reopens_the_level_chosen_last(int current, string topic, int expectTopic, int expectLevel)
    {
        using var g = Start(s =>
        {
            // The stored number is read differently by topic: under map1 a 5 means level 5 and 0
            // falls back to level 1, while map2 and map3 count from zero, so 4 under map3 reopens
            // level 5.
            s.SetInt("currentLevel", current);
            if (topic.Length > 0) s.SetString("nametopic", topic);
        });
        g.Host.Press("Canvas/Menus/BGStartGamePanel/Continue");
        g.Host.Step(2);
        Assert.Equal(expectLevel, Topics.GetPlay(expectTopic));
        Assert.True(g.Get("A").ActiveSelf);
        // Placed pieces show that the level was really built, not just that its number was set.
        var setup = g.Get("A/Levels/" + PlacementLists.ScriptName(expectTopic, expectLevel)).GetComponent<LevelSetup>()!;
        Assert.NotEmpty(setup.Placed);
    }

    /// <summary>Language names; the index after each of three presses.</summary>
    [Theory]
    [InlineData(new[] { "English", "Русский" }, new[] { 1, 0, 1 })]
    [InlineData(new[] { "English" }, new[] { 0, 0, 0 })]
    public void The_language_button_cycles_through_the_names(string[] names, int[] indexes)
    {
        using var g = Start();
        var c = ControllerStartGame.StartGame!;
        // The list is replaced while the game runs, so the button must take its length at the
        // press. Two names give 1, 0, 1 from index 0; a single name wraps to 0 each time.
        c.data = names.ToList();
        for (int i = 0; i < indexes.Length; i++)
        {
            g.Host.Press("Canvas/Menus/BGStartGamePanel/Language");
            Assert.Equal(indexes[i], ControllerStartGame.index);
            Assert.Equal(indexes[i], g.Store.GetInt("index"));
            Assert.Equal(names[indexes[i]], c.textLan!.Text);
            Assert.True(BuyShop.check);
            // The language follows the position in the list: index 1 is Russian, index 0 English.
            Assert.Equal(indexes[i] == 1 ? "ru" : "en", Localization.Current);
        }
    }

    [Fact]
    public void Every_text_changes_with_the_language_and_repeating_it_touches_nothing()
    {
        using var g = Start();
        var play = g.Get("Canvas/Menus/BGStartGamePanel/Play/Text");
        var localized = play.GetComponent<LocalizedText>()!;
        Assert.Equal("Play", play.GetComponent<Pelvrin.Platform.Ui.Label>()!.Text);
        g.Host.Press("Canvas/Menus/BGStartGamePanel/Language");
        g.Host.Step();
        Assert.Equal("Играть", play.GetComponent<Pelvrin.Platform.Ui.Label>()!.Text);
        // Applied is compared across 30 frames that request the same language; a rise would mean
        // that texts are rewritten without need.
        int applied = localized.Applied;
        g.Host.Step(30); // the controller asks for Russian every frame
        Assert.Equal(applied, localized.Applied);
        // Collects the keys in the scene whose Russian text equals the English one. A new key with
        // the same wording in both languages fails here unless it starts with "level.video".
        var missing = g.Engine.AllObjects().Select(o => o.GetComponent<LocalizedText>()).OfType<LocalizedText>()
            .Where(t => Strings.Get(t.Key, "ru") == Strings.Get(t.Key, "en") && !t.Key.StartsWith("level.video")).Select(t => t.Key).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void A_stored_language_index_outside_the_list_shows_the_first_name()
    {
        using var g = Start(s => s.SetInt("index", 7));
        var c = ControllerStartGame.StartGame!;
        Assert.Equal("English", c.textLan!.Text);
        g.Host.Step(3);
        // The per-frame language step knows no language for the index: nothing changes, nothing fails.
        Assert.Equal("English", c.textLan.Text);
        Assert.Equal("en", Localization.Current);
        Assert.Equal("Play", g.Get("Canvas/Menus/BGStartGamePanel/Play/Text").GetComponent<Pelvrin.Platform.Ui.Label>()!.Text);
        Assert.Empty(g.Host.LogSink.Errors);
    }

    [Theory]
    [InlineData(0.45f, 0.5f, "50")]
    [InlineData(0.9f, 1f, "100")]
    [InlineData(0.3f, 1f / 3, "33")]
    [InlineData(0.8999999f, 0.99999994f, "99")]
    public void Loading_progress_shows_as_bar_and_whole_percent(float progress, float bar, string percent)
    {
        // A progress of 0.9 counts as full, so 0.45 gives 0.45 / 0.9 = 0.5. The percent is cut,
        // not rounded: 0.99999994 must show 99, a difference that the bar's comparison to five
        // decimals can't see.
        float v = LoadingProgress.Fraction(progress);
        Assert.Equal(bar, v, 5);
        Assert.Equal(percent, LoadingProgress.Percent(v).ToString());
    }

    [Fact]
    public void The_loading_scene_shows_real_progress_and_switches_to_the_game_scene()
    {
        // No GameFixture here, so the test itself clears the static state of earlier games and
        // sets the content path before the host starts.
        PelvrinGame.ResetStatics();
        GamePaths.Content = Content();
        var host = new Pelvrin.Platform.Hosting.HeadlessHost(new Pelvrin.Platform.EngineServices { Settings = new MemorySettings() });
        try
        {
            PelvrinGame.Install(host.Engine);
            host.Engine.LoadSceneNow(GameSceneInfo.LoadingIndex);
            var texts = new List<string>();
            // The level files load on a worker, which takes real time: frames go on until it is done, bounded in real time.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The label is kept across the switch: the frame that switches is the one that shows "100%".
            Pelvrin.Platform.Ui.Label? label = null;
            while (clock.Elapsed < TimeSpan.FromSeconds(20) && host.Engine.ActiveScene!.BuildIndex == 0)
            {
                host.Step();
                bool switched = host.Engine.ActiveScene!.BuildIndex != 0;
                // Looked up only before the switch, as the path belongs to the loading scene, and
                // tried again each frame until the label exists.
                if (!switched) label ??= host.Find("Canvas/Load/Percent")?.GetComponent<Pelvrin.Platform.Ui.Label>();
                // Before the switch a text counts only while the label is visible; on the
                // switching frame it is taken regardless, so that the last entry is the final
                // percentage.
                if (label != null && (switched || label.GameObject.ActiveInHierarchy)) texts.Add(label.Text);
                if (switched) break;
            }
            // Running out of time also ends the loop; this check then fails and prints the host's
            // log.
            Assert.True(GameSceneInfo.BuildIndex == host.Engine.ActiveScene!.BuildIndex, string.Join("\n", host.LogSink.Lines.Select(l => l.Line)));
            Assert.Equal("100%", texts[^1]);
            Assert.All(texts, t => Assert.EndsWith("%", t));
            Assert.True(host.Find("Canvas/Menus/BGStartGamePanel")!.ActiveSelf);
        }
        finally
        {
            // Runs after a failed assertion too, so that neither the engine nor the content path
            // carries over into the next test.
            host.Engine.Shutdown();
            GamePaths.Content = null!;
        }
    }

    /// <summary>Current level numbers of the five topics; the level sign shown (0: none).</summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 7, 0 }, 67)]
    [InlineData(new[] { 3, 5, 0, 0, 0 }, 3)]
    [InlineData(new[] { 21, 0, 2, 0, 0 }, 42)]
    [InlineData(new[] { 0, 0, 0, 0, 0 }, 0)]
    public void SetActive_shows_the_object_of_the_first_running_topic(int[] plays, int shown)
    {
        using var g = Start();
        // Signs are numbered through the topics, 20 to each: topic 4 at level 7 is 3 * 20 + 7 =
        // 67. In the third case 21 in topic 1 is passed over, and topic 3 at level 2 gives 42.
        for (int t = 1; t <= 5; t++) Topics.SetPlay(t, plays[t - 1]);
        g.Get("Canvas/Menus/BGSelectPanel").SetActive(true);
        Topic.topic!.A!.SetActive(true);
        g.Host.Step();
        // Looks at all 100 signs, so a second sign left on fails as well.
        var active = Enumerable.Range(1, 100).Where(k => g.Get("A/HUD/LevelSigns/lv" + k).ActiveSelf).ToList();
        Assert.Equal(shown == 0 ? new List<int>() : new List<int> { shown }, active);
    }
}
