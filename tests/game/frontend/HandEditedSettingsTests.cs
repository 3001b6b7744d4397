using Pelvrin.Platform;
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Files;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Storage;
using Pelvrin.Tests.Platform;

namespace Pelvrin.Tests.Game.Frontend;

/// <summary>A settings file edited by hand: values of the wrong type read as their defaults and the game plays on.</summary>
[Collection("game")]
public class HandEditedSettingsTests
{
    /// <summary>File text, then the hint balance and "map1" progress the game reads.</summary>
    [Theory]
    [InlineData("{\"int\":{\"FreeHint\":1},\"text\":{\"Hint\":\"12\",\"map1\":\"lots\"}}", 0, 0)]
    [InlineData("{\"int\":{\"FreeHint\":1,\"Hint\":7},\"float\":{\"map1\":4.5}}", 7, 0)]
    [InlineData("{\"int\":{\"FreeHint\":1,\"Hint\":\"abc\"}}", 3, 0)] // unreadable: moved aside, a fresh start
    [InlineData("{\"int\":{\"FreeHint\":1,\"Hint\":-5,\"map1\":999}}", -5, 999)] // odd but typed values are kept
    public void Wrong_types_read_as_defaults_and_the_game_starts(string file, int hint, int map1)
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        File.WriteAllText(path, file);
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var store = FileSettings.Open(path, log);
        PelvrinGame.ResetStatics();
        GamePaths.Content = FixtureLevels.NewContentDir(dir.File("content"));
        var host = new HeadlessHost(new EngineServices { Settings = store, Log = log, Folders = new DataFolders(dir.File("data"), dir.File("cache")) });
        try
        {
            PelvrinGame.Install(host.Engine);
            host.Engine.LoadSceneNow(GameSceneInfo.BuildIndex);
            host.Step(5);
            Assert.Equal(hint, ControllerTopic1.Hint);
            Assert.Equal(map1, store.GetInt("map1"));
            host.Press("Canvas/Menus/BGStartGamePanel/Play");
            Assert.True(host.Find("Canvas/Menus/BGSelectPanel")!.ActiveSelf);
        }
        finally
        {
            host.Engine.Shutdown();
            GamePaths.Content = null!;
        }
    }
}
