using System.Numerics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Ui;

// The folder is "system"; the namespace avoids the name System, which would hide the framework's inside Pelvrin.Platform.
namespace Pelvrin.Platform.Shell;

/// <summary>
/// The look of the stand-ins' own windows (store, share, social): a card over a dimmed screen with a heading, a few
/// lines and a row of buttons, on a persistent root object above every panel of the game. Any button closes it.
/// </summary>
public static class StandInDialog
{
    public static readonly Color Ink = Color.Hex(0x2E2A33);
    public static readonly Color Confirm = Color.Hex(0x3C9A5F);
    public static readonly Color Quiet = Color.Hex(0xC9C2BA);

    /// <summary>One line of the card: its object name, text, size and colour.</summary>
    public readonly record struct Line(string Name, string Text, float FontSize = 48, Color? Color = null);

    /// <summary>
    /// One button: its object's name (its English text, so paths stay the same in every language), colour, what it
    /// does before the dialog closes, and the text shown when it differs from the name.
    /// </summary>
    public readonly record struct Choice(string Name, Color Color, Action OnPress, string? Text = null);

    /// <summary>Shows the dialog at once; its buttons sit at "<paramref name="name"/>/Card/&lt;text&gt;".</summary>
    public static GameObject Show(Engine engine, string name, string heading, IReadOnlyList<Line> lines, IReadOnlyList<Choice> choices)
    {
        float height = 3.4f + lines.Count * 1.0f;
        var root = Node(name, null, Space.WorldWidth / 2, Space.WorldHeight / 2);
        Layered(root.AddComponent(new UiElement { Size = new Vector2(30, 30), Color = Color.Black.WithAlpha((byte)140) }));
        var card = Node("Card", root, 0, 0);
        Layered(card.AddComponent(new UiElement { Size = new Vector2(9f, height), Color = Color.Hex(0xF4F1EC) }));
        float y = height / 2 - 0.7f;
        Layered(Node("Heading", card, 0, y).AddComponent(new Label { Text = heading, FontSize = 40, Size = new Vector2(8.4f, 0.8f), Color = Color.Hex(0x6B6570) }));
        foreach (var line in lines)
        {
            y -= 1.0f;
            Layered(Node(line.Name, card, 0, y).AddComponent(new Label { Text = line.Text, FontSize = line.FontSize, Size = new Vector2(8.4f, 0.98f), MaxLines = 2, Color = line.Color ?? Ink }));
        }

        bool closed = false;
        float width = 8.4f / Math.Max(1, choices.Count);
        for (int i = 0; i < choices.Count; i++)
        {
            var choice = choices[i];
            float x = -4.2f + width * (i + 0.5f);
            var go = Node(choice.Name, card, x, -height / 2 + 0.9f);
            var b = Layered(go.AddComponent(new Button { Size = new Vector2(width - 0.3f, 1.1f), NormalColor = choice.Color, PressedColor = Color.Lerp(choice.Color, Color.Black, 0.15f) }));
            b.IsBack = choice.Name is "Cancel" or "Close";
            Layered(Node("Text", go, 0, 0).AddComponent(new Label { Text = choice.Text ?? choice.Name, FontSize = 46, Size = new Vector2(width - 0.3f, 1.1f), Padding = 20, Color = Ink }));
            b.AddListener(() =>
            {
                if (closed) return;
                closed = true;
                engine.Destroy(root);
                choice.OnPress();
            });
        }
        engine.Persistent.AddRoot(root);
        return root;
    }

    private static GameObject Node(string name, GameObject? parent, float x, float y)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        return go;
    }

    private static T Layered<T>(T r) where T : Renderer
    {
        r.Layer = DrawLayer.Popup;
        r.Order = 900;
        return r;
    }
}
