using System.Collections;
using Pelvrin.Platform;
using Pelvrin.Platform.Services;
using Quibra.Bridge;
using Quibra.CrossPromotion;

namespace Quibra.Services;

/// <summary>
/// The root of the service layer, on a persistent object with the ad, purchase, analytics, community and social
/// components on it or below it. At start it looks up the player's country, downloads the remote configuration
/// and hands it out: waterfalls and timing to the ad controller, two switches to the facade, the promotion
/// settings to the cross-promotion controller. The chain runs once per run; any failure ends it, and that run
/// has no ads.
/// </summary>
public class ServiceController : Component
{
    [ThreadStatic] public static ServiceController? instance;

    public string? countryCode;
    public FileData? s3Data;
    public string getURL = "";

    private string _geolocationUrl = "";
    private IHttpClient? _http;
    private bool _chainStarted;

    public AdsController? Advertisement => GetComponentInChildren<AdsController>();
    public IAPController? Inapp => GetComponentInChildren<IAPController>();
    public FirebaseController? Firebase => GetComponentInChildren<FirebaseController>();
    public CommunityController? Communnity => GetComponentInChildren<CommunityController>();
    public FacebookController? Facebook => GetComponentInChildren<FacebookController>();

    /// <summary>True for a component under a second service root, which is about to end with its object.</summary>
    public static bool IsUnderDuplicate(Component component)
    {
        var root = component.GameObject.GetComponentInParent<ServiceController>();
        return root != null && instance != null && instance.IsAlive && root != instance;
    }

    /// <summary>Where the chain stands: for tests and the diagnostics overlay.</summary>
    public ChainState State { get; private set; } = ChainState.Created;

    public enum ChainState { Created, Locating, Configuring, Applied, Failed }

    protected override void Awake()
    {
        if (instance != null && instance.IsAlive && instance != this)
        {
            Engine.Destroy(GameObject);
            return;
        }
        instance = this;
        Engine.DontDestroyOnLoad(GameObject);
        var clients = ServiceClients.Current;
        _http = clients.NetworkChosen ? clients.Http : null;
        _geolocationUrl = clients.Settings.GeolocationUrl;
        getURL = clients.Settings.ConfigurationUrl;
    }

    protected override void OnEnable()
    {
        if (instance != this || _chainStarted) return;
        _chainStarted = true;
        Engine.Log.Info("Mot lan thoi");
        Engine.Time.TargetFrameRate = 60;
        if (_http == null)
        {
            Engine.Log.Info("No HTTP client chosen: the service start-up chain is off for this run.");
            State = ChainState.Failed;
            return;
        }
        StartCoroutine(GetNetworkInfo());
    }

    /// <summary>Step 1: the geolocation request; on success starts <see cref="LoadJsonFromURL"/>.</summary>
    public IEnumerator GetNetworkInfo()
    {
        State = ChainState.Locating;
        return Request(_geolocationUrl, text =>
        {
            if (!TryRead(text, out NetworkInfo? info)) return;
            countryCode = info.countryCode;
            Engine.Log.Info("load file s3");
            StartCoroutine(LoadJsonFromURL());
        });
    }

    /// <summary>Step 2: the configuration request; on success applies the document.</summary>
    public IEnumerator LoadJsonFromURL()
    {
        State = ChainState.Configuring;
        return Request(getURL, text => ApplyDocument(text));
    }

    /// <summary>
    /// Reads a configuration text and applies it, as the chain's last step does. Every failure is logged and
    /// ends here: nothing a document holds can throw past this call.
    /// </summary>
    public bool ApplyDocument(string text)
    {
        if (!TryRead(text, out FileData? model)) return false;
        s3Data = model;
        bool applied = SetUpAds(model);
        State = applied ? ChainState.Applied : ChainState.Failed;
        return applied;
    }

