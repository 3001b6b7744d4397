using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Ui;

namespace Pelvrin.Tools.Editor;

/// <summary>
/// The editor's scene: the level at the left, drawn by the game's own art in the play area's place (x 0 … 1080, so
/// the game's world units and pixels hold there unchanged), the tool panel at the right. Everything it shows comes
/// from its session, which the scene only reads and edits.
/// </summary>
public static class EditorScene
{
    public const string Name = "Editor";
    /// <summary>The play area and a panel of 840 design pixels beside it.</summary>
    public static readonly Vector2 ViewSize = new(1920, Space.DesignHeight);
    public const float PanelX = Space.DesignWidth;

    public static SceneDefinition Definition(EditorSession session) => new(Name, (scene, _) => Build(scene, session));

    private static void Build(Scene scene, EditorSession session)
    {
        scene.Engine.ViewSize = ViewSize;
        var root = scene.AddRoot(new GameObject("Editor"));
        new GameObject("Backdrop", root).AddComponent(new LevelBackdrop { Session = session });
        new GameObject("Level", root).AddComponent(new LevelPicture { Session = session });
        var tools = new EditorTools(session);
        var area = new GameObject("Area", root);
        area.Transform.Position = new Vector3(Space.WorldWidth / 2, Space.WorldHeight / 2, 0);
        area.AddComponent(new LevelArea { Session = session, Tools = tools, Size = new Vector2(Space.WorldWidth, Space.WorldHeight), Color = Color.Transparent });
        new GameObject("Overlay", root).AddComponent(new EditorOverlay { Session = session, Tools = tools });
        var panel = new GameObject("Panel", root);
        panel.AddComponent(new EditorPanel { Session = session, Tools = tools });
        new GameObject("Keys", root).AddComponent(new EditorKeys { Session = session, Tools = tools });
        new GameObject("Prompt", root).AddComponent(new PromptCard { Session = session });
    }
}

/// <summary>The topic's background behind the level, as the game draws it.</summary>
internal sealed class LevelBackdrop : Renderer
{
    public EditorSession Session = null!;

    public LevelBackdrop() => Layer = DrawLayer.Background;

    public override void Draw(ICanvas canvas)
    {
        var picture = TopicBackground.For(Session.Shown.Topic);
        canvas.DrawImage(picture, new RectF(0, 0, picture.Width, picture.Height), new RectF(0, 0, Space.DesignWidth, Space.DesignHeight), 0f, Color.White);
    }
}

/// <summary>A piece's look alone: its template built as the game builds it, less its physics and behaviour.</summary>
public static class PieceLook
{
    public static GameObject? Build(TemplateSpec spec, TopicStyle style)
    {
        if (spec.Kind == "terrain" && spec.Shapes.Count == 0) return null;
        var go = PieceFactory.Build(spec, style);
        Strip(go);
        return go;
    }

    private static void Strip(GameObject go)
    {
        foreach (var c in go.Components.ToArray())
            if (c is not Renderer) go.RemoveComponent(c);
        foreach (var child in go.Transform.Children.ToArray()) Strip(child.GameObject);
    }
}

/// <summary>
/// The level's pieces as the game draws them, kept in step with the draft: a piece is built again only when its
/// template or its spawn point changed, so dragging a ball rebuilds the ball alone.
/// </summary>
internal sealed class LevelPicture : Component
{
    public EditorSession Session = null!;

    private readonly Dictionary<string, (TemplateSpec Spec, SpawnDraft Spawn, GameObject? Piece)> _pieces = new(StringComparer.Ordinal);
    private readonly List<GameObject> _hints = new();
    private LevelDraft? _shown;
    private int _topic;
    private EditorTab _tab;

    protected override void Update() => Sync();

