/*
 * Plays one run with the build settings from the content folder and then searches the log,
 * analytics and attribution files for each of their secrets. The start-up chain, a banner, a
 * rewarded video and a purchase are played in turn, so that the parts of the game that use these
 * settings have had their chance to write. The log sink is closed before the files are read, and
 * the folder that holds them is deleted in Dispose.
 */
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Services;
using Pelvrin.Platform.Shell;
using Pelvrin.Platform.Store;
using Quibra.Bridge;
using Quibra.Services;

namespace Pelvrin.Tests.Game.Services;

/// <summary>A whole run with the shipped build settings leaves none of their secrets in the log file.</summary>
[Collection("game")]
public sealed class SecretsInLogTests : IDisposable
{
    /// <summary>
    /// Ten hex digits of a new GUID keep the folders of parallel or aborted runs apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pelvrin-secrets-" + Guid.NewGuid().ToString("N")[..10]);

    [Fact]
    public void The_log_file_of_a_run_with_chain_ads_and_a_purchase_holds_no_secret()
    {
        Directory.CreateDirectory(_dir);
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        var loaded = BuildSettings.Load(Path.Combine(content, "build-settings.json"), new Log());
        using var local = new LocalServices(Path.Combine(content, "services"));
        var analytics = new JsonLinesAnalytics(new JsonLinesFile(Path.Combine(_dir, "analytics.jsonl")));
        var attribution = new JsonLinesAttribution(new JsonLinesFile(Path.Combine(_dir, "attribution.jsonl")));
        var clients = new ServiceClients
        {
            Http = new SystemHttpClient(Pelvrin.Tests.Platform.Services.Loopback.Deadline),
            Settings = loaded.WithLocalHost(local.BaseUrl),
            Analytics = analytics,
            Attribution = attribution,
        };
        string logPath = Path.Combine(_dir, "pelvrin.log");
        FileLogSink? sink = null;
        // The callback runs after the host exists but before the game is installed and the scene
        // is loaded. The file therefore has the log from the first scene on, and the store and
        // dialog can be given the host's engine.
        var game = ServiceFixture.Start(clients, scene: GameSceneInfo.LoadingIndex, beforeLoad: host =>
        {
            // As the desktop does: the secrets are known to the log before the first scene says anything.
            loaded.RegisterSecrets(host.Engine.Log);
            sink = new FileLogSink(logPath);
            host.Engine.Log.AddSink(sink);
            CommerceClients.Current = new CommerceClients
            {
                Store = new LocalStore(host.Engine, StoreAccount.Open(_dir, host.Engine.Log), new WindowPurchaseDialog(host.Engine), CommerceGame.Listings),
                Links = new SystemLinkOpener(host.Engine.Log, new RecordingLauncher()),
            };
        });
        using (game)
        {
            Assert.True(game.WaitForChain(), string.Join("\n", game.Lines));
            Assert.True(game.StepUntil(() => game.Engine.ActiveScene!.BuildIndex == GameSceneInfo.BuildIndex, 10));
            // Lets the loaded scene run for 120 frames, which is two seconds of game time, before
            // ads are asked for.
            game.Host.Step(120);
            var facade = BridgeController.instance!;
            facade.ShowBannerAd();
            game.Host.Step(30);
            facade.HideBannerAD();
            // Counts the calls of the reward callback, which must come exactly once, after the
            // video is closed.
            int rewarded = 0;
            facade.ShowRewardedAd(new List<Action> { () => rewarded++ }, null);
            // Watch the house video to its end and close it: its countdown runs on game time.
            Assert.True(game.Host.RunUntil(() => game.Host.Find("HouseAds/Rewarded/Close") is { ActiveInHierarchy: true }, 10f), "no rewarded video within 10 s");
            game.Host.Press("HouseAds/Rewarded/Close");
            game.Host.Step(5);
            Assert.Equal(1, rewarded);
            facade.PurchaseProduct("woodenfork", null);
            Assert.True(game.Host.RunUntil(() => game.Host.Find("PurchaseDialog/Card/Buy") is { ActiveInHierarchy: true }, 2f), "no purchase dialog within 2 s");
            game.Host.Press("PurchaseDialog/Card/Buy");
            game.Host.Step(5);
            // A careless line that names a key is still redacted.
            foreach (var secret in loaded.Secrets) game.Engine.Log.Info("the key is " + secret);
            // The sink is detached before it is closed, because the game still logs to its other
            // sinks while it shuts down. It must be closed here so that the file can be read
            // below.
            game.Engine.Log.RemoveSink(sink!);
            sink!.Dispose();
        }

        string log = File.ReadAllText(logPath);
        // An empty log would pass the search for secrets, so these lines first prove that the
        // chain, the ads and the purchase really wrote to it.
        Assert.Contains("load file s3", log);
        Assert.Contains("Banner all Networks :", log);
        Assert.Contains("=====Rewarded Show success!=====", log);
        Assert.Contains("ProcessPurchase: PASS. Product: 'woodenfork'", log);
        // With no secrets loaded the loops below would check nothing and still pass. Four secrets
        // in three files make twelve checks.
        Assert.Equal(4, loaded.Secrets.Count());
        var files = new[] { log, File.ReadAllText(Path.Combine(_dir, "analytics.jsonl")), File.ReadAllText(Path.Combine(_dir, "attribution.jsonl")) };
        Assert.Contains("af_purchase", files[2]);
        foreach (var secret in loaded.Secrets)
            foreach (var text in files)
                Assert.DoesNotContain(secret, text);
    }

    public void Dispose()
    {
        // The clients are static and would otherwise stay in place for the next test, with a store
        // that belongs to this run's engine.
        CommerceClients.Current = null!;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
