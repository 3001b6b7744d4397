/*
 * Has a scripted local server answer the game's start-up requests with awkward bodies and checks
 * how they appear in the log. Each row scripts the server before the game starts, because the
 * service chain begins requesting at start; the log is read once the chain has ended.
 */
using System.Text;
using Pelvrin.Platform.Services;
using Quibra.Services;

namespace Pelvrin.Tests.Game.Services;

/// <summary>What a host sends back reaches the log escaped, and a binary answer only by its size.</summary>
[Collection("game")]
public class OutsideTextInLogTests
{
    private static readonly byte[] Png = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0xFF, 0x80 };

    /// <summary>
    /// The second body is 21 bytes long, counting the NUL as one. The third row answers the
    /// geolocation request properly first, so that the chain gets as far as the configuration.
    /// </summary>
    public static TheoryData<string, Action<ScriptedServer>, string> Bodies => new()
    {
        { "terminal escapes", s => s.On(LocalServices.GeolocationPath, new LocalResponse(200, Encoding.UTF8.GetBytes("\u001b[2J\u001b]0;owned\u0007\u001b[31mred"))),
            "\\u001b[2J\\u001b]0;owned\\u0007\\u001b[31mred" },
        { "NUL bytes", s => s.On(LocalServices.GeolocationPath, new LocalResponse(200, Encoding.UTF8.GetBytes("{\"countryCode\":\"VN\0\"}"))),
            "(a binary body of 21 bytes)" },
        { "a picture for the configuration", s => s.Geo("VN").On(LocalServices.ConfigurationPath, new LocalResponse(200, Png)),
            "(a binary body of 10 bytes)" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_body_is_logged_escaped_or_by_its_size(string what, Action<ScriptedServer> script, string logged)
    {
        using var server = new ScriptedServer();
        script(server);
        using var game = ServiceFixture.Start(ServiceFixture.Clients(server.BaseUrl, server.BaseUrl));
        Assert.True(game.WaitForChain(), what);

        Assert.Contains(logged, game.Lines);
        Assert.Equal(ServiceController.ChainState.Failed, game.Root.State);
        // Covers the whole log, so a raw control character in any other line fails as well.
        Assert.DoesNotContain(game.Lines, l => l.Any(c => char.IsControl(c) && c is not ('\n' or '\t')));
    }
}
