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
        var b = go.AddComponent(new CakeButton { Size = new Vector2(w, h) });
        if (color is { } c)
        {
            b.NormalColor = c;
            b.PressedColor = Palette.Darker(c, 0.85f);
        }
        var label = Node("Text", go);
        Localize(label.AddComponent(new Label { FontSize = fontSize, Size = new Vector2(w, h), Color = Ink, Padding = ButtonPadding(h) }), text);
        b.AddListener(onClick);
        return b;
    }

    /// <summary>Room a button's text keeps from its rounded ends (design pixels).</summary>
    public static float ButtonPadding(float height) => height * Pelvrin.Platform.Input.Space.PixelsPerUnit * 0.16f;

    /// <summary>A further label filling a button (one of several shown in turn, as on a toggle); a long text takes two lines.</summary>
    public static Label ButtonText(string name, Button button, string text, float fontSize)
    {
        var label = Text(name, button.GameObject, 0, 0, text, fontSize, Ink, button.Size.X, button.Size.Y);
        label.Padding = ButtonPadding(button.Size.Y);
        label.MaxLines = 2;
        return label;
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
        card.AddComponent(new PopIn());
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

/// <summary>A rounded cream card with a caramel rim, a soft shadow and a glossy top.</summary>
public sealed class Card : UiElement
{
    /// <summary>The rim's width: text stays inside it (design pixels).</summary>
    public const float Inset = 12;

    public Color Fill { get; set; } = UiKit.Cream;
    public Color Rim { get; set; } = Color.Hex(0xE0A05A);

    public override void Draw(ICanvas canvas)
    {
        var r = ScreenRect;
        float round = MathF.Min(44, MathF.Min(r.Width, r.Height) * 0.25f);
        canvas.FillRoundedRect(new RectF(r.X + 4, r.Y + 18, r.Width, r.Height), round, Color.Black.WithAlpha((byte)40));
        canvas.FillRoundedRect(new RectF(r.X, r.Y + 8, r.Width, r.Height), round, Palette.Darker(Rim, 0.78f));
        canvas.FillRoundedRect(r, round, Rim);
        var inner = new RectF(r.X + Inset, r.Y + Inset, r.Width - 2 * Inset, r.Height - 2 * Inset);
        canvas.FillRoundedRect(inner, round - 8, Fill);
        // Icing along the top of the card.
        canvas.FillRoundedRect(new RectF(inner.X + 16, inner.Y + 10, inner.Width - 32, MathF.Min(26, inner.Height * 0.12f)), 13, Color.White.WithAlpha((byte)150));
    }
}

/// <summary>
/// A button that stands on a darker base and presses into it: the face and its labels move down while it is held.
/// </summary>
public sealed class CakeButton : Button
{
    private const float Depth = 10f;
    private float _shown;

    protected override void Update()
    {
        // The labels follow the face (world units, y up).
        float want = IsPressed ? -Depth * 0.7f / Pelvrin.Platform.Input.Space.PixelsPerUnit : 0f;
        if (want == _shown) return;
        foreach (var child in Transform.Children) child.LocalPosition += new Vector3(0, want - _shown, 0);
        _shown = want;
    }

    public override void Draw(ICanvas canvas)
    {
        var r = ScreenRect;
        var face = CurrentColor;
        if (face.A == 0) return;
        float round = MathF.Min(CornerRadius * 1.3f, r.Height * 0.45f);
        float press = IsPressed ? Depth * 0.7f : 0f;
        canvas.FillRoundedRect(new RectF(r.X + 2, r.Y + Depth + 6, r.Width - 4, r.Height), round, Color.Black.WithAlpha((byte)(IsPressed ? 20 : 45)));
        canvas.FillRoundedRect(new RectF(r.X, r.Y + Depth, r.Width, r.Height), round, Palette.Darker(NormalColor, 0.72f));
        var top = new RectF(r.X, r.Y + press, r.Width, r.Height);
        canvas.FillRoundedRect(top, round, face);
        // A band of shine across the upper half.
        canvas.FillRoundedRect(new RectF(top.X + round * 0.5f, top.Y + 6, top.Width - round, top.Height * 0.36f), round * 0.5f, Color.White.WithAlpha((byte)60));
    }
}

/// <summary>A rounded badge that carries a count (the hint balance on its button).</summary>
public sealed class CountBadge : UiElement
{
    public CountBadge() => RaycastTarget = false;

    public override void Draw(ICanvas canvas)
    {
        var r = ScreenRect;
        canvas.FillRoundedRect(new RectF(r.X - 4, r.Y - 4, r.Width + 8, r.Height + 8), r.Height / 2 + 4, Color.White);
        canvas.FillRoundedRect(r, r.Height / 2, Color);
    }
}

/// <summary>A short word on a coloured tag that is as wide as the word, its left end at the label's left.</summary>
public sealed class TagLabel : Label
{
    public Color Fill { get; set; } = UiKit.Caramel;

    public TagLabel() => Align = TextAlign.Left;

    public override void Draw(ICanvas canvas)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var box = TextBox;
        var layout = Layout(canvas);
        var tag = new RectF(box.X - Padding, box.Y, layout.Width + 2 * Padding, box.Height);
        canvas.FillRoundedRect(tag, MathF.Min(10, tag.Height / 3), Fill);
        foreach (var (line, at) in TextFit.Place(canvas, layout, box, TextAlign.Left))
            canvas.DrawText(line, at, layout.FontSize, Color);
    }
}

/// <summary>Grows its object from small to full size with a little overshoot each time it appears.</summary>
public sealed class PopIn : Component
{
    public const float Duration = 0.28f;
    private float _age = Duration;

    protected override void OnEnable()
    {
        _age = 0;
        Transform.LocalScale = new Vector2(Scale(0));
    }

    protected override void Update()
    {
        if (_age >= Duration) return;
        _age = MathF.Min(Duration, _age + Engine.Time.DeltaTime);
        Transform.LocalScale = new Vector2(Scale(_age / Duration));
    }

    /// <summary>Ease out with an overshoot ("back"), from 0.6 to 1.</summary>
    public static float Scale(float t)
    {
        const float s = 1.7f;
        float u = t - 1;
        float back = 1 + (s + 1) * u * u * u + s * u * u;
        return 0.6f + 0.4f * back;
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

/// <summary>The selection panel's own full-screen background: it covers the start panel and takes the clicks meant for it.</summary>
public sealed class PanelBackdrop : UiElement
{
    public PanelBackdrop()
    {
        Size = new System.Numerics.Vector2(Pelvrin.Platform.Input.Space.WorldWidth, Pelvrin.Platform.Input.Space.WorldHeight);
    }

    public override void Draw(ICanvas canvas)
    {
        var picture = TopicBackground.For(1);
        canvas.DrawImage(picture, new RectF(0, 0, picture.Width, picture.Height), ScreenRect, 0f, Color.White);
    }
}
