/*
 * Drives the store page, social links, screenshot share and login of a running game and checks
 * what comes out: launcher calls, the saved picture and log lines. Each test starts a CommerceGame
 * over a temporary folder, acts through BridgeController.instance or ServiceController.instance,
 * then reads that game's launcher, log and host. Both instances are static, so the game has to be
 * started before they are used, and the "game" collection keeps xUnit from running these tests in
 * parallel with others that share them.
 */
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Shell;
using Pelvrin.Tests.Platform;
using Quibra.Bridge;
using Quibra.Services;

namespace Pelvrin.Tests.Game.Services;

[Collection("game")]
public class CommunityTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row gets its
    /// own folder. The game is a local of the test and is disposed before this folder is.
    /// </summary>
    private readonly TempFolder _account = new();

    public void Dispose() => _account.Dispose();

    [Fact]
    public void Rating_opens_the_store_page_and_the_social_pages_open_through_the_system_opener()
    {
        using var c = CommerceGame.Start(_account.Path);
        var rewarded = new List<string>();
        // No frame is stepped before the checks, so the reward callback and the launches have to
        // happen within these calls.
        BridgeController.instance!.RateGame(new List<Action> { () => rewarded.Add("rate") });
        BridgeController.instance.ShowFacebook(null);
        BridgeController.instance.ShowInstagram(null);

        Assert.Equal(new[] { "rate" }, rewarded);
        var community = ServiceController.instance!.Communnity!;
        Assert.Equal(community.urlAndroid, community.url);
        Assert.EndsWith("/store/apps/details?id=com.orrinvale.puzzles.Pelvrin", community.url);
        // The inner Assert.Single demands exactly one argument per launch and returns it, so the
        // three links are compared in call order.
        Assert.Equal(new[] { community.url, community.urlFacebook, community.urlInstagram }, c.Launcher.Launches.Select(l => Assert.Single(l.Arguments)));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/x")]
    [InlineData("mailto:a@example.org")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/\n--help")]
    [InlineData("--new-window")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("")]
    public void Only_http_and_https_links_reach_the_system_opener(string link)
    {
        using var c = CommerceGame.Start(_account.Path);
        var community = ServiceController.instance!.Communnity!;
        // Replaces the address after the start, then opens it through the controller itself. Two
        // rows are https links holding a space or a line break, so a permitted scheme alone does
        // not get a link to the launcher.
        community.url = link;
        community.RateGame();
        Assert.Empty(c.Launcher.Launches);
        Assert.Contains(c.Log.Errors, e => e.StartsWith("Open link refused"));
    }

    [Fact]
    public void Two_shares_in_a_row_write_the_drawn_frame_to_the_same_file()
    {
        using var c = CommerceGame.Start(_account.Path);
        var canvas = new SoftwareCanvas(0.25f);
        // The share takes its picture from the host's canvas, so this must be set before the
        // frames are stepped; with no drawn frame the share logs an error and writes no file.
        c.Host.Canvas = canvas;
        var notices = new List<string>();
        BridgeController.instance!.ShareGame(null);
        c.Host.Step(3);
        string path = Path.Combine(c.Host.Engine.Folders.Cache, "shared img.png");
        var first = File.ReadAllBytes(path);
        Assert.Equal("Screenshot saved", c.Host.Get("ShareNotice/Card/Saved").GetComponent<Pelvrin.Platform.Ui.Label>()!.Text);
        Assert.Equal(path, c.Host.Get("ShareNotice/Card/Path").GetComponent<Pelvrin.Platform.Ui.Label>()!.Text);

        // The second share shows the notice of the first in its picture, so the file changes.
        BridgeController.instance.ShareGame(null);
        c.Host.Step(3);
        var second = File.ReadAllBytes(path);
        Assert.NotEqual(first, second);
        var picture = ImageDecoder.TryDecode(second)!;
        Assert.Equal((canvas.Target.Width, canvas.Target.Height), (picture.Width, picture.Height));
        var share = (SavedFileNotice)CommerceClients.Current.ShareFor(c.Host.Engine);
        Assert.Equal(2, share.Shares);
        Assert.Equal(path, share.LastPath);
        Assert.Single(c.Host.Engine.Persistent.Roots, r => r.Name == SavedFileNotice.ObjectName && !r.IsDestroyed);

        c.Host.Press("ShareNotice/Card/Open folder");
        // Finding a single launch here also shows that the two shares opened nothing by
        // themselves.
        Assert.Equal(c.Host.Engine.Folders.Cache, Assert.Single(Assert.Single(c.Launcher.Launches).Arguments));
    }

    [Fact]
    public void A_share_without_a_drawn_frame_writes_nothing()
    {
        using var c = CommerceGame.Start(_account.Path);
        BridgeController.instance!.ShareGame(null);
        // Runs three frames beyond CaptureFrames, so the share has reported its failure before the
        // log is read.
        c.Host.Step(CommunityController.CaptureFrames + 3);
        Assert.False(File.Exists(Path.Combine(c.Host.Engine.Folders.Cache, "shared img.png")));
        Assert.Contains(c.Log.Errors, e => e.Contains("no drawn frame"));
    }

    [Theory]
    [InlineData("SocialLogin", "Cancel", "Canceled Login")]
    [InlineData("SocialLogin", "Log in", "1000000001")]
    [InlineData("SocialShare", "Cancel", "Share link Error: ")]
    [InlineData("SocialShare", "Post", "post-1")]
    public void Login_and_link_share_outcomes_are_logged(string dialog, string answer, string line)
    {
        using var c = CommerceGame.Start(_account.Path);
        var facebook = ServiceController.instance!.Facebook!;
        if (dialog == "SocialLogin") facebook.Login();
        else facebook.Share();
        c.Host.Step();
        c.Host.Press($"{dialog}/Card/{answer}");
        // Matches a whole log entry, not a part of one: a cancelled share must log the prefix with
        // its trailing space and no error text.
        Assert.Contains(line, c.Log.Infos);
    }

    [Fact]
    public void The_social_share_failing_with_an_error_logs_it()
    {
        using var c = CommerceGame.Start(_account.Path);
        ServiceController.instance!.Facebook!.OnShare(new ShareResult(false, "network down", null));
        // Differs from the result above only in its error text, so it is the empty text that makes
        // OnShare log success.
        ServiceController.instance!.Facebook!.OnShare(new ShareResult(false, "", null));
        Assert.Contains("Share link Error: network down", c.Log.Infos);
        Assert.Contains("Share succeed", c.Log.Infos);
    }
}
