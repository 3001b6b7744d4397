using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Terrain;
using Pelvrin.Platform.Ui;

namespace Pelvrin.Tests.Platform.Ui;

/// <summary>A press and its release that arrive in the same frame: a quick click or a touchpad tap.</summary>
public class QuickClickTests
{
    // A 2 × 2 unit button around (5.4, 9.6) = pixels (540, 960), and the carving tool on a camera.
    private static (HeadlessHost Host, Button Button, CarvingTool Tool) Build()
    {
        Button button = null!;
        CarvingTool tool = null!;
        var host = EngineFixture.HostWithScene(scene =>
        {
            tool = scene.AddRoot(new GameObject("cam")).AddComponent(new CarvingTool());
            var go = scene.AddRoot(new GameObject("Button"));
            go.Transform.Position = new Vector3(5.4f, 9.6f, 0);
            button = go.AddComponent(new Button { Size = new Vector2(2, 2) });
        });
        host.Step();
        return (host, button, tool);
    }

    [Theory]
    // press and release at (pixels)        clicks  carve samples
    [InlineData(540f, 960f, 540f, 960f,     1,      0)]   // on the button: one click, no carving under it
    [InlineData(520f, 940f, 560f, 980f,     1,      0)]   // moved a little inside it
    [InlineData(540f, 960f, 700f, 960f,     0,      0)]   // released off the button: no click
    [InlineData(200f, 400f, 200f, 400f,     0,      2)]   // on the cake: a carved dot (press and release samples)
    public void A_press_and_release_in_one_frame_act_as_a_click_there(float x0, float y0, float x1, float y1, int clicks, int samples)
    {
        var (host, button, tool) = Build();

        host.PointerDown(x0, y0);
        host.PointerUp(x1, y1);
        host.Step();

        Assert.Equal(clicks, button.ClickCount);
        Assert.Equal(samples, tool.SampleCount);
        Assert.False(button.IsPressed);
        Assert.False(host.Engine.Input.PointerHeld);
        Assert.False(tool.IsCarving);
        // Seen once: the frames after it add nothing.
        host.Step(3);
        Assert.Equal(clicks, button.ClickCount);
        Assert.Equal(samples, tool.SampleCount);
    }

    [Fact]
    public void Taps_in_successive_frames_are_each_a_click_and_the_host_can_tap_by_path()
    {
        var (host, button, _) = Build();

        for (int i = 0; i < 5; i++) host.Tap("Button");

        Assert.Equal(5, button.ClickCount);
        // The tap's own frame keeps it from the play area; the next frame is free again.
        Assert.True(host.Engine.Input.PointerCapturedByUi);
        host.Step();
        Assert.False(host.Engine.Input.PointerCapturedByUi);
    }
}
