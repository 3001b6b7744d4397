/*
 * Runs the cross promotion controller inside a started game, with a scripted HTTP client in place
 * of the network. A test fills in the answers, calls the controller, steps the host so that
 * callbacks can run, and then checks the callbacks, preferences, data folder, request list or
 * error log. A picture or text is handed to its callback, while a video is stored in the data
 * folder under the last part of its link and handed on as a path. The constructor and Dispose give
 * each test its own game.
 */
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Services;
using Pelvrin.Platform.Shell;
using Pelvrin.Tests.Platform;
using Quibra.CrossPromotion;
using Quibra.Services;

namespace Pelvrin.Tests.Game.CrossPromotion;

/// <summary>Answers GETs from a table of links; anything else fails as an unreachable host.</summary>
internal sealed class ScriptedHttp : IHttpClient
{
    /// <summary>
    /// Looked up by the exact link at the moment of the request, so an answer has to be entered
    /// before the controller asks.
    /// </summary>
    public Dictionary<string, HttpResult> Answers { get; } = new();
    /// <summary>
    /// Holds answered and failed requests alike, so an empty list proves that the client was not
    /// asked at all.
    /// </summary>
    public List<string> Requests { get; } = new();

    public Task<HttpResult> Get(string url)
    {
        lock (Requests) Requests.Add(url);
        // The task is already complete when it is returned, so no test waits on real time.
        return Task.FromResult(Answers.TryGetValue(url, out var r) ? r : HttpResult.NetworkFailure("Cannot connect to destination host"));
    }
}

