/*
 * Checks how BuildSettings reads its JSON file, turns hosts into URLs and keeps secrets out of the
 * log. Each test loads the shipped file, a changed copy or a broken one through a Log whose lines
 * are caught in memory, then compares the settings with those lines. Loading also teaches that Log
 * which values to mask, so a test must write its own lines to the same Log after Load.
 */
using Pelvrin.Platform.Diagnostics;
using Quibra.Services;

namespace Pelvrin.Tests.Game.Services;

/// <summary>The build settings file: forms, hosts and the secrets kept out of the log.</summary>
public sealed class BuildSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each gets its own folder, which Dispose
    /// removes with its contents.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pelvrin-settings-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public BuildSettingsTests()
    {
        Directory.CreateDirectory(_dir);
        _log.AddSink(_lines);
    }

    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "content", "build-settings.json");

    [Fact]
    public void The_shipped_settings_load_cleanly_and_point_at_the_local_service()
    {
        var s = BuildSettings.Load(Shipped, _log);
        // No lines of any level, so a mere warning about the shipped file would fail here too.
        Assert.Empty(_lines.Lines);
        Assert.Equal(BuildSettings.LocalHost, s.GeolocationHost);
        Assert.Equal(BuildSettings.LocalHost, s.ConfigurationHost);
        Assert.Equal(4, s.Secrets.Count());
        Assert.All(new[] { s.AppLovinSdkKey, s.AdmobAppId, s.AdmobInterstitialId, s.FanRewardedId, s.UnityGameId, s.PushAppId, s.SocialAppId }, v => Assert.NotEmpty(v));
        Assert.Equal("com.orrinvale.puzzles.Pelvrin", s.AttributionAppId);
        // Replaces both hosts at once; the two URLs below are the new host followed by their
        // paths.
        var local = s.WithLocalHost("http://127.0.0.1:4100");
        Assert.Equal("http://127.0.0.1:4100/json/", local.GeolocationUrl);
        Assert.Equal("http://127.0.0.1:4100/WaterFall+Android/android.com.orrinvale.puzzles.Pelvrin.txt", local.ConfigurationUrl);
    }

    [Theory]
    [InlineData("attributionDevKey", "Rk8vQ2mXw5TzN1bLc7HyP", true)] // 21 characters
    [InlineData("socialClientToken", "C41E9A7F02D85B36E1F4A09C7D2B58E3", true)] // upper-case hex
    [InlineData("ironSourceAppKey", "8d3f1c0ab ", true)]
    [InlineData("pushAppId", "5f40e54f1f53157c6a3479f6d7f34147", false)] // no dashes; an id, not a secret
    public void A_value_out_of_form_is_named_and_left_empty_and_a_secret_never_logged(string field, string value, bool secret)
    {
        // Changes one field of a copy in the temporary folder, so the error must be about that
        // field and the shipped file stays untouched.
        var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Shipped))!.AsObject();
        doc[field] = value;
        string path = Path.Combine(_dir, "build-settings.json");
        File.WriteAllText(path, doc.ToJsonString());
        var s = BuildSettings.Load(path, _log);
        var error = Assert.Single(_lines.Errors);
        Assert.Contains("build-settings.json", error);
        Assert.Contains($"'{field}'", error);
        // Finds the property by raising the first letter of the JSON name: pushAppId becomes
        // PushAppId.
        Assert.Equal("", typeof(BuildSettings).GetProperty(char.ToUpperInvariant(field[0]) + field[1..])!.GetValue(s));
        _log.Info("echo " + value);
        // Looks through the error line as well as the echo, so a rejected secret must be masked in
        // both. Trimming catches the value that ends in a space even if it was logged without it.
        // The id must stay visible.
        Assert.Equal(!secret, _lines.Lines.Any(l => l.Line.Contains(value.Trim())));
    }

    [Fact]
    public void Only_the_secrets_are_redacted_and_the_ids_stay_readable()
    {
        var s = BuildSettings.Load(Shipped, _log);
        foreach (var id in new[] { s.FanBannerId, s.UnityInterstitialId, s.AdmobAppId, s.PushAppId, s.SocialAppId })
            _log.Info("id " + id);
        foreach (var secret in s.Secrets) _log.Info("secret " + secret);
        var lines = _lines.Lines.Select(l => l.Line).ToArray();
        // Taking the first five relies on Load having logged nothing; the ids were written before
        // the secrets.
        Assert.Equal(new[] { s.FanBannerId, s.UnityInterstitialId, s.AdmobAppId, s.PushAppId, s.SocialAppId }.Select(i => "id " + i), lines.Take(5));
        Assert.All(lines.Skip(5), l => Assert.Equal("secret ***", l));
    }

    /// <summary>
    /// An origin here is scheme and host with an optional port. A trailing slash is refused too;
    /// the URLs above bring their own slash after the host.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080", true)]
    [InlineData("https://config.example.org", true)]
    [InlineData("http://example.org/", false)]
    [InlineData("http://example.org/bucket", false)]
    [InlineData("http://user:pw@example.org", false)]
    [InlineData("http://example.org?x=1", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    public void Hosts_are_plain_http_origins(string host, bool valid) => Assert.Equal(valid, BuildSettings.IsValidHost(host));

    [Fact]
    public void A_missing_or_broken_file_gives_empty_settings_with_one_error()
    {
        var missing = BuildSettings.Load(Path.Combine(_dir, "none.json"), _log);
        // Valid JSON, but not an object, so it has no fields to read.
        File.WriteAllText(Path.Combine(_dir, "array.json"), "[]");
        var array = BuildSettings.Load(Path.Combine(_dir, "array.json"), _log);
        // One error for each of the two loads; neither throws, and the local host remains as the
        // default.
        Assert.Equal(2, _lines.Errors.Count());
        Assert.Empty(missing.Secrets);
        Assert.Equal(BuildSettings.LocalHost, array.GeolocationHost);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
