using System.Numerics;
using System.Text.Json;
using Pelvrin.Tests.Platform;

namespace Pelvrin.Tests.Desktop;

/// <summary>Real input to the real window on a private virtual screen: mouse clicks of no length, keys alone.</summary>
public sealed class WindowInputTests
{
    /// <summary>The start panel's sound switch in design pixels (its place is checked against the scene in <c>StartPanelPlacesTests</c>).</summary>
    public static readonly Vector2 SoundToggle = new(410, 1496);

    [SkippableFact]
    public void A_click_with_no_hold_toggles_the_sound_once_per_click()
    {
        VirtualScreen.Require();
        using var screen = VirtualScreen.Start();
        using var data = new TempFolder();
        using var game = GameWindow.Start(screen, data.Path);
        game.WaitForLog("Scene '1.StartGame' loaded.");
        game.WaitForLog("(game scene) drawn");

        // Press and release reach the window within microseconds of each other, between two of its polls.
        game.Click(SoundToggle);
        WaitForSound(data, 0, game);
        game.Click(SoundToggle);
        WaitForSound(data, 1, game);
        game.Click(SoundToggle);
        WaitForSound(data, 0, game);

        Assert.Equal(0, game.Quit());
        Assert.Equal(0, StoredInt(data, "Sound"));
    }

    [SkippableFact]
    public void The_game_is_played_from_the_start_panel_to_a_won_level_with_keys_alone()
    {
        VirtualScreen.Require();
        using var screen = VirtualScreen.Start();
        using var data = new TempFolder();
        using var game = GameWindow.Start(screen, data.Path);
        game.WaitForLog("(game scene) drawn");

        // Start panel, map pager, level grid: on each, Enter shows the focus on the first choice and Enter presses it.
        game.Key("Return", "Return", "Return", "Return", "Return", "Return");
        WaitForStored(data, "currentLevel", 1, game);
        Assert.Equal("map1", StoredText(data, "nametopic"));

        // map1/01 wants a cut straight down through the middle of the cake: the cursor goes to the top of the
        // screen (it stops at the edge), then Space held carves all the way down. The holds are long enough for a
        // machine under load, where frames are slow and the cursor moves on game time.
        Thread.Sleep(500);
        game.Hold(TimeSpan.FromSeconds(6), "Up");
        game.KeyDown("space");
        game.Hold(TimeSpan.FromSeconds(10), "Down");
        game.KeyUp("space");
        WaitForStored(data, "map1", 2, game);

        // The win card: Enter shows the focus on Next, Enter goes on to the next level.
        Thread.Sleep(1500);
        game.Key("Return", "Return");
        WaitForStored(data, "currentLevel", 2, game);
        Assert.Equal(0, game.Quit());
    }

    private static void WaitForSound(TempFolder data, int want, GameWindow game) => WaitForStored(data, "Sound", want, game);

    internal static void WaitForStored(TempFolder data, string key, int want, GameWindow game)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (StoredInt(data, key) != want)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
            {
                int? now = StoredInt(data, key);
                game.Quit();
                Assert.Fail($"{key} stayed {now}, not {want}.\n{game.Report()}");
            }
            Thread.Sleep(50);
        }
    }

    private static string? StoredText(TempFolder data, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(data.File("settings.json")));
        return doc.RootElement.GetProperty("text").TryGetProperty(key, out var v) ? v.GetString() : null;
    }

    internal static int? StoredInt(TempFolder data, string key)
    {
        string file = data.File("settings.json");
        if (!File.Exists(file)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            return doc.RootElement.GetProperty("int").TryGetProperty(key, out var v) ? v.GetInt32() : null;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            // Caught between the write and the rename: read again later.
            return null;
        }
    }
}
