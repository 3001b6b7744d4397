/*
 * Builds the editor's right-hand panel once in Start, then brings it in step with the session each
 * frame in Refresh. Buttons and tabs write straight to the session, and Refresh reads the result
 * back, so no handler touches another control. The open tab's controls and the lab's figures sit
 * in two holder objects whose content is thrown away and built anew when a key computed from the
 * session differs from the stored one. Row lays out one line of controls and holds the number
 * filter and parser for text fields. Session and Tools must be set before Start runs.
 */
using System.Globalization;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Ui;

namespace Pelvrin.Tools.Editor;

/// <summary>
/// The tool panel right of the level: the level's name and file, the actions (undo, redo, play, check, save), the
/// tabs, the open tab's controls, the lab's figures and the status line. The tab's controls and the figures are built
/// again whenever what they show changes; the rest follows the session every frame.
/// </summary>
internal sealed class EditorPanel : Component
{
    /// <summary>
    /// With the panel from 1080 to 1920, content runs from 1110 to 1890, a margin of 30 on both
    /// sides.
    /// </summary>
    public const float X = EditorScene.PanelX + 30, Width = 780;
    /// <summary>
    /// The section boxes stack without touching: this one ends at 316 + 836 = 1152, the lab's
    /// starts at 1168 and ends at 1844, and the status line begins at 1852. Changing one height
    /// means moving what lies below it.
    /// </summary>
    public static readonly RectF ToolArea = new(EditorScene.PanelX + 16, 316, 808, 836);
    public static readonly RectF LabArea = new(EditorScene.PanelX + 16, 1168, 808, 676);

    public EditorSession Session = null!;
    public EditorTools Tools = null!;

    private GameObject _tool = null!, _lab = null!;
    /// <summary>
    /// What the two areas were last built from. Both start null, so the first Refresh builds each
    /// area whose key is not null.
    /// </summary>
    private object? _toolKey, _labKey;
    private FlatButton _undo = null!, _redo = null!, _check = null!, _save = null!;
    private readonly List<(FlatButton Button, EditorTab Tab)> _tabs = new();

    protected override void Start()
    {
        var root = GameObject;
        EditorUi.Box(root, "Background", new RectF(EditorScene.PanelX, 0, EditorScene.ViewSize.X - EditorScene.PanelX, EditorScene.ViewSize.Y), EditorLook.Panel, 0);
        Live(EditorUi.Text(root, "Title", new RectF(X, 22, Width, 64), "", EditorLook.Heading + 14), () =>
            Session.Draft.Name + (Session.IsNew ? "  (new)" : "") + (Session.History.Dirty ? "  •" : ""));
        Live(EditorUi.Text(root, "File", new RectF(X, 86, Width, 34), "", EditorLook.Small, EditorLook.Dim), () =>
            (Session.IsNew ? "not saved yet; saves to " : "") + Session.SavePath);

        float y = 134, h = 72;
        _undo = EditorUi.Button(root, "Undo", new RectF(X, y, 140, h), "Undo", Session.Undo);
        _redo = EditorUi.Button(root, "Redo", new RectF(X + 150, y, 140, h), "Redo", Session.Redo);
        EditorUi.Button(root, "Play", new RectF(X + 300, y, 160, h), "▶ Play", Session.Play);
        _check = EditorUi.Button(root, "Check", new RectF(X + 470, y, 160, h), "Check", Session.StartCheck);
        _save = EditorUi.Button(root, "Save", new RectF(X + 640, y, 140, h), "Save", () => Session.Save());

        var tabs = new[] { (EditorTab.Cake, "1 Cake"), (EditorTab.Pieces, "2 Pieces"), (EditorTab.Hints, "3 Hints"), (EditorTab.Idea, "4 Idea") };
        for (int i = 0; i < tabs.Length; i++)
        {
            // Declared inside the loop, so each click handler captures its own tab; the shared
            // counter i would have reached 4 by the time of a click.
            var (tab, label) = tabs[i];
            // Four tabs of 187.5 with gaps of 10 fill the width exactly: the last starts at 3 ×
            // 197.5 = 592.5 and ends at 780.
            var b = EditorUi.Button(root, "Tab" + tab, new RectF(X + i * 197.5f, 226, 187.5f, 70), label, () => Session.Tab = tab, EditorLook.Heading - 2);
            _tabs.Add((b, tab));
        }
        EditorUi.Box(root, "ToolBox", ToolArea, EditorLook.Section);
        EditorUi.Box(root, "LabBox", LabArea, EditorLook.Section);
        _tool = new GameObject("Tool", root);
        _lab = new GameObject("Lab", root);
        Engine.Place(_tool, default, 0, root.Transform);
        Engine.Place(_lab, default, 0, root.Transform);
        var status = EditorUi.Text(root, "Status", new RectF(X, 1852, Width, 62), "", EditorLook.Small, EditorLook.Dim, lines: 2);
        status.MinFontSize = 18;
        status.GameObject.AddComponent(new LiveLabel { Source = () => Session.Status.Text });
        status.GameObject.AddComponent(new StatusColour { Session = Session, Label = status });
        // Fills the tab and lab areas at once, so the panel does not wait for its first Update.
        Refresh();
    }

