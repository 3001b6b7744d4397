using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Ui;
using Pelvrin.Tools.Levels;

namespace Pelvrin.Tools.Editor;

/// <summary>
/// The level played in the game itself, from the editor: the draft is staged as a content folder of its own, the game
/// scene opens it as a player meets it (carving, the win card, the try-again card), and leaving the level (Back, Next,
/// Escape) comes back to the editor. A replay of a lab trial draws the trial's carve with the lab's pointer, a step a
/// frame at the lab's frame time, so what is shown is what was measured. A panel beside the game says what runs.
/// </summary>
public sealed class EditorPlay : IPointerScript
{
    /// <summary>Frames from the level's selection to the first press, as the lab's runs have it.</summary>
    private const int LeadFrames = 3;

    private readonly EditorSession _session;
    private readonly string? _previousContent;
    private readonly Queue<PointerEvent> _script = new();
    private GameObject? _panel;
    private bool _hostPressKept;
    private int _framesSinceStart = -1;
    private int _stroke;
    private double _startedAt = double.NaN;
    private ControllerTopic2? _watched;

    private EditorPlay(EditorSession session, EditorTrial? trial, int topic, int level)
    {
        _session = session;
        Trial = trial;
        Topic = topic;
        Level = level;
        _previousContent = GamePaths.Content;
    }

    public EditorTrial? Trial { get; }
    public int Topic { get; }
    public int Level { get; }
    /// <summary>Seconds of game time since the level started.</summary>
    public float Seconds => double.IsNaN(_startedAt) ? 0 : (float)(_session.Engine.Time.PreciseTime - _startedAt);
    /// <summary>What happened, said when the play ends ("won at 6.2 s").</summary>
    public string? Outcome { get; private set; }
    /// <summary>A replay's verdict once it is decided: won, or not.</summary>
    public bool? ReplayWon { get; private set; }

    public static EditorPlay Start(EditorSession session, string json, int topic, int level, EditorTrial? trial)
    {
        var engine = session.Engine;
        var play = new EditorPlay(session, trial, topic, level);
        GamePaths.Content = session.Places.Stage(json, topic, level);
        Topics.ResetAllPlay();
        DirectLevel.Request(topic, level, onLeave: session.Return);
        if (trial != null)
        {
            play.Queue(trial.Carve);
            engine.PointerScript = play;
            engine.FixedFrameTime = HeadlessHost.FrameTime;
        }
        play._panel = PlayPanel.Build(engine, session, play);
        engine.LoadScene(GameSceneInfo.BuildIndex);
        engine.Log.Info($"Level editor: playing map{topic}/{level:00}" + (trial != null ? $", replaying '{trial.Name}'." : "."));
        return play;
    }

