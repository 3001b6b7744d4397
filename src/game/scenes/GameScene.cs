/*
 * Builds the game's main scene in one pass, from its data to the wiring of its controllers.
 * Prepare yields the level library; Build takes it as its data, or loads it itself, and lays out
 * the services, the menus and a hidden play area. The start and in-level controllers are first
 * created detached, so that button handlers can capture them, and go onto an object once their
 * fields are filled. The grids, controllers and level set-ups share the play area, the menus
 * object and the carving tool, so those are created first.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Audio;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Terrain;
using Pelvrin.Platform.Ui;
using Quibra.Bridge;

/// <summary>
/// Builds the game scene "1.StartGame": start panel, selection panel with the five level grids, the play area
/// <c>A</c> with the 100 set-up scripts, the in-level and win controllers, the camera with the carving tool and the
/// in-level panels. Its data (level files) is prepared first, on a worker when loaded asynchronously.
/// </summary>
public static class GameScene
{
    public const float W = Space.WorldWidth;
    public const float H = Space.WorldHeight;

    /// <summary>
    /// Pairs the two phases: what Prepare returns reaches Build as its data argument, so the two
    /// must agree on the type, LevelLibrary.
    /// </summary>
    public static SceneDefinition Definition() => new(GameSceneInfo.Name, Build, Prepare);

    /// <summary>
    /// The scene's data, made on the loading screen's worker: the levels, and beside them the sound effects, whose
    /// synthesis (0.1–0.2 s) would otherwise stall the frame that builds the scene.
    /// </summary>
    public static object Prepare(IProgress<float> progress)
    {
        // The synthesis runs on a pool thread while this thread reads the levels, so the wait is
        // about the longer of the two, not their sum.
        var clips = Task.Run(SoundClips.Get);
        var levels = LevelLibrary.Load(GamePaths.Levels, progress);
        // The clips themselves are dropped here; the wait is for Services, which asks
        // SoundClips.Get again during the build. A failed synthesis is rethrown here as its own
        // exception, not wrapped in an AggregateException.
        clips.GetAwaiter().GetResult();
        return levels;
    }

    public static void Build(Scene scene, object? data)
    {
        // Null or data of another type falls back to loading the levels here, without progress
        // reports and on the building thread.
        var levels = data as LevelLibrary ?? LevelLibrary.Load(GamePaths.Levels);
        var engine = scene.Engine;

        var background = scene.AddRoot(new GameObject("Background"));
        background.AddComponent(new Backdrop());

        // Has to precede CommerceObjects.AddTo below, which searches the scene's roots for a
        // ServiceController and makes a separate root when it finds none.
        Services(scene);

        var canvas = scene.AddRoot(new GameObject("Canvas") { Tag = "Canvas" });
        NoticeBanner.AddTo(scene);
        // The object hidden during play holds both menus, so a level never shows under the start panel.
        var menus = UiKit.Node("Menus", canvas);
        var start = UiKit.Node("BGStartGamePanel", menus);
        var select = UiKit.Node("BGSelectPanel", menus);
        // Opaque: a refused continue leaves both menus shown, and the selection must read on its own.
        UiKit.Node("Backdrop", select, W / 2, H / 2).AddComponent(new PanelBackdrop());
        select.SetActive(false);

        // Starts hidden. TopicGrid.OnSelectLevel switches it on and the menus off, reaching both
        // through the first topic's grid, which BuildSelection hands them to.
        var playArea = scene.AddRoot(new GameObject("A"));
        playArea.SetActive(false);
        var cam = UiKit.Node("cam", playArea, W / 2, H / 2);
        // Later steps fetch this tool from the camera object with GetComponent, so it must be in
        // place before BuildPlayArea runs.
        var tool = cam.AddComponent(new CarvingTool());
        cam.AddComponent(new CarveSound());
        cam.AddComponent(new BrushOutline { tool = tool });

        var controller = BuildStartController(canvas, start, select);
        // Receives the whole menus object and not just the selection panel, because starting a
        // level must hide the start panel too.
        BuildSelection(select, playArea, menus);
        BuildPlayArea(playArea, cam, levels);
        ShopScreen.OnStartPanel(canvas, start);
        CommerceObjects.AddTo(scene);
        Quibra.Services.AdsObjects.AddTo(scene);
        AdScreens.AddTo(scene);
        _ = controller;
    }

    private static void Services(Scene scene)
    {
        var clips = SoundClips.Get();
        var songs = MusicBank.Get();
        var soundGo = scene.AddRoot(new GameObject("Sound"));
        // The music source is a sibling of the effects object, not a child, so switching the
        // effects object off leaves the music playing.
        var music = UiKit.Node("AudioMusic", soundGo).AddComponent(new AudioSource { Loop = true, Volume = Mix.Music });
        var effectsGo = UiKit.Node("AudioSound", soundGo);
        var effects = effectsGo.AddComponent(new AudioSource { Volume = Mix.Interface });
        // The play area's sources sit under the effects object, so the sound switch silences them with it.
        var hits = UiKit.Node("AudioHits", effectsGo).AddComponent(new AudioSource { Volume = Mix.Impacts });
        // Carving and fuse sounds loop, so each has a source of its own; on a shared one, stopping
        // or replacing one loop would cut off the other.
        var carve = UiKit.Node("AudioCarve", effectsGo).AddComponent(new AudioSource { Loop = true });
        var fuse = UiKit.Node("AudioFuse", effectsGo).AddComponent(new AudioSource { Loop = true, Volume = Mix.Fuse });
        // The start, topic and play slots all hold the menu song, so the first grid's request for
        // the topic music names the same clip as the start screen's. The songs of the single
        // topics are in audioMusicTopics.
        soundGo.AddComponent(new Sound
        {
            AudioMusic = music,
            AudioSound = effects,
            AudioHits = hits,
            AudioCarve = carve,
            AudioFuse = fuse,
            audioMusicStart = songs.Menu,
            audioMusicTopic = songs.Menu,
            audioMusicPlay = songs.Menu,
            audioMusicTopics = songs.Topics.ToArray(),
            audioBtn = clips.Button,
            audioHint = clips.Hint,
            audioBuy = clips.Buy,
            audioPopup = clips.Popup,
            audioRight = clips.Right,
            audioTap = clips.Tap,
            audioThud = clips.Thud,
            audioSpring = clips.Spring,
            audioBlast = clips.Blast,
            audioCarve = clips.Carve,
            audioFuse = clips.Fuse,
            audioLost = clips.Lost,
            audioTopicDone = clips.TopicDone,
        });
        ServiceObjects.AddTo(scene);
        scene.AddRoot(new GameObject("MenuManager")).AddComponent(new MenuManager());
    }

    private static ControllerStartGame BuildStartController(GameObject canvas, GameObject start, GameObject select)
    {
        var controllerGo = UiKit.Node("ControllerStartGame", canvas);
        // The braces after data add the two names to the collection the controller already owns;
        // they do not assign a new one, so it must not be null.
        var c = new ControllerStartGame { BGStartGamePanel = start, BGSelectPanel = select, data = { "English", "Русский" } };

        UiKit.Node("Title", start, W / 2, H * 0.72f).AddComponent(new TitleLogo());
        UiKit.Text("Subtitle", start, W / 2, H * 0.72f - 2.4f, "#start.subtitle", 44, UiKit.Ink, 10, 1);
        // Swaps the two panels and nothing more: no scene is loaded and no level chosen until a
        // grid button is pressed.
        UiKit.TextButton("Play", start, W / 2, H * 0.45f, 4.4f, 1.3f, "#start.play", () =>
        {
            start.SetActive(false);
            select.SetActive(true);
        }, 64).DefaultFocus = true;
        UiKit.TextButton("Continue", start, W / 2, H * 0.45f - 1.6f, 4.4f, 1.1f, "#start.continue", () => c.play(), 52, Color.Hex(0xF7D08A));
        UiKit.TextButton("Language", start, W / 2, H * 0.45f - 3.0f, 4.4f, 1.0f, "", () => c.clickLan(), 44, Color.Hex(0xFBE3C0));
        // The path repeats the node name "Language" from the line above. Rename both together: a
        // failed lookup passes the null-forgiving mark and throws at GetComponent while the scene
        // is being built.
        c.textLan = start.FindChild("Language/Text")!.GetComponent<Label>();
        // The button's own text is empty because two captions, "on" and "off", lie on the same
        // face and go to the controller as separate objects. With centres 1.35 either side of the
        // middle and widths of 2.5, this toggle spans -2.6 to -0.1 and the music toggle 0.1 to
        // 2.6.
        var soundBtn = UiKit.TextButton("SoundToggle", start, W / 2 - 1.35f, H * 0.45f - 4.4f, 2.5f, 1.0f, "", () => c.sound(), 40, Color.Hex(0xFBE3C0));
        c.on = UiKit.ButtonText("on", soundBtn, "#start.sound_on", 36).GameObject;
        c.off = UiKit.ButtonText("off", soundBtn, "#start.sound_off", 36).GameObject;
        var musicBtn = UiKit.TextButton("MusicToggle", start, W / 2 + 1.35f, H * 0.45f - 4.4f, 2.5f, 1.0f, "", () => c.music(), 40, Color.Hex(0xFBE3C0));
        c.n = UiKit.ButtonText("on", musicBtn, "#start.music_on", 36).GameObject;
        c.f = UiKit.ButtonText("off", musicBtn, "#start.music_off", 36).GameObject;
        // Only a program started with --editor has the level editor to open; players never see the button.
        if (EditorDoor.Open is { } openEditor)
            UiKit.TextButton("Editor", start, W / 2, H * 0.45f - 7.2f, 3.6f, 0.9f, "#start.editor", openEditor, 38, Color.Hex(0xCFE3F2));

        // Hangs on the canvas beside the menus, not inside them, so it can still show while the
        // menus are hidden. Bar and percentage are switched together through this one node.
        var load = UiKit.Node("Load", canvas, W / 2, H * 0.2f);
        c.slider = load.AddComponent(new Slider { Size = new Vector2(7, 0.4f) });
        c.progressText = UiKit.Text("Percent", load, 0, 0.7f, "", 40);
        load.SetActive(false);
        c.Load = load;
        // Attached last, so that its Awake and Start cannot meet fields that are still empty.
        return controllerGo.AddComponent(c);
    }

    private static void BuildSelection(GameObject select, GameObject playArea, GameObject menus)
    {
        UiKit.Text("Heading", select, W / 2, H - 1.6f, "#select.heading", 72, UiKit.Ink, 10, 1.2f);
        // The Back handlers capture the variable, not its present null; by the time one can be
        // pressed, MapScreen.Build has filled it.
        GameObject maps = null!; // made after the grids: each tile reads its grid
        var grids = new GameObject[Topics.Count];

        // Topic comes first so that the other grids find its play area when they register.
        for (int t = 1; t <= Topics.Count; t++)
        {
            string name = t == 1 ? "Topic" : "Topic" + t;
            var gridGo = UiKit.Node(name, select);
            grids[t - 1] = gridGo;
            ParkOffscreen(gridGo);
            var content = UiKit.Node("content", gridGo, W / 2, H / 2 + 0.4f);
            // Twenty buttons in four columns make five rows. Cells of 2.3 around buttons of 2.0
            // leave a gap of 0.3.
            content.AddComponent(new GridLayout { Columns = 4, Cell = new Vector2(2.3f, 2.3f) });
            UiKit.Text("Title", gridGo, W / 2, H - 3.2f, $"#topic.{t}", 60, UiKit.Ink, 10, 1);
            // A for loop has one t for all its handlers, and with five topics it ends at 6. A
            // handler using t would then read grids[5], past the end of the array; this copy keeps
            // each grid's own number.
            int topicNumber = t;
            UiKit.TextButton("Back", gridGo, 1.4f, H - 1.4f, 2.2f, 0.9f, "#common.back", () =>
            {
                // Grid and map page trade places by position, not by activation: the grid goes
                // off-screen and the map page returns to the origin.
                ParkOffscreen(grids[topicNumber - 1]);
                maps.Transform.LocalPosition = Vector3.Zero;
            }, 44, Color.Hex(0xFBE3C0)).IsBack = true;

            // Only the first topic's grid holds the play area and menus; the others find them
            // through the static Topic.topic. The last arm takes 5 and anything above, so a sixth
            // topic would need its own class and arm, or it would report topic number 5.
            TopicGrid grid = t switch
            {
                1 => new Topic { A = playArea, B = menus },
                2 => new Topic2(),
                3 => new Topic3(),
                4 => new Topic4(),
                _ => new Topic5(),
            };
            // This is the store key of the topic's progress as well as a name. Topic2 to Topic5
            // read "map1" to "map4" for their gate, so the ids must match those keys for a
            // finished topic to open the next.
            grid.nametopic = Topics.Ids[t - 1];
            grid.nameScene = GameSceneInfo.Name;
            grid.btnPref = LevelButtonTemplate(t);
            grid.content = content;
            // Must follow the assignments above: the grid's Start creates the buttons once, and
            // creates none if the template or the content is null.
            gridGo.AddComponent(grid);
        }

        // Needs the finished grids array, since a tile opens the grid at its index; index 0 is
        // topic 1.
        maps = MapScreen.Build(select, grids);
        UiKit.TextButton("Home", select, 1.4f, 1.2f, 2.2f, 0.9f, "#select.home", () => ControllerStartGame.StartGame?.loadScene(), 44, Color.Hex(0xFBE3C0)).IsBack = true;
    }

    /// <summary>Grids stay active (they register and take selections) but sit off-screen until chosen.</summary>
    private static void ParkOffscreen(GameObject go) => go.Transform.LocalPosition = new Vector3(100, 0, 0);

    /// <summary>
    /// A recipe run for each of a grid's buttons. TopicGrid.CreateButton relies on its shape: a
    /// Button on the root, the label on child 0, and a ButtonSelect whose statics point at the
    /// newest copy.
    /// </summary>
    private static ObjectTemplate LevelButtonTemplate(int topic) => new("btnPref", () =>
    {
        var go = new GameObject("LevelButton");
        // Transparent at rest because the state picture is the visible face; a press darkens it
        // with black at alpha 30 of 255, about 12 percent.
        go.AddComponent(new Button { Size = new Vector2(2.0f, 2.0f), NormalColor = Color.Transparent, PressedColor = Color.Black.WithAlpha((byte)30) });
        var label = new GameObject("Text", go);
        label.Transform.LocalPosition = new Vector3(0, -0.05f, 0);
        // Must be added before ButtonSelect, whose Awake looks up the ImageView and stores it in
        // the static the grid paints through. In the other order that static could be null and the
        // button would keep no state picture.
        go.AddComponent(new ImageView { Size = new Vector2(1.9f, 1.9f) });
        go.AddComponent(new CurrentPulse());
        label.AddComponent(new Label { FontSize = 60, Size = new Vector2(2, 1), Color = UiKit.Ink });
        go.AddComponent(new ButtonSelect
        {
            unlock = LevelButtonArt.Finished(topic),
            lockup = LevelButtonArt.Locked(),
            continueUnlock = LevelButtonArt.Current(topic),
        });
        return go;
    });

    private static void BuildPlayArea(GameObject playArea, GameObject cam, LevelLibrary levels)
    {
        var hud = UiKit.Node("HUD", playArea);
        var win = UiKit.Node("ControllerTopic2", playArea);
        var posEffect = UiKit.Node("posEffect", playArea, W / 2, H * 0.62f);
        var posBorn = UiKit.Node("posBorn", playArea);

        // Stays off any object until all its panels and labels are set, yet exists now so that the
        // handlers below can capture it.
        var c1 = new ControllerTopic1 { cam = cam };
        var hintButton = UiKit.TextButton("Hint", hud, W - 1.5f, H - 1.0f, 2.4f, 1.0f, "", () => c1.hint(), 44, Color.Hex(0xFFD86B));
        // The word takes the whole face; the balance rides on a badge at its upper corner.
        UiKit.ButtonText("Caption", hintButton, "#level.hint", 40);
        var balance = UiKit.Node("Balance", hintButton.GameObject, 0.9f, 0.5f);
        balance.AddComponent(new CountBadge { Size = new Vector2(0.78f, 0.62f), Color = Color.Hex(0x8B3A62) });
        // Shares the badge's object and size, so the number is centred on the badge and moves with
        // the button.
        c1.hintText = balance.AddComponent(new Label { Text = "0", FontSize = 38, Color = Color.White, Size = new Vector2(0.78f, 0.62f), Padding = 8 });
        c1.obHint = hintButton.GameObject;
        c1.buttonWatchVideos = UiKit.TextButton("WatchVideo", hud, W - 4.2f, H - 1.0f, 2.6f, 1.0f, "#level.video", () => c1.clickWatchVideos(), 40, Color.Hex(0xA8E0A0)).GameObject;
        UiKit.TextButton("Back", hud, 1.2f, H - 1.0f, 1.9f, 1.0f, "#common.back", () => c1.back(), 40, Color.Hex(0xFBE3C0)).IsBack = true;
        UiKit.TextButton("Replay", hud, 3.3f, H - 1.0f, 2.1f, 1.0f, "#level.replay", () => c1.replay(), 40, Color.Hex(0xFBE3C0));

        c1.shop = ShopScreen.InLevel(hud, () => c1.loadScene());

        var winPanel = UiKit.Panel("Win", hud, 8.4f, 7.2f, "#win.title");
        var levelName = UiKit.Text("Level", winPanel, 0, 0.8f, "", 60, Color.Hex(0x8B3A62), 7.6f, 1);
        UiKit.TextButton("Next", winPanel, 1.8f, -1.6f, 3.2f, 1.3f, "#level.next", () => c1.next(), 56).DefaultFocus = true;
        UiKit.TextButton("Replay", winPanel, -1.8f, -1.6f, 3.2f, 1.3f, "#level.replay", () => c1.replay(), 52, Color.Hex(0xFBE3C0));
        UiKit.OnPopupLayer(winPanel);
        // The card gets the label it must fill; the label was built empty because the level is not
        // known until one is played.
        winPanel.AddComponent(new WinCard { level = levelName, burst = Effects.CardStars });

        var topicDone = UiKit.Panel("TopicDone", hud, 8.4f, 7.6f, "#topic_done.title");
        var finished = UiKit.Text("Finished", topicDone, 0, 1.3f, "", 54, Color.Hex(0x8B3A62), 7.6f, 1);
        var opened = UiKit.Text("Opened", topicDone, 0, 0.2f, "", 48, UiKit.Ink, 7.6f, 1);
        var playNextButton = UiKit.TextButton("PlayNext", topicDone, 1.9f, -1.9f, 3.4f, 1.3f, "#start.play", () => c1.playNextTopic(), 56);
        playNextButton.DefaultFocus = true;
        var playNext = playNextButton.GameObject;
        // Runs the same next() as the win card's Next button, so a change to that method affects
        // both cards.
        var topics = UiKit.TextButton("Topics", topicDone, -1.9f, -1.9f, 3.4f, 1.3f, "#topic_done.topics", () => c1.next(), 48, Color.Hex(0xFBE3C0)).GameObject;
        UiKit.OnPopupLayer(topicDone);
        topicDone.AddComponent(new TopicCard { finished = finished, opened = opened, playNext = playNext, topics = topics, burst = Effects.CardStars });

        var lost = UiKit.Panel("TryAgain", hud, 8.4f, 6.8f, "#lost.title");
        UiKit.Text("Body", lost, 0, 0.9f, "#lost.body", 46, UiKit.Ink, 7.6f, 1);
        UiKit.TextButton("Replay", lost, 1.9f, -1.5f, 3.4f, 1.3f, "#level.replay", () => c1.replay(), 56).DefaultFocus = true;
        // Built without a text of its own: the word and the balance are separate labels. Spanning
        // -1.55 to 0.65 and 0.6 to 1.5, they stay within the face's 1.7 on either side.
        var lostHint = UiKit.TextButton("Hint", lost, -1.9f, -1.5f, 3.4f, 1.3f, "", () => c1.replayWithHint(), 48, Color.Hex(0xFFD86B));
        UiKit.Text("Caption", lostHint.GameObject, -0.45f, 0, "#level.hint", 44, UiKit.Ink, 2.2f, 1);
        // The balance is given as a function that reads the store, not as a number taken now,
        // which would be out of date after the first hint spent or earned.
        UiKit.Text("Balance", lostHint.GameObject, 1.05f, 0, "", 48, Color.Hex(0x8B3A62), 0.9f, 1)
            .GameObject.AddComponent(new LiveLabel { Source = () => Prefs.GetInt(Keys.Hint).ToString(System.Globalization.CultureInfo.InvariantCulture) });
        UiKit.OnPopupLayer(lost);

        var rate = UiKit.Panel("Rate", hud, 8.4f, 7.0f, "#rate.title");
        UiKit.Text("Body", rate, 0, 0.9f, "#rate.body", 46, UiKit.Ink, 7.6f, 1);
        UiKit.TextButton("RateButton", rate, 0, -0.8f, 3.6f, 1.2f, "#rate.rate", () => c1.rateGame(), 52).DefaultFocus = true;
        UiKit.TextButton("Close", rate, 0, -2.3f, 3.0f, 1.0f, "#rate.later", () => c1.closeRate(), 44, Color.Hex(0xFBE3C0)).IsBack = true;
        UiKit.OnPopupLayer(rate);
        c1.rate = rate;

        var notice = UiKit.Node("ShowAddHint", hud, W / 2, H * 0.7f);
        // Not a raycast target, so the notice does not catch taps meant for the play area beneath
        // it.
        notice.AddComponent(new Card { Size = new Vector2(6, 1.4f), RaycastTarget = false, Layer = DrawLayer.Popup });
        c1.showAddHintText = UiKit.Text("Text", notice, 0, 0, "", 64, Color.Hex(0x3C8A3A), 6, 1.4f);
        c1.showAddHintText.Padding = 30;
        // Raised by hand to the card's layer, since this notice does not go through OnPopupLayer
        // as the panels do.
        c1.showAddHintText.Layer = DrawLayer.Popup;
        notice.SetActive(false);
        c1.showAddHint = notice;


        // From here on the controller is live, so any new field of it has to be assigned above
        // this line.
        UiKit.Node("ControllerTopic1", playArea).AddComponent(c1);
        win.AddComponent(new ControllerTopic2 { Win = winPanel, TopicDone = topicDone, effect = Effects.Win, posEffect = posEffect, posBorn = posBorn, cam = cam });
        UiKit.Node("ControllerTopic3", playArea).AddComponent(new ControllerTopic3());
        UiKit.Node("ControllerTopic4", playArea).AddComponent(new ControllerTopic4());
        UiKit.Node("ControllerTopic5", playArea).AddComponent(new ControllerTopic5());

        // The running level's name between the HUD buttons: one sign per level, the matching one shown.
        var signs = UiKit.Node("LevelSigns", hud, 4.82f, H - 1.0f);
        var setActive = new SetActive();
        for (int k = 1; k <= Topics.Count * Topics.LevelsPerTopic; k++)
        {
            // Splits a running number from 1 to 100 into topic and level. For k = 20, 19 / 20 + 1
            // gives topic 1, level 20; k = 21 gives topic 2, level 1; k = 45 gives "3-5". The
            // literal 20 must stay equal to Topics.LevelsPerTopic, which bounds the loop.
            int topic = (k - 1) / 20 + 1, level = k - 20 * (topic - 1);
            var sign = UiKit.Text("lv" + k, signs, 0, 0, $"{topic}-{level}", 44, TopicStyle.For(topic).Ink, 1.0f, 0.8f).GameObject;
            sign.SetActive(false);
            // Indexed by the running number itself, so the signs fill entries 1 to 100 and lv
            // needs room for index 100.
            setActive.lv[k] = sign;
        }
        signs.AddComponent(setActive);

        var (cue, tutorial) = LevelGreetings(hud, playArea, cam);
        // Still empty when TryAgainCard receives it below; the loop at the end of the method puts
        // the set-up scripts in.
        var levelsRoot = UiKit.Node("Levels", playArea);
        UiKit.Node("CakeDust", playArea).AddComponent(new CakeDust { Tool = cam.GetComponent<CarvingTool>() });
        var watch = UiKit.Node("TryAgainCard", playArea).AddComponent(new TryAgainCard { card = lost, cam = cam, levels = levelsRoot });
        UiKit.Node("Goals", hud, W / 2, H - 2.0f).AddComponent(new GoalBar { Watch = watch });
        for (int t = 1; t <= Topics.Count; t++)
            for (int l = 1; l <= Topics.LevelsPerTopic; l++)
                BuildSetupScript(levelsRoot, levels, t, l, cue, tutorial);
    }

    /// <summary>The cue line under the level bar and the first level's fingertip, both hidden until a level asks.</summary>
    private static (LevelCue Cue, TutorialFinger Tutorial) LevelGreetings(GameObject hud, GameObject playArea, GameObject cam)
    {
        var tool = cam.GetComponent<CarvingTool>();
        var node = UiKit.Node("Cue", hud, W / 2, H - 3.1f);
        // One cue and one fingertip serve every level: the same two components are passed to each
        // set-up script.
        var cue = node.AddComponent(new LevelCue { tool = tool, Order = -1 });
        cue.text = UiKit.Text("Text", node, 0, 0, "", 38, UiKit.Cream, 9.8f, 1.0f);
        cue.text.Padding = 32;
        cue.text.MaxLines = 2;
        node.SetActive(false);
        var finger = UiKit.Node("Tutorial", playArea);
        var tutorial = finger.AddComponent(new TutorialFinger { tool = tool });
        finger.SetActive(false);
        return (cue, tutorial);
    }

    /// <summary>
    /// Makes the object of one level, with its pieces, spawn markers and hint trails under it or
    /// registered with it. A level whose file could not be read still gets an object, which then
    /// carries the error.
    /// </summary>
    private static void BuildSetupScript(GameObject parent, LevelLibrary levels, int topic, int level, LevelCue cue, TutorialFinger tutorial)
    {
        var go = UiKit.Node(PlacementLists.ScriptName(topic, level), parent);
        // Two members differ only in case: cue is the shared on-screen component, while Cue, set
        // below, is this level's own content from its file.
        var setup = new LevelSetup
        {
            TopicNumber = topic,
            LevelNumber = level,
            Placements = PlacementLists.For(topic, level),
            SourceFile = levels.PathOf(topic, level),
            ContentError = levels.ErrorOf(topic, level),
            can = UiKit.Node("can", go),
            cue = cue,
            tutorial = tutorial,
        };
        // Null means there is no usable level file: templates, spawn points and hints are then
        // left as LevelSetup creates them, and ContentError is what tells the reason.
        if (levels.Get(topic, level) is { } file)
        {
            setup.Cue = file.Cue;
            var style = TopicStyle.For(topic);
            foreach (var (name, spec) in file.Templates) setup.Templates[name] = PieceFactory.Create(spec, style);
            var spawns = UiKit.Node("spawns", go);
            foreach (var (name, spawn) in file.Spawns)
            {
                // A marker has no picture; it carries a position and a rotation, and is found by
                // the name the level file gives the spawn.
                var marker = UiKit.Node(name, spawns, spawn.X, spawn.Y);
                marker.Transform.LocalRotation = spawn.Rotation;
                setup.SpawnPoints[name] = marker;
            }
            var hints = new List<GameObject>();
            // The trails keep the file's order, so hint0 is the first entry of the array. Each
            // starts hidden and has to be switched on to be seen.
            for (int i = 0; i < file.Hints.Count; i++)
            {
                var hint = UiKit.Node("hint" + i, go);
                hint.AddComponent(new HintTrail { Points = file.Hints[i] });
                hint.SetActive(false);
                hints.Add(hint);
            }
            setup.hints = hints.ToArray();
        }
        // Comes last for the same reason as with the controllers: the set-up must not start before
        // its templates, spawn points and hints are filled in.
        go.AddComponent(setup);
    }
}
