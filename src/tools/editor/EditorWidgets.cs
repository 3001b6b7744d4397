using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Ui;

namespace Pelvrin.Tools.Editor;

/// <summary>The editor's colours: a dark tool panel beside the bright level, with the game's caramel as its accent.</summary>
public static class EditorLook
{
    public static readonly Color Panel = Color.Hex(0x202227);
    public static readonly Color Section = Color.Hex(0x2A2D34);
    public static readonly Color Line = Color.Hex(0x3A3E47);
    public static readonly Color Text = Color.Hex(0xE8E9EC);
    public static readonly Color Dim = Color.Hex(0x9EA3AD);
    public static readonly Color Accent = Color.Hex(0xF2A65A);
    public static readonly Color AccentText = Color.Hex(0x2A1A10);
    public static readonly Color Button = Color.Hex(0x3A3E48);
    public static readonly Color ButtonHover = Color.Hex(0x4A4F5B);
    public static readonly Color Good = Color.Hex(0x74D67A);
    public static readonly Color Bad = Color.Hex(0xFF6B6B);
    public static readonly Color Warn = Color.Hex(0xF4C542);
    /// <summary>Selection and handles over the level.</summary>
    public static readonly Color Select = Color.Hex(0x38B6FF);

    public const float Body = 30, Small = 25, Heading = 34;
}

/// <summary>A flat button of the editor: a label on a rounded face, lit under the mouse, accented while on.</summary>
public sealed class FlatButton : Button
{
    public FlatButton()
    {
        NormalColor = EditorLook.Button;
        PressedColor = Color.Hex(0x2C2F36);
        DisabledColor = Color.Hex(0x2A2C31);
        CornerRadius = 10;
    }

    /// <summary>Shown pressed in (a chosen tab, a tool that is on).</summary>
    public bool On { get; set; }
    public Label? Caption { get; set; }

    public override void Draw(ICanvas canvas)
    {
        var r = ScreenRect;
        bool hover = Interactable && Engine.Input.HoverPixels is { } h && r.Contains(h);
        var face = !Interactable ? DisabledColor : On ? EditorLook.Accent : IsPressed ? PressedColor : hover ? EditorLook.ButtonHover : NormalColor;
        canvas.FillRoundedRect(r, CornerRadius, face);
        if (Caption != null) Caption.Color = !Interactable ? Color.Hex(0x62666F) : On ? EditorLook.AccentText : EditorLook.Text;
    }
}

/// <summary>A filled rounded rectangle behind a group of controls; it takes the pointer so nothing under it does.</summary>
public sealed class PanelBox : UiElement
{
    public float Round { get; set; } = 14;

    public override void Draw(ICanvas canvas)
    {
        if (Color.A > 0) canvas.FillRoundedRect(ScreenRect, Round, Color);
    }
}

/// <summary>Builders for the editor's panel, laid out in design pixels (x right, y down) like the picture it sits beside.</summary>
public static class EditorUi
{
    /// <summary>An object centred on a rectangle of design pixels, under a parent that sits at the world's origin.</summary>
    public static GameObject Node(string name, GameObject parent, RectF px)
    {
        var go = new GameObject(name, parent);
        var world = Space.PixelsToWorld(px.Center);
        go.Transform.Position = new Vector3(world, 0);
        return go;
    }

    public static Vector2 SizeOf(RectF px) => new(px.Width / Space.PixelsPerUnit, px.Height / Space.PixelsPerUnit);

    public static FlatButton Button(GameObject parent, string name, RectF px, string text, Action onClick, float font = EditorLook.Body)
    {
        var go = Node(name, parent, px);
        var b = go.AddComponent(new FlatButton { Size = SizeOf(px) });
        var label = new GameObject("Text", go);
        b.Caption = label.AddComponent(new Label { Text = text, FontSize = font, Size = SizeOf(px), Color = EditorLook.Text, Padding = 10, MinFontSize = font * 0.7f });
        b.AddListener(onClick);
        return b;
    }

    public static Label Text(GameObject parent, string name, RectF px, string text, float font = EditorLook.Body, Color? color = null, TextAlign align = TextAlign.Left, int lines = 1)
    {
        var go = Node(name, parent, px);
        return go.AddComponent(new Label
        {
            Text = text, FontSize = font, Size = SizeOf(px), Color = color ?? EditorLook.Text, Align = align, MaxLines = lines,
            MinFontSize = font * 0.75f,
        });
    }

    public static PanelBox Box(GameObject parent, string name, RectF px, Color color, float round = 14)
    {
        var go = Node(name, parent, px);
        return go.AddComponent(new PanelBox { Size = SizeOf(px), Color = color, Round = round });
    }

    /// <summary>Puts a subtree's UI on one layer (a dialog above the panel, the play panel above the game's cards).</summary>
    public static void OnLayer(GameObject root, int layer)
    {
        foreach (var r in root.GetComponentsInChildren<Renderer>(includeInactive: true)) r.Layer = layer;
    }
}
