using Pelvrin.Desktop;
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Tests.Platform;

namespace Pelvrin.Tests.Desktop;

public sealed class WindowPlacementTests
{
    // Two monitors side by side: 1920 × 1080 at the origin, 1280 × 1024 to its right.
    private static readonly MonitorArea[] Monitors = { new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024) };

    [Theory]
    // saved x, y, w, h                  placed x, y, w, h
    [InlineData(100, 50, 540, 960,       100, 50, 540, 960)]     // fits: kept as it was
    [InlineData(2000, 40, 540, 960,      2000, 40, 540, 960)]    // on the second monitor
    [InlineData(1500, 40, 540, 960,      1380, 40, 540, 960)]    // centre on the first: pulled back inside it
    [InlineData(1700, 40, 540, 960,      1920, 40, 540, 960)]    // centre on the second: moved wholly onto it
    [InlineData(3000, 40, 540, 960,      2660, 40, 540, 960)]    // over the second's right edge
    [InlineData(5000, 3000, 540, 960,    1380, 120, 540, 960)]   // on no monitor: the one it overlaps most, else the first
    [InlineData(-800, -900, 540, 960,    0, 0, 540, 960)]
    [InlineData(2100, 100, 540, 1400,    2100, 0, 540, 1024)]    // taller than its monitor: shrunk to it
    [InlineData(10, 10, 50, 60,          10, 10, 180, 320)]      // smaller than the window allows
    public void A_saved_window_is_placed_wholly_on_a_connected_monitor(int x, int y, int w, int h, int px, int py, int pw, int ph)
    {
        var placed = new WindowPlacement(x, y, w, h, Fullscreen: true).ClampOnto(Monitors);

        Assert.Equal(new WindowPlacement(px, py, pw, ph, true), placed);
    }

    [Fact]
    public void No_monitor_information_leaves_the_placement_as_saved()
    {
        var saved = new WindowPlacement(5, 6, 700, 800, false);
        Assert.Equal(saved, saved.ClampOnto([]));
    }

    [Fact]
    public void A_placement_is_saved_and_loaded_back_and_a_spoilt_file_is_said_and_ignored()
    {
        using var temp = new TempFolder();
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var placement = new WindowPlacement(30, 40, 600, 900, true);

        Assert.Null(WindowPlacement.Load(temp.Path, log));
        Assert.True(placement.TrySave(temp.Path));
        Assert.Equal(placement, WindowPlacement.Load(temp.Path, log));
        Assert.Empty(sink.Lines);
        Assert.False(File.Exists(temp.File("window.json.tmp")));

        foreach (var spoilt in new[] { "{ not json", """{ "x": 1, "y": 2 }""", """{ "x": 1, "y": 2, "width": 0, "height": 5 }""", "" })
        {
            File.WriteAllText(temp.File("window.json"), spoilt);
            Assert.Null(WindowPlacement.Load(temp.Path, log));
        }
        Assert.Equal(4, sink.Lines.Count);
        Assert.All(sink.Lines, l => Assert.Contains("default place", l.Line));
    }

    [Fact]
    public void Saving_into_a_missing_folder_fails_quietly()
    {
        using var temp = new TempFolder();
        Assert.False(new WindowPlacement(0, 0, 540, 960, false).TrySave(temp.File("no", "such", "folder")));
    }
}