    /// <summary>Brings the pieces and the hint trails in step with what the session shows.</summary>
    public void Sync()
    {
        var d = Session.Shown;
        if (ReferenceEquals(d, _shown) && _tab == Session.Tab) return;
        if (d.Topic != _topic)
        {
            foreach (var (_, entry) in _pieces) if (entry.Piece != null) Engine.DestroyImmediate(entry.Piece);
            _pieces.Clear();
            _topic = d.Topic;
        }
        var style = TopicStyle.For(d.Topic);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (entry, template, spawn) in d.Placements())
        {
            if (template == null || spawn == null || !seen.Add(entry.Spawn)) continue;
            if (_pieces.TryGetValue(entry.Spawn, out var old) && ReferenceEquals(old.Spec, template) && old.Spawn == spawn) continue;
            if (old.Piece != null) Engine.DestroyImmediate(old.Piece);
            GameObject? piece = null;
            try
            {
                if (PieceLook.Build(template, style) is { } look)
                    piece = Engine.Place(look, new Vector3(spawn.X, spawn.Y, 0), spawn.Rotation, Transform);
            }
            catch (Exception e) when (e is LevelFileException or InvalidOperationException or ArgumentException)
            {
                Session.Say($"{template.Name} cannot be drawn: {e.Message}", error: true);
            }
            _pieces[entry.Spawn] = (template, spawn, piece);
        }
        foreach (var gone in _pieces.Keys.Where(k => !seen.Contains(k)).ToList())
        {
            if (_pieces[gone].Piece is { } p) Engine.DestroyImmediate(p);
            _pieces.Remove(gone);
        }
        if (_shown == null || !d.Hints.SequenceEqual(_shown.Hints) || _tab != Session.Tab) SyncHints(d);
        _shown = d;
        _tab = Session.Tab;
    }

    /// <summary>The hint trails: the game's own, bright on the hints tab and faint elsewhere.</summary>
    private void SyncHints(LevelDraft d)
    {
        foreach (var h in _hints) Engine.DestroyImmediate(h);
        _hints.Clear();
        bool bright = Session.Tab == EditorTab.Hints;
        foreach (var stroke in d.Hints)
        {
            if (stroke.Length < 2) continue;
            var go = Engine.Place(new GameObject("hint"), Vector3.Zero, 0, Transform);
            go.AddComponent(new HintTrail
            {
                Points = stroke,
                Color = Color.Hex(0xFFFFFF, (byte)(bright ? 235 : 90)),
                Shadow = Color.Hex(0x3A2416, (byte)(bright ? 110 : 40)),
            });
            _hints.Add(go);
        }
    }
}

/// <summary>The play area as a surface the tools draw on: it takes the pointer and hands it to the open tab's tool.</summary>
internal sealed class LevelArea : UiElement, IPointerHandler
{
    public EditorSession Session = null!;
    public EditorTools Tools = null!;

    private bool _down;

    private static Vector2 World(Vector2 pixels) => Space.PixelsToWorld(pixels);

    void IPointerHandler.OnPointerDown(Vector2 pixels)
    {
        _down = true;
        Tools.Current?.Down(World(pixels), Engine.Input.GetKey(Key.Shift));
    }

    void IPointerHandler.OnDrag(Vector2 pixels, Vector2 delta)
    {
        if (_down) Tools.Current?.Drag(World(pixels), Engine.Input.GetKey(Key.Shift));
    }

    void IPointerHandler.OnPointerUp(Vector2 pixels, bool inside)
    {
        if (!_down) return;
        _down = false;
        Tools.Current?.Up(World(pixels), Engine.Input.GetKey(Key.Shift));
    }

    public override void Draw(ICanvas canvas) { }
}

/// <summary>What the tools draw over the level: the buttons' strip, selections, handles, strokes under way.</summary>
internal sealed class EditorOverlay : Renderer
{
    public EditorSession Session = null!;
    public EditorTools Tools = null!;

    public EditorOverlay() => Layer = DrawLayer.Overlay;

    public override void Draw(ICanvas canvas)
    {
        // The strip the level's buttons take in the game: pieces belong below it.
        float strip = Space.DesignHeight - Pelvrin.Tools.Levels.LabSubject.ButtonsBottom * Space.PixelsPerUnit;
        canvas.FillRect(new RectF(0, 0, Space.DesignWidth, strip), Color.Hex(0x000000, 60));
        canvas.DrawLine(new Vector2(0, strip), new Vector2(Space.DesignWidth, strip), 3, Color.Hex(0xFFFFFF, 120));
        canvas.DrawText("in-level buttons", new Vector2(24, strip - 44), 28, Color.Hex(0xFFFFFF, 170));
        Tools.Current?.Draw(canvas);
        var hover = Engine.Input.HoverPixels;
        if (hover is { } h && h.X < Space.DesignWidth)
        {
            var w = Space.PixelsToWorld(h);
            canvas.DrawText($"{w.X:0.00}, {w.Y:0.00}", new Vector2(Space.DesignWidth - 220, Space.DesignHeight - 44), 26, Color.Hex(0xFFFFFF, 200));
        }
    }
}

