/*
 * Checks that the video download keeps away from the names of the game's own files in the data
 * folder, where videos are cached too. Each link has a successful answer scripted, so a refusal
 * must come from the name and not from a failed download. The second test checks the name rule in
 * DataFolders directly.
 */
using Pelvrin.Platform.Files;
using Pelvrin.Platform.Services;
using Quibra.CrossPromotion;
using Quibra.Services;

namespace Pelvrin.Tests.Game.CrossPromotion;

/// <summary>A promotion video never takes, nor hands out, the name of one of the game's own files.</summary>
[Collection("game")]
public class VideoNameTests : IDisposable
{
    private readonly ScriptedHttp _http = new();
    private readonly GameFixture _game;

    public VideoNameTests()
    {
        _game = GameFixture.Start(wire: _ => ServiceClients.Current = new ServiceClients { Http = _http });
        _http.Requests.Clear();
    }

    public void Dispose() => _game.Dispose();

    private string Data => _game.Engine.Folders.Data;

    /// <summary>
    /// The flag tells whether a file of that name already exists. Both cases matter: an existing
    /// file must not be handed out as a cached video, and an absent one must not be created.
    /// </summary>
    [Theory]
    [InlineData("store-account.json", false)]
    [InlineData("settings.json", false)]
    [InlineData("settings.json", true)]
    [InlineData("Settings.JSON", false)]
    [InlineData("settings.json.tmp", false)]
    [InlineData("save_Day.txt", false)]
    [InlineData("pelvrin.log", true)]
    [InlineData("window.json", false)]
    [InlineData("push-inbox", false)]
    [InlineData(".hidden", false)]
    public void A_link_ending_in_a_name_of_the_games_own_files_is_refused(string name, bool present)
    {
        string url = "http://127.0.0.1/videos/" + name;
        // What a forged download would plant: an account that owns ad removal.
        _http.Answers[url] = HttpResult.Success(200, "{\"int\":{\"owned/removeads\":1}}"u8.ToArray());
        string path = Path.Combine(Data, name);
        Directory.CreateDirectory(Data);
        if (present) File.WriteAllText(path, "the game's own");
        // Null when there is no file, so the comparison below covers both "unchanged" and "not
        // created".
        string? before = File.Exists(path) ? File.ReadAllText(path) : null;
        var got = new List<string>();

        CrossPromotionController.instance!.GetVideo(url, got.Add);
        // Gives a download that was wrongly started time to write its file before the checks.
        _game.Host.Step(5);

        Assert.Empty(got);
        Assert.Empty(_http.Requests);
        Assert.Equal(before, File.Exists(path) ? File.ReadAllText(path) : null);
        Assert.Contains($"Cross promotion: the video link '{url}' ends in '{name}', a name of the game's own files; not downloaded.", _game.Host.LogSink.Errors);
    }

    [Fact]
    public void Every_name_the_game_keeps_in_its_data_folder_is_its_own()
    {
        // The save file's constant begins with a slash, while the rule takes a bare file name.
        Assert.True(DataFolders.IsOwnName(SaveLoad.FileName.TrimStart('/')));
        foreach (var own in DataFolders.OwnNames)
        {
            // An added ending or different case does not free a name.
            Assert.True(DataFolders.IsOwnName(own + ".corrupt.2"), own);
            Assert.True(DataFolders.IsOwnName(own.ToUpperInvariant()), own);
        }
        Assert.False(DataFolders.IsOwnName("intro.mp4"));
        // Sharing the stem "settings" with an own file is not enough to be refused.
        Assert.False(DataFolders.IsOwnName("settings.mp4"));
    }
}
