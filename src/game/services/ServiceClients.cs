using Pelvrin.Platform.Services;

namespace Quibra.Services;

/// <summary>
/// The outside-service clients and build settings the service layer uses, chosen by the composition root (the
/// desktop's DesktopServices, or a test) before the first scene loads. Without a choice there is no HTTP client,
/// so the start-up chain does not run (headless replays and unrelated tests stay quiet), and events stay in memory.
/// </summary>
public sealed class ServiceClients
{
    [ThreadStatic] private static ServiceClients? _current;

    /// <summary>The clients of this thread's game.</summary>
    public static ServiceClients Current
    {
        get => _current ??= new ServiceClients();
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Back to the offline defaults, as in a fresh process.</summary>
    public static void Reset() => _current = null;

    private static readonly IHttpClient Offline = new OfflineHttpClient();
    private readonly IHttpClient? _http;

    /// <summary>The HTTP client; without a choice, one that fails every request.</summary>
    public IHttpClient Http { get => _http ?? Offline; init => _http = value; }

    /// <summary>False when no HTTP client was chosen: the start-up chain then stays off.</summary>
    public bool NetworkChosen => _http != null;
    public IAnalyticsClient Analytics { get; init; } = new MemoryAnalytics();
    public IMessagingClient Messaging { get; init; } = new PushInbox("");
    public IPushClient Push { get; init; } = new LocalPushClient();
    public IAttributionClient Attribution { get; init; } = new MemoryAttribution();
    private BuildSettings? _settings;

    /// <summary>The build settings; without a choice, the build's own file, read once (its secrets registered with the game's log).</summary>
    public BuildSettings Settings { get => _settings ??= BuildSettings.Shipped(GameLog.Log); init => _settings = value; }
}
