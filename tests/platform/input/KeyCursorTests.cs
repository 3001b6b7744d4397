/*
 * Plays keys, stick, trigger and mouse into a headless host and watches the key cursor together
 * with the carving tool it serves. Build makes a scene with one tool and runs a first frame. From
 * there input takes effect only when the host steps, so the tests set it, step, and then compare
 * the cursor, the tool and the engine's pointer state. The cursor's press reaches the tool as a
 * pointer press, which is why the tests check both sides.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Terrain;
using Pelvrin.Platform.Ui;

namespace Pelvrin.Tests.Platform.Input;

/// <summary>The key cursor: the carving tool's pointer for the arrow keys and a gamepad.</summary>
public class KeyCursorTests
{
    private static (HeadlessHost Host, CarvingTool Tool, KeyCursor Cursor) Build()
    {
        // Filled in by the scene callback, which has to have run before the tuple is returned.
        CarvingTool tool = null!;
        var host = EngineFixture.HostWithScene(scene => tool = scene.AddRoot(new GameObject("cam")).AddComponent(new CarvingTool()));
        host.Step();
        return (host, tool, host.Engine.Cursor);
    }

    /// <summary>
    /// In half a second the keys cover 350 px, which is 700 px a second, and a full stick covers
    /// 500 px. On a diagonal each axis gets 350 / √2 = 247.5 px.
    /// </summary>
    [Theory]
    // keys held for half a second        stick        trigger  moved by (px)     carving
    [InlineData("Right",                  0f, 0f,      0f,      350f, 0f,         false)]
    [InlineData("Up Left",                0f, 0f,      0f,      -247.5f, -247.5f, false)]   // diagonals at the same speed
    [InlineData("Down Space",             0f, 0f,      0f,      0f, 350f,         true)]
    [InlineData("PadX",                   0f, 0f,      0f,      0f, 0f,           true)]
    [InlineData("",                       1f, 0f,      0f,      500f, 0f,         false)]
    [InlineData("",                       0.1f, 0.1f,  0f,      0f, 0f,           false)]   // inside the dead zone
    [InlineData("",                       0f, -0.5f,   1f,      0f, -250f,        true)]    // the trigger carves
    [InlineData("Right Left",             0f, 0f,      0f,      0f, 0f,           false)]
    public void The_keys_and_the_stick_move_it_and_a_held_button_carves_along(string keys, float sx, float sy, float trigger, float dx, float dy, bool carving)
    {
        var (host, tool, cursor) = Build();
        var start = cursor.Position;
        var held = keys.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<Key>).ToArray();

        foreach (var k in held) host.KeyDown(k);
        // Rounded, since the division can land just below a whole number and a cast alone would
        // lose a frame.
        int frames = (int)MathF.Round(0.5f / HeadlessHost.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            host.Stick = new Vector2(sx, sy);
            host.Trigger = trigger;
            host.Step();
        }

        Assert.Equal(start.X + dx, cursor.Position.X, 3f);
        Assert.Equal(start.Y + dy, cursor.Position.Y, 3f);
        Assert.Equal(carving, tool.IsCarving);
        Assert.Equal(carving, cursor.Pressing);
        // Holding the button without moving must leave samples too, as the PadX case shows.
        Assert.Equal(carving, tool.SampleCount > 0);

        foreach (var k in held) host.KeyUp(k);
        host.Stick = Vector2.Zero;
        host.Trigger = 0;
        host.Step();
        Assert.False(tool.IsCarving);
    }

    [Fact]
    public void It_stays_at_the_screens_edge()
    {
        var (host, _, cursor) = Build();
        host.KeyDown(Key.Left);
        host.KeyDown(Key.Up);
        // Long enough to reach the corner from the middle at (540, 960): about 495 px a second on
        // each axis gives some 1485 px in 3 seconds.
        host.Advance(3f);
        Assert.Equal(Vector2.Zero, cursor.Position);
    }

    [Fact]
    public void A_panel_over_the_play_area_stops_it_and_ends_its_stroke()
    {
        var (host, tool, cursor) = Build();
        host.KeyDown(Key.Space);
        host.Step(3);
        Assert.True(tool.IsCarving);

        var dim = host.Engine.ActiveScene!.AddRoot(new GameObject("Dim"));
        dim.Transform.Position = new Vector3(5.4f, 9.6f, 0);
        // Centred on the screen and 30 units wide and high, so it covers the whole play area
        // wherever the cursor is.
        dim.AddComponent(new UiElement { Size = new Vector2(30, 30), Layer = DrawLayer.Popup });
        host.KeyDown(Key.Right);
        var at = cursor.Position;
        host.Advance(0.5f);

        Assert.False(cursor.Live);
        Assert.False(cursor.Pressing);
        Assert.False(tool.IsCarving);
        // Compared exactly: the cursor may not move even in the first frame after the panel
        // appears.
        Assert.Equal(at, cursor.Position);
    }

    [Fact]
    public void Disabling_the_tool_lets_the_cursor_go_and_releases_its_press()
    {
        var (host, tool, cursor) = Build();
        host.KeyDown(Key.Space);
        host.Step(2);
        // No mouse button was pressed here, so the held pointer comes from the cursor's own press.
        Assert.True(host.Engine.Input.PointerHeld);

        tool.Enabled = false;
        host.Step();

        Assert.False(cursor.Claimed);
        Assert.False(cursor.Pressing);
        Assert.False(host.Engine.Input.PointerHeld);
        host.KeyDown(Key.Right);
        host.Step(10);
        // With no tool claiming it, the cursor ignores the arrow key and stays in the middle of
        // the screen.
        Assert.Equal(new Vector2(540, 960), cursor.Position);
    }

    [Fact]
    public void The_real_pointer_hides_the_cursor_and_a_mouse_drag_is_not_pressed_over()
    {
        var (host, tool, cursor) = Build();
        host.KeyDown(Key.Right);
        host.Step(2);
        Assert.True(cursor.Shown);
        // Let go first, so that a held arrow key does not compete with the mouse over showing the
        // cursor.
        host.KeyUp(Key.Right);

        host.PointerDown(100, 100);
        host.KeyDown(Key.Space);
        host.Step();

        Assert.False(cursor.Shown);
        Assert.False(cursor.Pressing);
        // The mouse drag does the carving here, since the cursor adds no press of its own for
        // Space.
        Assert.True(tool.IsCarving);
    }
}
