using System.Numerics;
using Pelvrin.Platform.Drawing;

namespace Pelvrin.Platform.Ui;

/// <summary>A pressable control: normal, pressed and disabled looks; click handlers run on release inside it.</summary>
public class Button : UiElement, IPointerHandler
{
    private readonly List<Action> _onClick = new();
    private bool _pressed;

    public bool Interactable { get; set; } = true;
    /// <summary>The screen's way back (Back, Close, Cancel): Backspace and a gamepad's B press it.</summary>
    public bool IsBack { get; set; }
    /// <summary>Where the keyboard focus goes first on its screen (Play, Next, the level to play).</summary>
    public bool DefaultFocus { get; set; }
    public Color NormalColor { get; set; } = Color.Hex(0xF2A65A);
    public Color PressedColor { get; set; } = Color.Hex(0xD9823B);
    public Color DisabledColor { get; set; } = Color.Hex(0xB8B0A8);
    public float CornerRadius { get; set; } = 24f;

    public bool IsPressed => _pressed;
    public int ClickCount { get; private set; }

    public void AddListener(Action handler) => _onClick.Add(handler);
    public void RemoveAllListeners() => _onClick.Clear();

    /// <summary>Runs the click handlers as a release would (no input involved).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        ClickCount++;
        foreach (var h in _onClick.ToArray())
        {
            try { h(); }
            catch (Exception e) { Engine.Log.Error($"Button '{GameObject.Name}' handler failed: {e}"); }
        }
        GameObject.Engine?.Ui.RaiseButtonClicked();
    }

    void IPointerHandler.OnPointerDown(Vector2 pixels) => _pressed = Interactable;

    void IPointerHandler.OnPointerUp(Vector2 pixels, bool inside)
    {
        bool was = _pressed;
        _pressed = false;
        if (was && inside) Click();
    }

    protected override void OnDisable() => _pressed = false;

    public Color CurrentColor => !Interactable ? DisabledColor : _pressed ? PressedColor : NormalColor;

    public override void Draw(ICanvas canvas)
    {
        var r = ScreenRect;
        if (_pressed) r = RectF.FromCenter(r.Center, new Vector2(r.Width, r.Height) * 0.95f);
        canvas.FillRoundedRect(r, CornerRadius, CurrentColor);
    }
}

/// <summary>
/// A text label centred on its object. A text too wide for it is set smaller, down to <see cref="MinFontSize"/>, or
/// broken into up to <see cref="MaxLines"/> lines first. Its font follows the object's scale.
/// </summary>
public class Label : UiElement, IDrawsText
{
    /// <summary>The smallest share of its size a label's font shrinks to unless told otherwise.</summary>
    public const float DefaultMinScale = 0.72f;

    private TextLayout? _layout;
    private (string Text, float Size, float Min, int Lines, float W, float H, float Pad, ICanvas? Canvas) _layoutKey;

    public Label()
    {
        RaycastTarget = false;
        Color = Color.Hex(0x4A2C1A);
    }

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48f;
    /// <summary>The smallest size the text shrinks to; by default <see cref="DefaultMinScale"/> of its size.</summary>
    public float? MinFontSize { get; set; }
    public int MaxLines { get; set; } = 1;
    /// <summary>Room kept free at the left and right ends (design pixels), as inside a rounded button.</summary>
    public float Padding { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>The box the text is set in: the label's rect less its padding.</summary>
    public RectF TextBox
    {
        get
        {
            var r = ScreenRect;
            float pad = MathF.Min(Padding * Transform.LossyScale.X, r.Width / 2);
            return new RectF(r.X + pad, r.Y, r.Width - 2 * pad, r.Height);
        }
    }

    /// <summary>How the text is set now (cached until the text, the size or the box changes).</summary>
    public TextLayout Layout(ICanvas canvas)
    {
        if (string.IsNullOrEmpty(Text)) return TextLayout.Empty;
        var box = TextBox;
        float scale = Transform.LossyScale.X;
        float size = FontSize * scale, min = (MinFontSize ?? FontSize * DefaultMinScale) * scale;
        var key = (Text, size, min, MaxLines, box.Width, box.Height, Padding, (ICanvas?)canvas);
        if (_layout == null || key != _layoutKey)
        {
            _layout = TextFit.Fit(canvas, Text, box.Width, box.Height, size, min, MaxLines);
            _layoutKey = key;
        }
        return _layout;
    }

    public IEnumerable<TextBlock> TextBlocks(ICanvas canvas)
    {
        if (!string.IsNullOrEmpty(Text)) yield return new TextBlock(GameObject.Name, Text, TextBox, Layout(canvas));
    }

    public override void Draw(ICanvas canvas)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var layout = Layout(canvas);
        foreach (var (line, at) in TextFit.Place(canvas, layout, TextBox, Align))
            canvas.DrawText(line, at, layout.FontSize, Color);
    }
}