/// <summary>
/// ServiceClients.Current and the controller instance are static, so these tests must not run
/// beside others that start a game.
/// </summary>
[Collection("game")]
public class CrossPromotionTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the client exists when the wire
    /// callback uses it. xUnit makes a new instance for each test, which leaves no answers over
    /// from another.
    /// </summary>
    private readonly ScriptedHttp _http = new();
    private readonly GameFixture _game;

    public CrossPromotionTests()
    {
        // Installed while the game is being wired, so the start-up requests also go to the script
        // and not to a real host.
        _game = GameFixture.Start(wire: _ => ServiceClients.Current = new ServiceClients { Http = _http });
        // The service root's own start-up chain asks first; only the controller's requests count here.
        _http.Requests.Clear();
    }

    public void Dispose() => _game.Dispose();

    private CrossPromotionController Controller => CrossPromotionController.instance!;
    private string Data => _game.Engine.Folders.Data;

    /// <summary>
    /// Encodes a real picture, so the controller's own decoding is part of the test. One colour
    /// fills it, which lets a test check any pixel.
    /// </summary>
    private static byte[] Png(int w, int h, Color c)
    {
        var image = new Image(w, h);
        image.Fill(c);
        using var s = new MemoryStream();
        PngWriter.Write(image, s);
        return s.ToArray();
    }

    /// <summary>
    /// Fills in the arguments that most tests do not care about. With the empty picture links a
    /// test of the switches needs no scripted pictures.
    /// </summary>
    private void SetUrl(string icon = "", string banner = "", int menuIcon = 0, int endIcon = 0, int enable = 1) =>
        Controller.SetUrl(icon, banner, "http://127.0.0.1/v/start.mp4", "http://127.0.0.1/v/end.mp4", "com.example.other", "123",
            1, 0, menuIcon, endIcon, 1, 0, enable, "http://127.0.0.1/app");

    /// <summary>
    /// The master switch is compared with 1 and not with "not zero": 2 leaves it off, just as 0
    /// does.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void SetUrl_stores_the_switches_as_given_and_the_master_switch_only_for_1(int enable, bool on)
    {
        // The two icon switches get different values, so mixing up the menu and the end game would
        // fail.
        SetUrl(menuIcon: 0, endIcon: 1, enable: enable);
        Assert.Equal(1, Prefs.GetInt("EnableIconOnEndgame"));
        Assert.Equal(0, Prefs.GetInt("EnableIconOnMenu"));
        Assert.Equal(1, Prefs.GetInt("EnableVideoOnStart"));
        Assert.Equal(1, Prefs.GetInt("EnableBannerOnSetting"));
        Assert.Equal(on, Controller.EnableCrossPromotion);
        Assert.Equal("http://127.0.0.1/app", Controller.QuickLink);
        Assert.Equal("http://127.0.0.1/v/end.mp4", Controller.GetVideoURLEndGame());
    }

    [Fact]
    public void SetUrl_downloads_both_pictures_and_removes_the_first_child()
    {
        // The pictures differ in size, 4 by 3 and 8 by 2, so an icon stored as the banner would be
        // noticed.
        _http.Answers["http://127.0.0.1/icon.png"] = HttpResult.Success(200, Png(4, 3, Color.Hex(0x336699)));
        _http.Answers["http://127.0.0.1/banner.png"] = HttpResult.Success(200, Png(8, 2, Color.White));
        // Order matters: the placeholder is added first and must go, while the second child must
        // survive, leaving a count of 1.
        var child = new GameObject("placeholder", Controller.GameObject);
        new GameObject("second", Controller.GameObject);
        SetUrl("http://127.0.0.1/icon.png", "http://127.0.0.1/banner.png");
        _game.Host.Step(2);
        Assert.Equal((4, 3), (Controller.appIcon!.Width, Controller.appIcon.Height));
        Assert.Equal(Color.Hex(0x336699), Controller.appIcon.GetPixel(2, 1));
        Assert.Equal(8, Controller.appBanner!.Width);
        Assert.True(child.IsDestroyed);
        Assert.Equal(1, Controller.Transform.ChildCount);
    }

    [Theory]
    [InlineData("http-404")]
    [InlineData("network")]
    [InlineData("not-a-picture")]
    [InlineData("empty-link")]
    public void A_failed_or_empty_picture_download_reaches_no_callback(string how)
    {
        string url = how == "empty-link" ? "" : "http://127.0.0.1/icon.png";
        // The "network" case enters no answer, so the client reports an unreachable host. The 404
        // carries a body, which must not be taken for a picture.
        if (how == "http-404") _http.Answers[url] = HttpResult.HttpFailure(404, "Not Found", "<html>missing</html>"u8.ToArray());
        // The status is a success here, so it is the decoding that has to fail.
        if (how == "not-a-picture") _http.Answers[url] = HttpResult.Success(200, "<html>hello</html>"u8.ToArray());
        int calls = 0;
        Controller.GetImage(url, _ => calls++);
        _game.Host.Step(2);
        Assert.Equal(0, calls);
        // The empty link is left out because the test makes no demand on whether it is logged.
        if (how != "empty-link") Assert.NotEmpty(_game.Host.LogSink.Errors);
    }

    [Fact]
    public void A_text_download_hands_on_the_body()
    {
        _http.Answers["http://127.0.0.1/t"] = HttpResult.Success(200, "hello"u8.ToArray());
        string? text = null;
        Controller.GetText("http://127.0.0.1/t", t => text = t);
        _game.Host.Step(2);
        Assert.Equal("hello", text);
    }

    [Fact]
    public void GetVideo_finds_a_cached_file_at_once_without_a_download()
    {
        Directory.CreateDirectory(Data);
        string cached = Path.Combine(Data, "intro.mp4");
        File.WriteAllBytes(cached, new byte[] { 1, 2, 3 });
        string? got = null;
        Controller.GetVideo("http://127.0.0.1/videos/intro.mp4", p => got = p);
        // There is no host step before this check, so the callback has to run inside GetVideo
        // itself when the file is already there.
        Assert.Equal(Path.GetFullPath(cached), got);
        Assert.Empty(_http.Requests);
    }

    [Fact]
    public void GetVideo_downloads_once_into_the_cache()
    {
        _http.Answers["http://127.0.0.1/videos/end.mp4"] = HttpResult.Success(200, new byte[] { 9, 8, 7 });
        var got = new List<string>();
        Controller.GetVideo("http://127.0.0.1/videos/end.mp4", got.Add);
        _game.Host.Step(2);
        // The second call must be served from the stored file: two callbacks, but still one
        // request.
        Controller.GetVideo("http://127.0.0.1/videos/end.mp4", got.Add);
        Assert.Equal(2, got.Count);
        Assert.Equal(new byte[] { 9, 8, 7 }, File.ReadAllBytes(got[0]));
        Assert.Single(_http.Requests);
    }

    [Theory]
    [InlineData("http-500")]
    [InlineData("network")]
    public void A_failed_video_download_is_never_cached(string how)
    {
        string url = "http://127.0.0.1/videos/broken.mp4";
        // The error body must not end up on disk as a video, since a later call would then find it
        // and hand it out as cached.
        if (how == "http-500") _http.Answers[url] = HttpResult.HttpFailure(500, "Internal Server Error", "oops"u8.ToArray());
        int calls = 0;
        Controller.GetVideo(url, _ => calls++);
        _game.Host.Step(2);
        Assert.Equal(0, calls);
        Assert.False(File.Exists(Path.Combine(Data, "broken.mp4")));
        Assert.Contains(_game.Host.LogSink.Errors, e => e.Contains("download of " + url + " failed"));
    }

    /// <summary>
    /// The last part of these links is empty, a folder reference, a path with backslashes, or a
    /// name containing a null character. Each is refused before any request, so the name is checked
    /// first and not at the time of saving.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1/videos/")]
    [InlineData("http://127.0.0.1/videos/.")]
    [InlineData("http://127.0.0.1/videos/..")]
    [InlineData("http://127.0.0.1/videos/a\\..\\..\\evil")]
    [InlineData("http://127.0.0.1/videos/a\0b.mp4")]
    [InlineData("")]
    public void A_video_link_without_a_usable_file_name_downloads_nothing(string url)
    {
        int calls = 0;
        Controller.GetVideo(url, _ => calls++);
        _game.Host.Step(2);
        Assert.Equal(0, calls);
        Assert.Empty(_http.Requests);
        Assert.Contains(_game.Host.LogSink.Errors, e => e.Contains("does not end in a usable file name"));
    }

    [Fact]
    public void Installed_apps_are_found_by_desktop_entry_or_flatpak_id()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("applications"));
        File.WriteAllText(dir.File("applications", "com.example.Entry.desktop"), "[Desktop Entry]");
        Directory.CreateDirectory(dir.File("flatpak", "org.example.Flat"));
        // Lies one folder above "applications", where "../secret" would lead if the id were simply
        // joined to the folder. The lookups below must not find it.
        File.WriteAllText(dir.File("secret.desktop"), "");
        // An app counts as installed when the first folder holds its id with ".desktop" added, or
        // the second holds an entry named exactly like the id.
        CommerceClients.Current.InstalledApps = new DesktopInstalledApps(new[] { dir.File("applications") }, new[] { dir.File("flatpak") });

        Assert.True(Controller.CheckAppInstallation("com.example.Entry"));
        Assert.True(Controller.CheckAppInstallation("org.example.Flat"));
        Assert.False(Controller.CheckAppInstallation("com.example.Missing"));
        Assert.False(Controller.CheckAppInstallation("../secret"));
        Assert.False(Controller.CheckAppInstallation("com.example/../../secret"));
        Assert.False(Controller.CheckAppInstallation(""));
    }
}
