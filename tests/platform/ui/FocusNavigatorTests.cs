using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Ui;

namespace Pelvrin.Tests.Platform.Ui;

/// <summary>
/// A screen of buttons (world units, 1 = 100 px): a row A B C at y 12, D below B at y 9 (the screen's first
/// choice), E at y 6 covered by a panel's dim, F off the screen, G a back button in a corner, and H a back
/// button deeper in the tree.
/// </summary>
public class FocusNavigatorTests
{
    private static (HeadlessHost Host, Dictionary<string, Button> Buttons) Build()
    {
        var buttons = new Dictionary<string, Button>();
        var host = EngineFixture.HostWithScene(scene =>
        {
            Button Add(string name, float x, float y, GameObject? parent = null, float w = 2, float h = 1)
            {
                var go = new GameObject(name, parent);
                if (parent == null) scene.AddRoot(go);
                go.Transform.Position = new Vector3(x, y, 0);
                var b = go.AddComponent(new Button { Size = new Vector2(w, h) });
                b.AddListener(() => { });
                return buttons[name] = b;
            }
            Add("A", 2.4f, 12);
            Add("B", 5.4f, 12);
            Add("C", 8.4f, 12);
            Add("D", 5.4f, 9).DefaultFocus = true;
            Add("E", 5.4f, 6);
            Add("F", 15f, 9);
            Add("G", 1.4f, 18.5f).IsBack = true;
            var screen = scene.AddRoot(new GameObject("Screen"));
            var inner = new GameObject("Inner", screen);
            Add("H", 9.4f, 18.5f, inner).IsBack = true;
            // A dim over E only, on the popup layer, like a panel's.
            var dim = scene.AddRoot(new GameObject("Dim"));
            dim.Transform.Position = new Vector3(5.4f, 6, 0);
            dim.AddComponent(new UiElement { Size = new Vector2(4, 2), Layer = DrawLayer.Popup });
        });
        host.Step();
        return (host, buttons);
    }

    [Theory]
    [InlineData("Down", "D")]                 // the first key shows the screen's first choice
    [InlineData("Enter", "D")]                // so does Enter, without pressing it
    [InlineData("Down Up", "B")]
    [InlineData("Down Up Left", "A")]
    [InlineData("Down Up Left Left", "A")]    // no wrap at the edge
    [InlineData("Down Down", "D")]            // E is covered, F is off the screen: nothing further down
    [InlineData("Down Right", "C")]           // up to half-way sideways still counts
    [InlineData("Down Up Right Right", "C")]  // H is further sideways than that way
    [InlineData("Down Up Left Up", "G")]      // the back buttons are buttons too
    [InlineData("Down PadUp", "B")]           // the d-pad walks like the arrows
    [InlineData("Down Tab", "G")]             // reading order: G H, then A B C, then D; round from the end
    [InlineData("Down Tab Tab Tab", "A")]
    [InlineData("Down Shift+Tab", "C")]
    [InlineData("Down PadLeftShoulder", "C")]
    [InlineData("Down PadRightShoulder PadRightShoulder", "H")]
    public void Keys_move_the_focus_between_the_reachable_buttons(string keys, string focused)
    {
        var (host, buttons) = Build();

        foreach (var key in keys.Split(' ')) Press(host, key);

        Assert.Equal(focused, host.Engine.Ui.Focus.Focused?.GameObject.Name);
        Assert.True(host.Engine.Ui.Focus.RingShown);
        Assert.All(buttons.Values, b => Assert.Equal(0, b.ClickCount));
    }

    [Theory]
    [InlineData("Down Enter", "D")]
    [InlineData("Down Up PadA", "B")]
    [InlineData("Back", "H")]                 // the deepest back button, without any focus
    [InlineData("PadB", "H")]
    public void Enter_and_A_press_the_focused_button_and_Back_and_B_the_back_button(string keys, string pressed)
    {
        var (host, buttons) = Build();

        foreach (var key in keys.Split(' ')) Press(host, key);

        foreach (var (name, b) in buttons) Assert.True((name == pressed ? 1 : 0) == b.ClickCount, $"{name} clicked {b.ClickCount} times.");
    }

    [Fact]
    public void A_focused_button_that_goes_away_loses_the_focus_and_a_pointer_press_hides_the_ring()
    {
        var (host, buttons) = Build();
        Press(host, "Down");
        buttons["D"].GameObject.SetActive(false);
        host.Step();
        Assert.Null(host.Engine.Ui.Focus.Focused);

        Press(host, "Down");
        Assert.NotNull(host.Engine.Ui.Focus.Focused);
        host.Tap("A");
        Assert.False(host.Engine.Ui.Focus.RingShown);
        // The next key shows the ring again where the focus was, and presses nothing.
        Press(host, "Enter");
        Assert.True(host.Engine.Ui.Focus.RingShown);
        Assert.Equal(1, buttons["A"].ClickCount);
    }

    private static void Press(HeadlessHost host, string key)
    {
        if (key.StartsWith("Shift+", StringComparison.Ordinal))
        {
            host.KeyDown(Key.Shift);
            host.PressKey(Enum.Parse<Key>(key[6..]));
            host.KeyUp(Key.Shift);
            host.Step();
            return;
        }
        host.PressKey(Enum.Parse<Key>(key));
    }
}
