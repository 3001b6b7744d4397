using System.Collections.Immutable;
using Pelvrin.Platform;

namespace Pelvrin.Tools.Editor;

public enum EditorTab { Cake, Pieces, Hints, Idea }

/// <summary>What a press over the level does while the cake tab is open.</summary>
public enum CakeMode { Select, Add, Cut, Polygon, Outline, Rect }

/// <summary>A question the editor asks before it goes on (unsaved changes, a file to replace).</summary>
public sealed record EditorPrompt(string Title, string Body, IReadOnlyList<(string Label, Action Choose)> Choices);

/// <summary>
/// One editing session: the level's history, where it is saved, what the window shows (tab, tool, selection), the
/// lab's check, and the road to the game and back. It outlives the editor's scene, so playing the level and coming
/// back finds everything as it was.
/// </summary>
public sealed class EditorSession : IDisposable
{
    private EditorSession(EditorPlaces places, LevelDraft draft, bool isNew)
    {
        Places = places;
        History = new EditHistory(draft);
        // A blank (a new level, or one for a file that is missing or does not load) has nothing to lose until it is
        // edited: leaving it asks nothing.
        IsNew = isNew;
        History.Changed += () =>
        {
            Live = null;
            ClampSelection();
        };
        ShapeTemplate = draft.Templates.FirstOrDefault(t => t.Kind == "terrain")?.Name;
    }

    public EditorPlaces Places { get; }
    public EditHistory History { get; }
    public LevelDraft Draft => History.Current;
    /// <summary>A drag under way, shown in place of the draft until it is let go (then it becomes one edit).</summary>
    public LevelDraft? Live { get; set; }
    public LevelDraft Shown => Live ?? Draft;

    /// <summary>Never saved yet: the level's number may still change, and the first save says where it goes.</summary>
    public bool IsNew { get; private set; }
    public string SavePath => Places.LevelPath(Draft.Topic, Draft.Level);

    public EditorTab Tab { get; set; } = EditorTab.Cake;
    public CakeMode Mode { get; set; } = CakeMode.Add;
    /// <summary>The shaped template (a cake or a wall) the cake tab draws into.</summary>
    public string? ShapeTemplate { get; set; }
    public float BrushRadius { get; set; } = 0.45f;
    public int? SelectedShape { get; set; }
    /// <summary>A corner or control point of the selected shape.</summary>
    public int? SelectedPoint { get; set; }
    public string? SelectedSpawn { get; set; }
    public int? SelectedHint { get; set; }

    /// <summary>The last thing said in the status line, and whether it was a refusal.</summary>
    public (string Text, bool Error) Status { get; private set; } = ("", false);
    public EditorPrompt? Prompt { get; set; }

    /// <summary>The running or last check of the lab.</summary>
    public EditorCheck? Check { get; private set; }

    /// <summary>The play or replay under way, or null while editing.</summary>
    public EditorPlay? Playing { get; private set; }

    /// <summary>The engine and the editor scene's build index, set when the editor is installed.</summary>
    public Engine Engine { get; private set; } = null!;
    public int SceneIndex { get; private set; } = -1;
    /// <summary>What leaving the editor does once nothing is unsaved (quit, or back to the start panel).</summary>
    public Action Exit { get; set; } = () => { };

    /// <summary>Opens a level's file, or a blank level for its placement list when there is none or it cannot be read (said in the status line).</summary>
    public static EditorSession Open(EditorPlaces places, int topic, int level)
    {
        string path = places.LevelPath(topic, level);
        if (!File.Exists(path))
        {
            var fresh = new EditorSession(places, BlankLevel.For(topic, level), isNew: false);
            fresh.Say($"{path} does not exist yet: a blank level for its placement list; saving creates it.");
            return fresh;
        }
        try
        {
            var notes = new List<string>();
            var draft = LevelDraft.From(LevelFile.Load(path), topic, level, notes);
            var session = new EditorSession(places, draft, isNew: false);
            session.Say(notes.Count == 0 ? $"Opened {path}." : $"Opened {path}: {string.Join("; ", notes)}.", notes.Count > 0);
            if (notes.Count > 0) session.History.MarkUnsaved();
            return session;
        }
        catch (LevelFileException e)
        {
            var broken = new EditorSession(places, BlankLevel.For(topic, level), isNew: false);
            broken.Say($"{e.Message}. Showing a blank level instead; saving would replace the file.", error: true);
            return broken;
        }
    }