    /// <summary>Waits for one GET without holding the frame loop; a failure is logged, a body logged and handed on.</summary>
    private IEnumerator Request(string url, Action<string> onBody)
    {
        var request = _http!.Get(url);
        yield return new WaitForTask(request);
        var result = HttpResult.Of(request);
        if (result.Failed)
        {
            Fail(result.Error);
            yield break;
        }
        Engine.Log.Info(result.ForLog);
        onBody(result.Text);
    }

    private bool TryRead<T>(string text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? record) where T : class
    {
        try
        {
            record = ServiceJson.Read<T>(text);
            return true;
        }
        catch (Exception e)
        {
            record = null;
            Fail(e.Message);
            return false;
        }
    }

    /// <summary>Applies a configuration document from the content folder; nothing in the game calls it.</summary>
    public void LoadJsonLocal(string fileName)
    {
        // Only a plain file name of the services folder: the name must not lead anywhere else.
        if (fileName != Path.GetFileName(fileName) || fileName is "" or "." or "..")
        {
            Engine.Log.Error($"LoadJsonLocal: '{fileName}' is not a file name of the services folder.");
            return;
        }
        string text;
        try { text = File.ReadAllText(Path.Combine(GamePaths.Content, "services", fileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error(e.Message);
            return;
        }
        ApplyDocument(text);
    }

    /// <summary>
    /// Chooses the country's waterfalls (each format falling back to the global entry on its own) and hands the
    /// record out. Returns false, applying nothing, when there is no "global" entry.
    /// </summary>
    public bool SetUpAds(FileData model)
    {
        var countries = model.countries ?? Array.Empty<Country?>();
        Country? country = countries.FirstOrDefault(c => c != null && c.code != null && string.Equals(c.code, countryCode, StringComparison.Ordinal));
        Country? global = countries.FirstOrDefault(c => c != null && string.Equals(c.code, "global", StringComparison.Ordinal));
        if (global == null)
        {
            Engine.Log.Error("SetUpAds: the configuration has no \"global\" country entry; nothing applied.");
            return false;
        }
        var chosen = country ?? global;
        // The settings the receivers store reach the disk in one write (each on its own would stall the frame).
        Prefs.WriteTogether(() => HandOut(model, Pick(chosen.banner, global.banner), Pick(chosen.inter, global.inter), Pick(chosen.reward, global.reward)));
        return true;
    }

    private void HandOut(FileData model, string banner, string inter, string reward)
    {
        var ads = Advertisement;
        if (ads == null) Engine.Log.Error("SetUpAds: no ad controller below the service root.");
        else Guard("SetAdsData", () => ads.SetAdsData(banner, inter, reward, model.timeIntersitialNext, model.timeIntersitialReplay,
            model.firstTime, model.Purchase2, model.Purchase10, model.Purchase50));

        BridgeController.IsShowVipAtStart = model.showVipAtStart == 1;
        BridgeController.IsRewardRateGame = model.rewardRateGame == 1;

        var promotion = CrossPromotionController.instance;
        if (promotion == null) Engine.Log.Error("SetUpAds: no cross-promotion controller.");
        else Guard("SetUrl", () => promotion.SetUrl(model.iconUrl ?? "", model.bannerUrl ?? "", model.videoUrl ?? "", model.videoUrlEndGame ?? "",
            model.androidApp ?? "", model.iosApp ?? "", model.startShowVideo, model.endgameShowVideo, model.menuShowIcon,
            model.endgameShowIcon, model.settingShowBanner, model.endgameShowBanner, model.enableCrossPromotion, model.quickLink ?? ""));
    }

    private static string Pick(string? own, string? fallback) => string.IsNullOrEmpty(own) ? fallback ?? "" : own;

    // A receiver's fault must not end the hand-out half way nor reach the loop.
    private void Guard(string what, Action call)
    {
        try { call(); }
        catch (Exception e) { Engine.Log.Error($"SetUpAds: {what} failed: {e.Message}"); }
    }

    private void Fail(string error)
    {
        State = ChainState.Failed;
        Engine.Log.Error(error);
    }
}
