using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Ui;

/// <summary>Builders for the game's UI objects (positions and sizes in world units, 1 unit = 100 design pixels).</summary>
public static class UiKit
{
    public static readonly Color Ink = Color.Hex(0x4A2C1A);
    public static readonly Color Cream = Color.Hex(0xFFF6E6);
    public static readonly Color Caramel = Color.Hex(0xF2A65A);

    public static GameObject Node(string name, GameObject? parent, float x = 0, float y = 0)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        return go;
    }

    /// <summary>A label's text; "#key" is a localization key, kept in the current language.</summary>
    private static Label Localize(Label label, string text)
    {
        if (text.StartsWith('#'))
        {
            label.GameObject.AddComponent(new LocalizedText { Key = text[1..] });
            label.Text = Strings.Get(text[1..]);
        }
        else label.Text = text;
        return label;
    }

    /// <summary>A button with a centred text label as its first child ("#key" texts are localized).</summary>
    public static Button TextButton(string name, GameObject parent, float x, float y, float w, float h, string text, Action onClick, float fontSize = 52, Color? color = null)
    {
        var go = Node(name, parent, x, y);
        var b = go.AddComponent(new Button { Size = new Vector2(w, h) });
        if (color is { } c)
        {
            b.NormalColor = c;
            b.PressedColor = Palette.Darker(c, 0.85f);
        }
        var label = Node("Text", go);
        Localize(label.AddComponent(new Label { FontSize = fontSize, Size = new Vector2(w, h), Color = Ink }), text);
        b.AddListener(onClick);
        return b;
    }

    public static Label Text(string name, GameObject parent, float x, float y, string text, float fontSize = 48, Color? color = null, float w = 8, float h = 1)
    {
        var go = Node(name, parent, x, y);
        return Localize(go.AddComponent(new Label { FontSize = fontSize, Color = color ?? Ink, Size = new Vector2(w, h) }), text);
    }

    /// <summary>A panel: a rounded card over a dimmed screen that takes all pointer input under it.</summary>
    public static GameObject Panel(string name, GameObject parent, float w, float h, string title, bool active = false)
    {
        var go = Node(name, parent, Pelvrin.Platform.Input.Space.WorldWidth / 2, Pelvrin.Platform.Input.Space.WorldHeight / 2);
        go.AddComponent(new UiElement { Size = new Vector2(30, 30), Color = Color.Black.WithAlpha((byte)110), Layer = DrawLayer.Popup });
        var card = Node("Card", go);
        card.AddComponent(new Card { Size = new Vector2(w, h), Layer = DrawLayer.Popup });
        var t = Text("Title", card, 0, h / 2 - 0.8f, title, 64, Ink, w, 1);
        t.Layer = DrawLayer.Popup;
        go.SetActive(active);
        return go;
    }

    /// <summary>Puts every UI renderer of a subtree on the popup layer (panels draw above the HUD).</summary>
    public static void OnPopupLayer(GameObject root)
    {
        foreach (var r in root.GetComponentsInChildren<Renderer>(includeInactive: true)) r.Layer = DrawLayer.Popup;
    }
}

/// <summary>A rounded cream card with a caramel rim.</summary>
public sealed class Card : UiElement
{
    public Color Fill { get; set; } = UiKit.Cream;
    public Color Rim { get; set; } = Color.Hex(0xE0A05A);

    public override void Draw(ICanvas canvas)
    {
        var r = ScreenRect;
        canvas.FillRoundedRect(new RectF(r.X + 8, r.Y + 14, r.Width, r.Height), 40, Color.Black.WithAlpha((byte)50));
        canvas.FillRoundedRect(r, 40, Rim);
        canvas.FillRoundedRect(new RectF(r.X + 10, r.Y + 10, r.Width - 20, r.Height - 20), 32, Fill);
    }
}

/// <summary>A full-screen background: the running topic's picture.</summary>
public sealed class Backdrop : Renderer
{
    public Backdrop() => Layer = DrawLayer.Background;

    public override void Draw(ICanvas canvas)
    {
        var picture = TopicBackground.For(RunningTopic());
        canvas.DrawImage(picture, new RectF(0, 0, picture.Width, picture.Height),
            new RectF(0, 0, Pelvrin.Platform.Input.Space.DesignWidth, Pelvrin.Platform.Input.Space.DesignHeight), 0f, Color.White);
    }

    private static int RunningTopic()
    {
        for (int t = 1; t <= Topics.Count; t++) if (Topics.GetPlay(t) is >= 1 and <= 20) return t;
        return 1;
    }
}
