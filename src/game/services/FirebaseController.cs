using Pelvrin.Platform;
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Services;

namespace Quibra.Services;

/// <summary>
/// Starts the analytics and cloud-messaging SDK, logs incoming push messages, sends the first-purchase event and
/// quits the game when the back key (Escape) goes down, on every screen, since the service root persists.
/// </summary>
public class FirebaseController : Component
{
    private volatile bool _initialized;
    private IAnalyticsClient _analytics = new MemoryAnalytics();
    private IMessagingClient? _messaging;
    // The SDK calls back on its own threads, where the game's thread-bound statics do not reach: keep the log.
    private Log _log = new();

    public bool isFirebaseInitialized => _initialized;
    /// <summary>Starts as the SDK's unavailable-for-another-reason value; never updated or read.</summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>The task of the dependency check, so tests can wait for its worker-thread continuation.</summary>
    public Task? DependencyCheck { get; private set; }

    protected override void Awake()
    {
        if (ServiceController.IsUnderDuplicate(this)) return;
        var clients = ServiceClients.Current;
        _analytics = clients.Analytics;
        _messaging = clients.Messaging;
        _log = Engine.Log;
        _analytics.LogEvent(IAnalyticsClient.LoginEvent);
        DependencyCheck = _analytics.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available) InitializeFirebase();
            else _log.Error($"Could not resolve all Firebase dependencies: {status}");
        }, TaskScheduler.Default);
    }

    /// <summary>Registers the message and token handlers. Runs on the dependency check's worker thread.</summary>
    public void InitializeFirebase()
    {
        if (_messaging == null) return;
        _messaging.TokenReceived += OnTokenReceived;
        _messaging.MessageReceived += OnMessageReceived;
        _log.Info("Firebase Messaging Initialized");
        _initialized = true;
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Escape)) Engine.Quit();
    }

    protected override void OnDestroy()
    {
        if (_messaging == null) return;
        _messaging.TokenReceived -= OnTokenReceived;
        _messaging.MessageReceived -= OnMessageReceived;
    }

    /// <summary>Logs a push message, part by part; any thread.</summary>
    public void OnMessageReceived(PushMessage message)
    {
        _log.Info("Received a new message");
        if (message.Notification is { } n)
        {
            _log.Info("title: " + n.Title);
            _log.Info("body: " + n.Body);
            if (n.AndroidChannelId != null) _log.Info("android channel_id: " + n.AndroidChannelId);
        }
        if (!string.IsNullOrEmpty(message.From)) _log.Info("from: " + message.From);
        if (!string.IsNullOrEmpty(message.Link)) _log.Info("link: " + message.Link);
        if (message.Data.Count > 0)
        {
            _log.Info("data:");
            foreach (var (key, value) in message.Data) _log.Info("  " + key + ": " + value);
        }
    }

    /// <summary>The token is a credential: only its arrival is logged.</summary>
    public void OnTokenReceived(string token) => _log.Info("Received Registration Token");

    public void ToggleTokenOnInit()
    {
        if (_messaging == null) return;
        bool value = !_messaging.TokenRegistrationOnInitEnabled;
        _messaging.TokenRegistrationOnInitEnabled = value;
        _log.Info("Set TokenRegistrationOnInitEnabled to " + (value ? "True" : "False"));
    }

    /// <summary>Reports the first purchase: <paramref name="time"/> whole days after the first start, plus one.</summary>
    public void LogFirstPurchase(long time)
    {
        long days = time + 1;
        _analytics.LogEvent("muahang", AnalyticsParameter.Of("thoigianmua", days));
        _log.Info("purchase first time: " + days.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