    /// <summary>A new level; its number (and with it the placement list) is chosen on the Idea tab before the first save.</summary>
    public static EditorSession Blank(EditorPlaces places, int topic = 1, int level = 1)
    {
        var session = new EditorSession(places, BlankLevel.For(topic, level), isNew: true);
        session.Say($"A new level. Choose its number on the Idea tab (map{topic}/{level:00} for now): its placement list gives its pieces.");
        return session;
    }

    /// <summary>Adds the editor's scene to the engine's build list and hears the run's end first.</summary>
    public void Install(Engine engine)
    {
        Engine = engine;
        engine.AddScene(EditorScene.Definition(this));
        SceneIndex = engine.BuildList.Count - 1;
        engine.Closing += OnClosing;
    }

    /// <summary>Shows the editor (its scene, in its wide view).</summary>
    public void Enter()
    {
        Engine.ViewSize = EditorScene.ViewSize;
        Engine.LoadScene(SceneIndex);
    }

    public void Say(string text, bool error = false) => Status = (text, error);

    // ----- editing -----

    /// <summary>One edit, kept for undo under the name given.</summary>
    public void Edit(LevelDraft next, string what)
    {
        Live = null;
        History.Apply(next, what);
    }

    public void Undo()
    {
        if (History.UndoWhat is { } what && History.Undo()) Say("Undone: " + what + ".");
    }

    public void Redo()
    {
        if (History.RedoWhat is { } what && History.Redo()) Say("Redone: " + what + ".");
    }

    /// <summary>A new level's number: the placement list of the new number gives the pieces, the cake and hints stay.</summary>
    public void Renumber(int topic, int level)
    {
        if (!IsNew || (topic, level) == (Draft.Topic, Draft.Level)) return;
        var next = BlankLevel.For(topic, level);
        var old = Draft;
        // What both lists have keeps its shape and place.
        next = next with
        {
            Templates = next.Templates.Select(t => old.Template(t.Name) ?? t).ToImmutableArray(),
            Spawns = next.Spawns.Select(s => old.Spawn(s.Name) ?? s).ToImmutableArray(),
            Hints = old.Hints, Idea = old.Idea, Cue = old.Cue, Order = old.Order,
        };
        SelectedSpawn = null;
        Edit(next, $"number the level map{topic}/{level:00}");
        ShapeTemplate = Draft.Template(ShapeTemplate ?? "")?.IsShaped() == true ? ShapeTemplate : Draft.Templates.FirstOrDefault(t => t.Kind == "terrain")?.Name;
    }

    private void ClampSelection()
    {
        var shaped = ShapeTemplate == null ? null : Draft.Template(ShapeTemplate);
        if (shaped == null || SelectedShape is int i && i >= shaped.Shapes.Count) { SelectedShape = null; SelectedPoint = null; }
        if (SelectedHint is int h && h >= Draft.Hints.Length) SelectedHint = null;
        if (SelectedSpawn != null && Draft.Spawn(SelectedSpawn) == null) SelectedSpawn = null;
    }

    // ----- saving -----

    /// <summary>
    /// Writes the level to its file, unless it does not load (the refusal names the field). A new level asks first
    /// where it goes, and whether to replace a file that is there.
    /// </summary>
    public void Save(Action? then = null)
    {
        if (DraftCheck.Load(Draft, out var error) == null)
        {
            Say("Not saved: " + error, error: true);
            return;
        }
        if (IsNew)
        {
            bool exists = File.Exists(SavePath);
            Prompt = new EditorPrompt(
                $"Save as {Draft.Name}?",
                exists ? $"{SavePath} exists: saving replaces that level." : $"The level is saved as {SavePath}; its placement list is {Draft.Name}'s.",
                [(exists ? "Replace" : "Save", () => { Prompt = null; Write(); then?.Invoke(); }), ("Cancel", () => Prompt = null)]);
            return;
        }
        Write();
        then?.Invoke();
    }

