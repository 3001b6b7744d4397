using System.Numerics;
using Pelvrin.Platform.Drawing;

namespace Pelvrin.Platform.Ui;

/// <summary>A pressable control: normal, pressed and disabled looks; click handlers run on release inside it.</summary>
public class Button : UiElement, IPointerHandler
{
    private readonly List<Action> _onClick = new();
    private bool _pressed;

    public bool Interactable { get; set; } = true;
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

/// <summary>A text label centred on its object.</summary>
public class Label : UiElement
{
    public Label()
    {
        RaycastTarget = false;
        Color = Color.Hex(0x4A2C1A);
    }

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48f;
    public TextAlign Align { get; set; } = TextAlign.Center;

    public override void Draw(ICanvas canvas)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var rect = ScreenRect;
        var size = canvas.MeasureText(Text, FontSize);
        float x = Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.Right - size.X,
            _ => rect.Center.X - size.X / 2,
        };
        canvas.DrawText(Text, new Vector2(x, rect.Center.Y - size.Y / 2), FontSize, Color);
    }
}