/// <summary>Shortcuts, as desktop programs have them; none while a text field takes the keys.</summary>
internal sealed class EditorKeys : Component
{
    public EditorSession Session = null!;
    public EditorTools Tools = null!;

    protected override void Update()
    {
        var input = Engine.Input;
        if (Engine.Ui.KeysToText) return;
        if (Session.Prompt != null)
        {
            // As in a desktop dialog: Enter takes the first choice, Escape the last (cancel).
            if (input.GetKeyDown(Key.Enter)) Session.Prompt.Choices[0].Choose();
            else if (input.GetKeyDown(Key.Escape)) Session.Prompt.Choices[^1].Choose();
            return;
        }
        if (input.GetShortcut(Key.Z)) Session.Undo();
        else if (input.GetShortcut(Key.Z, shift: true) || input.GetShortcut(Key.Y)) Session.Redo();
        else if (input.GetShortcut(Key.S)) Session.Save();
        else if (input.GetKeyDown(Key.F5)) Session.Play();
        else if (input.GetKeyDown(Key.Delete)) Tools.Current?.Delete();
        else if (input.GetKeyDown(Key.Back)) Tools.Current?.Backspace();
        else if (input.GetKeyDown(Key.Enter)) Tools.Current?.Enter();
        else if (input.GetKeyDown(Key.LeftBracket)) Tools.Brush(-1);
        else if (input.GetKeyDown(Key.RightBracket)) Tools.Brush(+1);
        else if (!input.GetKey(Key.Control) && TabKey(input) is { } tab) Session.Tab = tab;
        else if (input.GetKeyDown(Key.Escape) && !(Tools.Current?.Cancel() ?? false)) Session.RequestExit();
    }

    private static EditorTab? TabKey(InputState input) =>
        input.GetKeyDown(Key.One) ? EditorTab.Cake : input.GetKeyDown(Key.Two) ? EditorTab.Pieces
        : input.GetKeyDown(Key.Three) ? EditorTab.Hints : input.GetKeyDown(Key.Four) ? EditorTab.Idea : null;
}

/// <summary>The session's question, as a card over the editor with a button per choice (Escape picks the last, Cancel).</summary>
internal sealed class PromptCard : Component
{
    public EditorSession Session = null!;

    private EditorPrompt? _shown;
    private GameObject? _card;

    protected override void Update()
    {
        if (ReferenceEquals(Session.Prompt, _shown)) return;
        if (_card != null) Engine.Destroy(_card);
        _card = null;
        _shown = Session.Prompt;
        if (_shown is not { } prompt) return;
        var card = Engine.Place(new GameObject("Card"), Vector3.Zero, 0, Transform);
        var view = Engine.ViewSize;
        // A dim over everything, which takes every press that misses the card.
        EditorUi.Box(card, "Dim", new RectF(0, 0, view.X, view.Y), Color.Hex(0x000000, 150), 0);
        var box = new RectF(view.X / 2 - 480, view.Y / 2 - 210, 960, 420);
        EditorUi.Box(card, "Face", box, EditorLook.Section, 20);
        EditorUi.Text(card, "Title", new RectF(box.X + 40, box.Y + 36, box.Width - 80, 60), prompt.Title, EditorLook.Heading + 6);
        EditorUi.Text(card, "Body", new RectF(box.X + 40, box.Y + 110, box.Width - 80, 150), prompt.Body, EditorLook.Body, EditorLook.Dim, lines: 3);
        float w = 260, gap = 24, x = box.Right - 40 - prompt.Choices.Count * w - (prompt.Choices.Count - 1) * gap;
        for (int i = 0; i < prompt.Choices.Count; i++)
        {
            var (label, choose) = prompt.Choices[i];
            var b = EditorUi.Button(card, label, new RectF(x + i * (w + gap), box.Bottom - 120, w, 80), label, choose, EditorLook.Heading);
            b.On = i == 0;
            b.DefaultFocus = i == 0;
            b.IsBack = i == prompt.Choices.Count - 1;
        }
        EditorUi.OnLayer(card, DrawLayer.Popup);
        _card = card;
    }
}