    private void Write()
    {
        string text = LevelWriter.Write(Draft);
        try
        {
            EditorPlaces.WriteAtomically(SavePath, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say($"Not saved: {SavePath}: {e.Message}", error: true);
            return;
        }
        IsNew = false;
        History.MarkSaved();
        var unfinished = DraftCheck.Unfinished(Draft).ToList();
        Say($"Saved {SavePath}." + (unfinished.Count == 0 ? "" : " Still to do: " + string.Join("; ", unfinished) + "."));
        Engine?.Log.Info($"Level editor: saved {SavePath}.");
    }

    // ----- leaving -----

    /// <summary>Leaves the editor, asking first when there are unsaved changes.</summary>
    public void RequestExit()
    {
        if (Prompt != null) return;
        if (!History.Dirty)
        {
            Exit();
            return;
        }
        Prompt = new EditorPrompt(
            $"Save the changes to {Draft.Name}?",
            "They are lost if you leave without saving.",
            [("Save", () => { Prompt = null; Save(then: () => { if (!History.Dirty) Exit(); }); }), ("Discard", () => { Prompt = null; Exit(); }), ("Cancel", () => Prompt = null)]);
    }

    /// <summary>
    /// Before the run ends. While the level is played, Escape (the game's quit) comes back to the editor instead, and
    /// the window's close does too, then asks as leaving the editor does. In the editor, Escape is the editor's own
    /// (it cancels, deselects, then leaves), so the game's quit is put off; the window's close is put off only while
    /// there are unsaved changes, which the editor then asks about.
    /// </summary>
    public void OnClosing(CloseRequest request)
    {
        if (Playing != null)
        {
            request.Cancel("the level editor takes its level back");
            Playing.Stop();
            if (request.FromWindow) RequestExit();
            return;
        }
        if (Engine.ActiveScene?.BuildIndex != SceneIndex) return;
        if (!request.FromWindow)
        {
            request.Cancel("Escape is the level editor's own");
            return;
        }
        if (!History.Dirty) return;
        request.Cancel("the level editor has unsaved changes");
        RequestExit();
    }

    /// <summary>The play under way began again from the start.</summary>
    internal void Restart(EditorPlay play) => Playing = play;

    // ----- playing -----

    /// <summary>Plays the draft in the game, as a player meets it; leaving the level comes back here.</summary>
    public void Play()
    {
        if (DraftCheck.Load(Draft, out var error) == null)
        {
            Say("Cannot play: " + error, error: true);
            return;
        }
        Playing = EditorPlay.Start(this, LevelWriter.Write(Draft), Draft.Topic, Draft.Level, trial: null);
    }

    /// <summary>Plays one trial of the last check on screen: its carve drawn by the lab's pointer, in the level it measured.</summary>
    public void Replay(EditorTrial trial)
    {
        if (Check?.Figures is not { } figures) return;
        Playing = EditorPlay.Start(this, Check.Json, figures.Target.Topic, figures.Target.Level, trial);
    }

    /// <summary>Back from the game: the editor's scene again, as it was.</summary>
    public void Return()
    {
        var play = Playing;
        Playing = null;
        play?.End();
        if (play?.Outcome is { } outcome) Say(outcome);
        Enter();
    }

    // ----- checking -----

    /// <summary>Starts the lab's figures on the draft in the background (a check under way is stopped first).</summary>
    public void StartCheck()
    {
        if (DraftCheck.Load(Draft, out var error) == null)
        {
            Say("Cannot check: " + error, error: true);
            return;
        }
        Check?.Stop();
        Check = EditorCheck.Start(Places, Draft);
        Say("Checking in the background: the lab's figures appear in the panel when they are done.");
    }

    private EditorCheck? _reported;

    /// <summary>Once a frame: a check that has ended says so in the status line (the panel then shows its figures).</summary>
    public void Poll()
    {
        if (Check is not { Running: false } check || check == _reported) return;
        _reported = check;
        if (check.Stopped) Say("The check was stopped.");
        else if (check.Error != null) Say("The check could not measure the level: " + check.Error, error: true);
        else
        {
            int failing = check.Trials.Count(t => t.Failing);
            Say($"Checked {check.Draft.Name} in {check.Took.TotalSeconds:0.0} s: " + (failing == 0 ? "no trial fails." : $"{failing} failing trial{(failing == 1 ? "" : "s")} to replay in the lab panel."));
        }
    }

    /// <summary>True while the check in the panel measured another draft than the one shown.</summary>
    public bool CheckStale => Check != null && LevelWriter.Write(Draft) != Check.Json;

    public void Dispose()
    {
        Check?.Stop();
        Places.Dispose();
    }
}
