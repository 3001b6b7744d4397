/*
 * Starts the real game on a virtual screen and checks fullscreen, saved window placement and the
 * pause on lost focus. Each test makes its own screen and data folder, waits until the log says
 * the game scene is drawn, and only then sends keys, measures the window or moves the focus.
 * Results are read from the log, the window's size and the JSON files in the data folder. The
 * fullscreen test runs the game twice on one data folder, so the second run starts from what the
 * first one left.
 */
using System.Text.Json;
using Pelvrin.Tests.Platform;

namespace Pelvrin.Tests.Desktop;

/// <summary>The window's desktop manners, with real keys on a private virtual screen (1280 × 1024).</summary>
public sealed class WindowConventionTests
{
    private static JsonElement Placement(TempFolder data)
    {
        // The document is disposed on return, and Clone gives an element that outlives it.
        using var doc = JsonDocument.Parse(File.ReadAllText(data.File("window.json")));
        return doc.RootElement.Clone();
    }

    [SkippableFact]
    public void F11_and_Alt_Enter_toggle_fullscreen_and_the_next_start_comes_back_as_it_was_left()
    {
        VirtualScreen.Require();
        using var screen = VirtualScreen.Start();
        using var data = new TempFolder();

        using (var first = GameWindow.Start(screen, data.Path))
        {
            first.WaitForLog("(game scene) drawn");
            Assert.Equal((540, 960), first.Size());
            first.Key("F11");
            first.WaitForLog("Fullscreen on.");
            first.WaitForSize(VirtualScreen.Width, VirtualScreen.Height);
            Assert.Equal(0, first.Quit());
        }
        Assert.True(Placement(data).GetProperty("fullscreen").GetBoolean());
        // The file keeps the windowed width, not the 1280 of the screen, so that leaving
        // fullscreen in the next run can bring back 540 × 960.
        Assert.Equal(540, Placement(data).GetProperty("width").GetInt32());

        using (var second = GameWindow.Start(screen, data.Path))
        {
            second.WaitForLog("Window restored: 540 × 960");
            Assert.Contains(", fullscreen.", second.Log);
            second.WaitForLog("(game scene) drawn");
            Assert.Equal((VirtualScreen.Width, VirtualScreen.Height), second.Size());
            // Alt+Enter leaves fullscreen, and its Enter does not also press the focused button (the sound switch).
            second.Key("Return", "Down", "Down", "Down");
            second.Key("alt+Return");
            second.WaitForLog("Fullscreen off.");
            second.WaitForSize(540, 960);
            // Gives a stray Enter time to reach the settings file; checked at once, the stored 1
            // could merely be not yet overwritten.
            Thread.Sleep(500);
            Assert.Equal(1, WindowInputTests.StoredInt(data, "Sound"));
            // This Enter turns the sound from 1 to 0, which proves the focus was on the switch all
            // along and gives the check above its meaning.
            second.Key("Return");
            WindowInputTests.WaitForStored(data, "Sound", 0, second);
            Assert.Equal(0, second.Quit());
        }
        Assert.False(Placement(data).GetProperty("fullscreen").GetBoolean());
    }

    [SkippableFact]
    public void A_window_saved_off_every_monitor_opens_on_one()
    {
        VirtualScreen.Require();
        using var screen = VirtualScreen.Start();
        using var data = new TempFolder();
        // Must be written before the game starts. The position is off the 1280 × 1024 screen on
        // both axes, and the height is larger than the screen while the width fits.
        File.WriteAllText(data.File("window.json"), """{ "x": 5000, "y": -3000, "width": 700, "height": 2000, "fullscreen": false }""");

        using var game = GameWindow.Start(screen, data.Path);
        game.WaitForLog("moved onto a connected monitor");
        game.WaitForLog("(game scene) drawn");

        var (x, y, w, h) = game.Geometry();
        // The width that fits is kept and the height is cut from 2000 to 1024. That leaves 0 to
        // 580 for x and only 0 for y.
        Assert.Equal((700, VirtualScreen.Height), (w, h));
        Assert.InRange(x, 0, VirtualScreen.Width - w);
        Assert.InRange(y, 0, VirtualScreen.Height - h);
        Assert.Equal(0, game.Quit());
    }

    [SkippableFact]
    public void Losing_the_focus_pauses_the_game_and_the_ads_and_getting_it_back_resumes_them()
    {
        VirtualScreen.Require();
        using var screen = VirtualScreen.Start();
        using var data = new TempFolder();
        using var game = GameWindow.Start(screen, data.Path);
        game.WaitForLog("(game scene) drawn");

        game.FocusElsewhere();
        // Each wait hands its result to the next as the starting point, so the pause and resume
        // lines are matched in order.
        int paused = game.WaitForLog("Paused: the window lost focus.");
        game.WaitForLog("OnApplicationPause = True", paused);
        game.FocusGame();
        int resumed = game.WaitForLog("Resumed: the window has focus again.", paused);
        game.WaitForLog("OnApplicationPause = False", resumed);

        Assert.Equal(0, game.Quit());
    }
}