    /// <summary>
    /// The source looks the value up through Session at each call, so it follows a draft that has
    /// been replaced since Start.
    /// </summary>
    private static void Live(Label label, Func<string> source) => label.GameObject.AddComponent(new LiveLabel { Source = source });

    protected override void Update() => Refresh();

    private void Refresh()
    {
        // Comes first so that the button states and both keys below are taken from the session as
        // it stands after the poll.
        Session.Poll();
        _undo.Interactable = Session.History.CanUndo;
        _redo.Interactable = Session.History.CanRedo;
        // Lit while there are unsaved changes; the button stays pressable either way.
        _save.On = Session.History.Dirty;
        _check.Caption!.Text = Session.Check is { Running: true } ? "Checking…" : "Check";
        foreach (var (button, tab) in _tabs) button.On = Session.Tab == tab;

        // A field being typed in keeps its controls until the edit ends.
        if (Engine.Ui.TextEditing is { } editing && editing.GameObject.GetComponentInParent<ToolMark>() != null) return;
        // Reached only when no field under a ToolMark is being edited. Stored keys stay untouched
        // meanwhile, so a change made during typing still differs here once the edit ends.
        var toolKey = ToolPanels.Key(Session, Tools);
        if (!Equals(toolKey, _toolKey))
        {
            // Stored before building, so if the build itself alters what the key covers, the next
            // frame sees a difference and builds again.
            _toolKey = toolKey;
            Rebuild(_tool, parent => ToolPanels.Build(parent, Session, Tools));
        }
        var labKey = LabPanel.Key(Session);
        if (!Equals(labKey, _labKey))
        {
            _labKey = labKey;
            Rebuild(_lab, parent => LabPanel.Build(parent, Session));
        }
    }

    /// <summary>
    /// Replaces an area's whole content and keeps the area object itself, which Start placed. The
    /// lab's content gets a ToolMark too, so a field in either area holds back the rebuilding of
    /// both.
    /// </summary>
    private void Rebuild(GameObject area, Action<GameObject> build)
    {
        // Loops over a copy, because destroying a child may change the list being walked.
        foreach (var child in area.Transform.Children.ToArray()) Engine.DestroyImmediate(child.GameObject);
        var content = new GameObject("Content");
        content.AddComponent(new ToolMark());
        build(content);
        Engine.Place(content, default, 0, area.Transform);
    }
}

/// <summary>Marks the controls of the open tab (a field there keeps them while it is typed in).</summary>
internal sealed class ToolMark : Component;

/// <summary>The status line in red while it tells of a refusal.</summary>
internal sealed class StatusColour : Component
{
    public EditorSession Session = null!;
    public Label Label = null!;

    protected override void Update() => Label.Color = Session.Status.Error ? EditorLook.Bad : EditorLook.Dim;
}

/// <summary>A row of a panel: a caption at the left and controls after it, laid out left to right.</summary>
internal sealed class Row(GameObject parent, float y, float height = 60)
{
    /// <summary>
    /// Captions of this default width make the controls of successive rows line up in a column.
    /// </summary>
    public const float CaptionWidth = 170;
    /// <summary>
    /// Left edge of the next control. Each call places its control here and moves it on, so the
    /// order of calls is the order on screen.
    /// </summary>
    private float _x = ToolPanels.Left;

    public float Y => y;

    /// <summary>
    /// The gap of 10 is taken out of the caption's width, whereas the other controls add it after
    /// theirs. A default caption followed by a button 100 wide puts the button at Left + 170 and
    /// the next control at Left + 280.
    /// </summary>
    public Row Caption(string text, float width = CaptionWidth)
    {
        EditorUi.Text(parent, "Caption", new RectF(_x, y, width - 10, height), text, EditorLook.Body, EditorLook.Dim);
        _x += width;
        return this;
    }

    public FlatButton Button(string text, Action click, float width, bool on = false, bool enabled = true, float font = EditorLook.Body)
    {
        var b = EditorUi.Button(parent, text, new RectF(_x, y, width, height), text, click, font);
        b.On = on;
        b.Interactable = enabled;
        _x += width + 10;
        return b;
    }

    public Label Text(string text, float width, Color? color = null, TextAlign align = TextAlign.Left)
    {
        var l = EditorUi.Text(parent, "Value", new RectF(_x, y, width, height), text, EditorLook.Body, color, align);
        _x += width + 10;
        return l;
    }

    public TextField Field(string name, string text, float width, Action<string> commit, Func<char, bool>? accepts = null, int max = 12)
    {
        var go = EditorUi.Node(name, parent, new RectF(_x, y, width, height));
        var f = go.AddComponent(new TextField { Text = text, Size = EditorUi.SizeOf(new RectF(0, 0, width, height)), FontSize = EditorLook.Body, MaxLength = max, Accepts = accepts });
        f.Committed += commit;
        _x += width + 10;
        return f;
    }

    /// <summary>
    /// Filters single characters, not the whole number: "1-2" or "-" can be typed, and Parse then
    /// answers null.
    /// </summary>
    public static bool Numeric(char c) => char.IsDigit(c) || c is '.' or '-';

    /// <summary>
    /// Null means no usable number: empty text, "1.2.3", or a decimal comma as in "1,5", since the
    /// invariant culture expects a point whatever the system's language. The finite check also
    /// turns away "NaN" and values too large for a float, such as "1e39", which parse as infinity.
    /// </summary>
    public static float? Parse(string text) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : null;
}