    /// <summary>The pointer events of a carve, one a frame, as the headless host drags (press, moves, release, stroke after stroke).</summary>
    private void Queue(Carve carve)
    {
        float step = carve.Speed * HeadlessHost.FrameTime;
        foreach (var stroke in carve.Strokes.Where(s => s.Length > 0))
        {
            _script.Enqueue(new PointerEvent(PointerPhase.Down, Space.WorldToPixels(stroke[0])));
            for (int i = 1; i < stroke.Length; i++)
            {
                int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(stroke[i - 1], stroke[i]) / step));
                for (int k = 1; k <= n; k++)
                    _script.Enqueue(new PointerEvent(PointerPhase.Move, Space.WorldToPixels(Vector2.Lerp(stroke[i - 1], stroke[i], k / (float)n))));
            }
            _script.Enqueue(new PointerEvent(PointerPhase.Up, Space.WorldToPixels(stroke[^1])));
        }
    }

    /// <summary>The level is up: its set-up ran and the win controller watches it.</summary>
    private static bool LevelUp(int topic, int level) => Topics.GetPlay(topic) == level && ControllerTopic2.obTopic is { IsAlive: true };

    public bool Won => ControllerTopic2.obTopic is { IsAlive: true } c && c.WinCount > 0;

    /// <summary>The try-again card is up: a goal ball the level needs is gone.</summary>
    public bool Lost => _session.Engine.Find("A/HUD/TryAgain") is { ActiveInHierarchy: true };

    /// <summary>Called once a frame by the panel: notes the start and the end of the level.</summary>
    internal void Watch()
    {
        // Each start of the level (the game's own replay reloads it) is timed from its own start.
        if (LevelUp(Topic, Level) && !ReferenceEquals(ControllerTopic2.obTopic, _watched))
        {
            _watched = ControllerTopic2.obTopic;
            _startedAt = _session.Engine.Time.PreciseTime;
            Outcome = null;
        }
        if (Outcome != null || double.IsNaN(_startedAt)) return;
        float limit = Trial?.Watch ?? float.PositiveInfinity;
        if (Won) Decide(true, $"won at {Seconds:0.0} s");
        else if (Lost) Decide(false, $"lost at {Seconds:0.0} s: a goal ball left the world");
        else if (Trial != null && _script.Count == 0 && Seconds >= limit) Decide(false, $"not won in {limit:0} s");
    }

    private void Decide(bool won, string what)
    {
        string name = Trial == null ? $"Played {Topics.Ids[Topic - 1]}/{Level:00}" : $"Replay of '{Trial.Name}'";
        string lab = Trial == null ? "" : Trial.WonInLab == won ? " (as the lab measured)" : $" (the lab's try {(Trial.WonInLab ? "won" : "did not win")}: the outcome is chaotic here)";
        ReplayWon = won;
        Outcome = $"{name}: {what}{lab}.";
    }

    /// <summary>What the panel says while it runs.</summary>
    internal string Progress()
    {
        if (Outcome != null) return Outcome;
        if (double.IsNaN(_startedAt)) return "Starting the level…";
        if (Trial == null) return $"{Seconds:0.0} s. Carve as a player would.";
        return _script.Count > 0 ? $"{Seconds:0.0} s: drawing stroke {_stroke} of {Trial.Carve.Strokes.Count}" : $"{Seconds:0.0} s: watching";
    }

    public bool Feed(List<PointerEvent> events)
    {
        // The player's own presses count only beside the picture (the panel's buttons): the carve is the lab's.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Phase == PointerPhase.Down) _hostPressKept = e.Pixels.X >= Space.DesignWidth;
            bool keep = _hostPressKept;
            if (e.Phase == PointerPhase.Up) _hostPressKept = false;
            if (!keep) events.RemoveAt(i--);
        }
        if (!LevelUp(Topic, Level)) return true;
        if (++_framesSinceStart < LeadFrames - 1) return true;
        // Between strokes, a level already won stops drawing, as the lab's trials do.
        if (_script.Count > 0 && _script.Peek().Phase == PointerPhase.Down && Won) _script.Clear();
        if (_script.Count > 0)
        {
            var next = _script.Dequeue();
            if (next.Phase == PointerPhase.Down) _stroke++;
            events.Add(next);
        }
        return true;
    }

    /// <summary>Leaves the game for the editor (the session's return does it).</summary>
    public void Stop() => DirectLevel.Leave();

    /// <summary>Undoes what the play set up: the content folder, the pointer, the clock, the panel.</summary>
    internal void End()
    {
        var engine = _session.Engine;
        if (ReferenceEquals(engine.PointerScript, this)) engine.PointerScript = null;
        engine.FixedFrameTime = null;
        GamePaths.Content = _previousContent!;
        DirectLevel.Reset();
        if (Outcome == null && !double.IsNaN(_startedAt)) Outcome = Trial == null ? $"Played {Seconds:0.0} s." : $"Replay of '{Trial.Name}' stopped at {Seconds:0.0} s.";
        if (_panel is { IsAlive: true }) engine.Destroy(_panel);
    }

    /// <summary>Plays the same again from the start.</summary>
    internal void Again()
    {
        var session = _session;
        string json = File.ReadAllText(LevelFile.PathFor(GamePaths.Levels, Topic, Level));
        End();
        session.Restart(Start(session, json, Topic, Level, Trial));
    }
}

/// <summary>The panel beside the game while the editor plays its level: what runs, how it goes, and the way back.</summary>
internal sealed class PlayPanel : Component
{
    public const int Layer = DrawLayer.Popup + 300;

    private EditorPlay _play = null!;
    private Label? _progress;

    public static GameObject Build(Engine engine, EditorSession session, EditorPlay play)
    {
        var root = new GameObject("EditorPlayPanel");
        float x = Space.DesignWidth, w = engine.ViewSize.X - Space.DesignWidth, pad = 40;
        EditorUi.Box(root, "Background", new RectF(x, 0, w, Space.DesignHeight), EditorLook.Panel, 0);
        var trial = play.Trial;
        EditorUi.Text(root, "Title", new RectF(x + pad, 40, w - 2 * pad, 60), trial == null ? $"Playing {session.Draft.Name}" : "Replaying a trial", EditorLook.Heading + 10);
        string body = trial == null
            ? "The level as a player meets it: carve it, win it or meet the try-again card. Back, Next, the topic card and Escape come back to the editor, where everything is as you left it."
            : $"'{trial.Name}': {trial.Why}. The lab's pointer draws the carve at its speed, one step a frame, in the version the check measured{(session.CheckStale ? " (you have changed the level since)" : "")}.";
        EditorUi.Text(root, "Body", new RectF(x + pad, 120, w - 2 * pad, 260), body, EditorLook.Body, EditorLook.Dim, lines: 6);
        var progress = EditorUi.Text(root, "Progress", new RectF(x + pad, 400, w - 2 * pad, 120), "", EditorLook.Heading, EditorLook.Accent, lines: 3);
        EditorUi.Button(root, "Back", new RectF(x + pad, 560, (w - 3 * pad) / 2, 90), "Back to editor", session.Return, EditorLook.Heading);
        EditorUi.Button(root, "Again", new RectF(x + pad * 2 + (w - 3 * pad) / 2, 560, (w - 3 * pad) / 2, 90), trial == null ? "Play again" : "Replay again", play.Again, EditorLook.Heading);
        EditorUi.OnLayer(root, Layer);
        root.AddComponent(new PlayPanel { _play = play, _progress = progress });
        engine.Persistent.AddRoot(root);
        return root;
    }

    protected override void Update()
    {
        _play.Watch();
        if (_progress != null) _progress.Text = _play.Progress();
    }
}
