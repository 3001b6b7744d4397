using System.Numerics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;

namespace Pelvrin.Platform.Ui;

/// <summary>
/// A one-line text box. A click puts the caret in it and typing edits it (Backspace, Delete, the arrows, Home and
/// End move and delete as usual); Enter or a click elsewhere keeps the text, Escape puts back what was there. While it
/// edits, the keys are its own: the focus navigator stands down and <see cref="UiSystem.KeysToText"/> tells the
/// screen's shortcuts to leave the frame's keys alone.
/// </summary>
public class TextField : UiElement, IPointerHandler
{
    private string _before = "";
    private float _scroll;

    public TextField() => Color = Color.Hex(0x1E1F24);

    public string Text { get; set; } = "";
    public int MaxLength { get; set; } = 160;
    public float FontSize { get; set; } = 32f;
    /// <summary>Shown faintly while the field is empty.</summary>
    public string Placeholder { get; set; } = "";
    /// <summary>Which typed characters the field takes (all printable ones when null).</summary>
    public Func<char, bool>? Accepts { get; set; }
    public Color TextColor { get; set; } = Color.Hex(0xECEDEF);
    public Color PlaceholderColor { get; set; } = Color.Hex(0x8A8D96);
    public Color Border { get; set; } = Color.Hex(0x44464F);
    public Color EditingBorder { get; set; } = Color.Hex(0xF2A65A);
    public float Padding { get; set; } = 16f;

    /// <summary>Where the caret is, in characters from the start.</summary>
    public int Caret { get; private set; }
    public bool Editing { get; private set; }

    /// <summary>Raised with the text when an edit ends with it kept (Enter or a click elsewhere), changed or not.</summary>
    public event Action<string>? Committed;

    public void BeginEdit()
    {
        if (Editing) return;
        var ui = Engine.Ui;
        if (ui.TextEditing is { } other && other != this) other.EndEdit(keep: true);
        _before = Text;
        Caret = Text.Length;
        Editing = true;
        ui.TextEditing = this;
    }

    /// <summary>Ends an edit: keeps the text (raising <see cref="Committed"/>) or puts back what was there.</summary>
    public void EndEdit(bool keep)
    {
        if (!Editing) return;
        Editing = false;
        if (IsAlive && Engine.Ui.TextEditing == this) Engine.Ui.TextEditing = null;
        if (!keep)
        {
            Text = _before;
            return;
        }
        Committed?.Invoke(Text);
    }

    void IPointerHandler.OnPointerDown(Vector2 pixels) => BeginEdit();

    protected override void OnDisable() => EndEdit(keep: true);

    protected internal override void Update()
    {
        if (!Editing) return;
        var input = Engine.Input;
        // A press anywhere else ends the edit, keeping the text, as desktop fields do.
        if (input.PointerPressed && !ScreenRect.Contains(input.PointerPixels))
        {
            EndEdit(keep: true);
            return;
        }
        foreach (char c in input.TypedText)
        {
            if (char.IsControl(c) || Text.Length >= MaxLength || Accepts is { } accepts && !accepts(c)) continue;
            Text = Text.Insert(Caret, c.ToString());
            Caret++;
        }
        if (input.GetKeyDown(Key.Back) && Caret > 0)
        {
            Text = Text.Remove(Caret - 1, 1);
            Caret--;
        }
        if (input.GetKeyDown(Key.Delete) && Caret < Text.Length) Text = Text.Remove(Caret, 1);
        if (input.GetKeyDown(Key.Left)) Caret = Math.Max(0, Caret - 1);
        if (input.GetKeyDown(Key.Right)) Caret = Math.Min(Text.Length, Caret + 1);
        if (input.GetKeyDown(Key.Home)) Caret = 0;
        if (input.GetKeyDown(Key.End)) Caret = Text.Length;
        if (input.GetKeyDown(Key.Enter)) EndEdit(keep: true);
        else if (input.GetKeyDown(Key.Escape)) EndEdit(keep: false);
    }

    public override void Draw(ICanvas canvas)
    {
        var r = ScreenRect;
        canvas.FillRoundedRect(r, 10, Editing ? EditingBorder : Border);
        var inner = new RectF(r.X + 3, r.Y + 3, r.Width - 6, r.Height - 6);
        canvas.FillRoundedRect(inner, 8, Color);
        var box = new RectF(inner.X + Padding, inner.Y, inner.Width - 2 * Padding, inner.Height);
        float y = box.Y + (box.Height - FontSize) / 2;
        canvas.PushClip(box);
        try
        {
            if (Text.Length == 0 && !Editing)
            {
                canvas.DrawText(Placeholder, new Vector2(box.X, y), FontSize, PlaceholderColor);
                return;
            }
            float caretX = canvas.MeasureText(Text[..Math.Min(Caret, Text.Length)], FontSize).X;
            // Keep the caret in sight: the text slides left as the caret nears the right end.
            if (!Editing) _scroll = 0;
            else if (caretX - _scroll > box.Width - 4) _scroll = caretX - box.Width + 4;
            else if (caretX < _scroll) _scroll = caretX;
            canvas.DrawText(Text, new Vector2(box.X - _scroll, y), FontSize, TextColor);
            if (Editing && (int)(Engine.Time.Time * 2) % 2 == 0)
                canvas.FillRect(new RectF(box.X - _scroll + caretX, y - 2, 3, FontSize + 4), EditingBorder);
        }
        finally { canvas.PopClip(); }
    }
}
