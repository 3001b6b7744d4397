/*
 * Checks that a redirect from a web server to a local file is refused, both in the start-up chain
 * and in cross promotion downloads. A ScriptedServer on loopback answers one path with the
 * redirect, ServiceFixture runs the game against it, and the tests wait for the failure before
 * they read the log. Besides the expected error line they check that no file content, exception
 * text or callback answer comes through.
 */
using Pelvrin.Platform.Services;
using Quibra.CrossPromotion;
using Quibra.Services;

namespace Pelvrin.Tests.Game.Services;

/// <summary>A host that redirects the game to a file: the request fails like any other, and whoever waited goes on.</summary>
[Collection("game")]
public class RedirectChainTests
{
    private const string Global = """{"code":"global","banner":"ADMOB","inter":"ADMOB","reward":"UNITY","native":"ADMOB"}""";

    [Theory]
    [InlineData("geolocation")]
    [InlineData("configuration")]
    public void A_redirect_to_a_file_ends_the_chain_with_its_failure_line(string step)
    {
        using var server = new ScriptedServer();
        // For the configuration step the geolocation must answer properly first, since the chain
        // asks for the configuration only after it has a country.
        if (step == "geolocation") server.On(LocalServices.GeolocationPath, LocalResponse.Redirect("file:///etc/passwd"));
        else server.Geo("VN").On(LocalServices.ConfigurationPath, LocalResponse.Redirect("file:///etc/passwd"));
        using var game = ServiceFixture.Start(ServiceFixture.Clients(server.BaseUrl, server.BaseUrl));
        Assert.True(game.WaitForChain(), "the chain stays " + game.Root.State);

        Assert.Equal(ServiceController.ChainState.Failed, game.Root.State);
        Assert.Single(game.Log.Errors, e => e == "Redirect to a file: address refused");
        // "root:" would show that the content of the file reached the log, and the other two texts
        // would show an exception or its stack trace.
        Assert.DoesNotContain(game.Lines, l => l.Contains("root:", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_promotion_download_redirected_to_a_file_is_logged_and_reaches_no_callback()
    {
        using var server = new ScriptedServer().Geo("VN").Config(ServiceChainTests.Doc(Global))
            .On("/video.mp4", LocalResponse.Redirect("file:///etc/passwd"));
        using var game = ServiceFixture.Start(ServiceFixture.Clients(server.BaseUrl, server.BaseUrl));
        Assert.True(game.WaitForChain());
        var answers = new List<string>();
        CrossPromotionController.instance!.GetVideo(server.BaseUrl + "/video.mp4", answers.Add);
        CrossPromotionController.instance!.GetText(server.BaseUrl + "/video.mp4", answers.Add);
        // A function and not a stored array, because the log grows while frames are stepped and
        // each call must filter it anew. Two lines are awaited, one for each download.
        var failures = () => game.Log.Errors.Where(e => e.StartsWith("Cross promotion", StringComparison.Ordinal)).ToArray();
        Assert.True(game.StepUntil(() => failures().Length >= 2, 10));

        Assert.Empty(answers);
        Assert.All(failures(), e => Assert.Equal($"Cross promotion: download of {server.BaseUrl}/video.mp4 failed: Redirect to a file: address refused", e));
        Assert.DoesNotContain(game.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(game.Engine.Folders.Data, "video.mp4")));
    }
}
