using System.Numerics;
using System.Text.Json;
using Pelvrin.Tests.Platform;

namespace Pelvrin.Tests.Desktop;

/// <summary>Real input to the real window on a private virtual screen: mouse clicks of no length.</summary>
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

    private static void WaitForSound(TempFolder data, int want, GameWindow game)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (StoredInt(data, "Sound") != want)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) Assert.Fail($"Sound stayed {StoredInt(data, "Sound")}, not {want}, after a click.\n{game.Report()}");
            Thread.Sleep(50);
        }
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
