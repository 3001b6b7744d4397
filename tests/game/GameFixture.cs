using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Storage;
using Quibra.Bridge;

namespace Pelvrin.Tests.Game;

/// <summary>A fresh install of the game in a headless host: statics reset, an empty store, the game scene loaded.</summary>
internal sealed class GameFixture : IDisposable
{
    private GameFixture(HeadlessHost host, MemorySettings store)
    {
        Host = host;
        Store = store;
    }

    public HeadlessHost Host { get; }
    public MemorySettings Store { get; }
    public Engine Engine => Host.Engine;

    /// <param name="wire">Runs after the game is installed and before the scene loads (tests choose service backends there).</param>
    public static GameFixture Start(Action<MemorySettings>? seed = null, string? contentDir = null, Action<Engine>? wire = null)
    {
        PelvrinGame.ResetStatics();
        if (contentDir != null) GamePaths.Content = contentDir;
        var store = new MemorySettings();
        seed?.Invoke(store);
        var host = new HeadlessHost(new EngineServices { Settings = store });
        PelvrinGame.Install(host.Engine);
        wire?.Invoke(host.Engine);
        host.Engine.LoadSceneNow(GameSceneInfo.BuildIndex);
        host.Step();
        return new GameFixture(host, store);
    }

    /// <summary>Opens every topic up to and including this one at progress 21.</summary>
    public static Action<MemorySettings> AllOpen => s => { foreach (var id in Topics.Ids) s.SetInt(id, 21); };

    /// <summary>Selects a level through its grid, as a tap on its button does, and lets the play area start.</summary>
    public void Select(int topic, int level)
    {
        ControllerStartGame.StartGame!.BGStartGamePanel!.SetActive(false);
        ControllerStartGame.StartGame!.BGSelectPanel!.SetActive(true);
        Topics.Grid(topic)!.OnSelectLevel(level - 1);
        Host.Step(2);
    }

    public GameObject Get(string path) => Host.Get(path);

    public void Dispose()
    {
        Engine.Shutdown();
        GamePaths.Content = null!;
    }
}

/// <summary>An ad controller that answers as a test scripts it.</summary>
internal sealed class ScriptedAds : IAdvertisement
{
    public bool RewardAvailable { get; set; } = true;
    public int InterstitialRequests { get; private set; }
    public List<bool> IsNextArgs { get; } = new();

    public bool ShowIntersitial(bool isNext, List<Action>? onClosed)
    {
        InterstitialRequests++;
        IsNextArgs.Add(isNext);
        Callbacks.Invoke(onClosed);
        return false;
    }

    public bool ShowRewarded(List<Action>? onRewarded, List<Action>? onClosed)
    {
        if (!RewardAvailable) return false;
        Callbacks.Invoke(onRewarded);
        Callbacks.Invoke(onClosed);
        return true;
    }

    public int BannerLoads { get; private set; }
    public int BannerHides { get; private set; }

    public void LoadBanner() => BannerLoads++;
    public void HideBanner() => BannerHides++;
}

/// <summary>Writes level files that satisfy a level's placement list with plain pieces, for set-up tests.</summary>
internal static class FixtureLevels
{
    /// <summary>A content folder with the game's texts and no levels: at <paramref name="dir"/>, else a fresh temp folder.</summary>
    public static string NewContentDir(string? dir = null)
    {
        dir ??= Path.Combine(Path.GetTempPath(), "pelvrin-levels-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        // The game's own texts come along; only the levels are the fixture's.
        var strings = Path.Combine(GamePaths.DefaultContent, "strings");
        Directory.CreateDirectory(Path.Combine(dir, "strings"));
        foreach (var f in Directory.GetFiles(strings)) File.Copy(f, Path.Combine(dir, "strings", Path.GetFileName(f)));
        return dir;
    }

    /// <summary>Every template a pebble except the first entries; spawn points in rows above the cake.</summary>
    public static void Write(string contentDir, int topic, int level, int hintCount = 2, bool goalBall = true)
    {
        var list = PlacementLists.For(topic, level);
        var templates = new Dictionary<string, object>();
        var spawns = new Dictionary<string, float[]>();
        int i = 0;
        foreach (var p in list)
        {
            if (!templates.ContainsKey(p.Template))
            {
                templates[p.Template] = p.Template switch
                {
                    "preCake" => new { kind = "terrain", shapes = new object[] { new { rect = new[] { 0.8f, 1.0f, 9.2f, 4.0f } } } },
                    "preChoc" => new { kind = "wall", shapes = new object[] { new { rect = new[] { 0f, 0f, 10.8f, 0.5f } } } },
                    "preBall" or "preGreen" when goalBall => new { kind = "ball", goal = "green" },
                    _ => (object)new { kind = "pebble", radius = 0.1f },
                };
            }
            if (!spawns.ContainsKey(p.Spawn))
            {
                spawns[p.Spawn] = new[] { 0.6f + (i % 12) * 0.8f, 7f + (i / 12) * 0.8f, 0f };
                i++;
            }
        }
        var doc = new
        {
            topic = Topics.Ids[topic - 1],
            level,
            templates,
            spawns,
            hints = Enumerable.Range(0, hintCount).Select(k => new { stroke = new[] { new[] { 1f + k, 4f }, new[] { 1.5f + k, 4f } } }).ToArray(),
        };
        var path = LevelFile.PathFor(Path.Combine(contentDir, "levels"), topic, level);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, System.Text.Json.JsonSerializer.Serialize(doc));
    }
}
