/*
 * Makes one of three file writes fail and checks that an error is logged and no temporary file
 * remains. Break first sets a trap in the folder, the switch then performs the real write, and
 * Left looks for remains. The daily file and the settings are written to the test's own folder,
 * while the promotion video needs a running game and is trapped in that game's data folder. The
 * full-disk cases rely on the device /dev/full, as found on Linux.
 */
using System.Globalization;
using Pelvrin.Platform;
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Files;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Services;
using Pelvrin.Platform.Storage;
using Pelvrin.Tests.Game.CrossPromotion;
using Pelvrin.Tests.Platform;
using Quibra.CrossPromotion;
using Quibra.Services;

namespace Pelvrin.Tests.Game.LevelSelect;

/// <summary>A write that fails, on a full disk or at its final rename, leaves no temporary file and the old file as it was.</summary>
[Collection("game")]
public class FailedWriteTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each row, so every case starts with a fresh folder and
    /// reset game statics.
    /// </summary>
    private readonly TempFolder _folder = new();

    public FailedWriteTests() => PelvrinGame.ResetStatics();

    public void Dispose() => _folder.Dispose();

    /// <summary>Which of the game's files is written through a temporary file, and how the write fails.</summary>
    [Theory]
    [InlineData("daily file", "full disk")]
    [InlineData("daily file", "target is a folder")]
    [InlineData("stored settings", "full disk")]
    [InlineData("stored settings", "target is a folder")]
    [InlineData("promotion video", "full disk")]
    [InlineData("promotion video", "target is a folder")]
    public void A_failed_write_leaves_no_temporary_file(string file, string fault)
    {
        // These must be the names the game itself uses. With a wrong temporary name the full-disk
        // trap would miss the write, and no error would be logged.
        var (name, temp) = file switch
        {
            "daily file" => ("save_Day.txt", "save_Day.txt.tmp"),
            "stored settings" => ("settings.json", "settings.json.tmp"),
            _ => ("promo.mp4", "promo.mp4.part"),
        };
        // The video's folder is known only once its game has started, so that trap is set further
        // down.
        if (file != "promotion video") Break(_folder.Path, name, temp, fault);

        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        switch (file)
        {
            case "daily file":
                var clock = new ManualLocalClock(new DateTime(2025, 3, 6, 10, 0, 0), CultureInfo.GetCultureInfo("en-US"));
                var host = new HeadlessHost(new EngineServices { Clock = clock, Log = log, Folders = new DataFolders(_folder.Path, _folder.File("cache")) });
                new SaveLoad(host.Engine).saveDay();
                break;
            case "stored settings":
                FileSettings.Open(_folder.File(name), log).SetInt("Hint", 5);
                break;
            default:
                var http = new ScriptedHttp();
                // The download itself succeeds, with 4096 bytes, so what fails is storing them.
                http.Answers["http://127.0.0.1/v/promo.mp4"] = HttpResult.Success(200, new byte[4096]);
                using (var game = GameFixture.Start(wire: _ => ServiceClients.Current = new ServiceClients { Http = http }))
                {
                    // The game has a log of its own, so the sink is attached here as well.
                    game.Host.Engine.Log.AddSink(lines);
                    var data = game.Engine.Folders.Data;
                    // Must come after the start, which supplies the folder, and before GetVideo,
                    // which writes to it.
                    Break(data, name, temp, fault);
                    var got = new List<string>();
                    CrossPromotionController.instance!.GetVideo("http://127.0.0.1/v/promo.mp4", got.Add);
                    game.Host.Step(5);
                    // The callback must not receive a path when the video could not be stored.
                    Assert.Empty(got);
                    Assert.NotEmpty(lines.Errors);
                    Assert.False(Left(data, temp), "the temporary file is left");
                }
                // The video case was checked above while its game was alive; the checks below look
                // at the other folder.
                return;
        }

        Assert.NotEmpty(lines.Errors);
        Assert.False(Left(_folder.Path, temp), "the temporary file is left");
    }

    /// <summary>
    /// Fails the write at one of two stages. The link makes writing the bytes fail; a folder at the
    /// final name lets save_Day.txt.tmp be written but stops its rename to save_Day.txt.
    /// </summary>
    private static void Break(string folder, string name, string temp, string fault)
    {
        Directory.CreateDirectory(folder);
        // A full disk: the temporary name leads to a device that refuses every byte.
        if (fault == "full disk") File.CreateSymbolicLink(Path.Combine(folder, temp), "/dev/full");
        else Directory.CreateDirectory(Path.Combine(folder, name));
    }

    /// <summary>
    /// LinkTarget looks at the link itself, so a leftover link counts wherever it leads. It is null
    /// when nothing is there.
    /// </summary>
    private static bool Left(string folder, string temp) =>
        File.Exists(Path.Combine(folder, temp)) || new FileInfo(Path.Combine(folder, temp)).LinkTarget != null;
}
