using Pelvrin.Platform;
using Pelvrin.Platform.Ads;
using Quibra.AdsNetwork;

namespace Quibra.Services;

/// <summary>
/// The ad objects of the first scene and of the game scene: the mediation controller with its five adapters below
/// the service root, each adapter wired to its stand-in client and to the ids of the build settings, and the
/// house-ad presenter. Once a live controller exists (a later scene), nothing is built again.
/// </summary>
public static class AdsObjects
{
    [ThreadStatic] private static AdNetworks? _networks;

    /// <summary>The stand-in networks of this thread's game; without a choice, the content's ads-sim.json with the house ads.</summary>
    public static AdNetworks Networks
    {
        get => _networks ??= new AdNetworks(AdSimSettings.Load(Path.Combine(GamePaths.Content, "ads-sim.json"), GameLog.Log), new HouseAdCatalog());
        set => _networks = value;
    }

    /// <summary>Forgets the networks: the next game on this thread starts from the defaults.</summary>
    public static void Reset() => _networks = null;

    /// <summary>Call after the service root is built.</summary>
    public static void AddTo(Scene scene)
    {
        if (AdsController.instance is { IsAlive: true }) return;
        var networks = Networks;
        networks.Attach(scene.Engine);
        var root = scene.Roots.FirstOrDefault(r => r.GetComponent<ServiceController>() != null);
        bool own = root == null;
        if (own)
        {
            GameLog.Info("AdsObjects: no service root in the scene; the ad controller sits on its own object.");
            root = new GameObject("Ads");
        }
        Build(root!, networks, ServiceClients.Current.Settings);
        if (own) scene.Engine.Persistent.AddRoot(root!);
    }

    /// <summary>The controller object "AdsController" with one object per adapter below it.</summary>
    public static AdsController Build(GameObject parent, AdNetworks networks, BuildSettings ids)
    {
        var go = new GameObject("AdsController", parent);
        var controller = go.AddComponent(new AdsController());
        new GameObject("IronController", go).AddComponent(new IronController { client = networks.IronSource, appKey = ids.IronSourceAppKey });
        new GameObject("FanController", go).AddComponent(new FanController
        {
            client = networks.AudienceNetwork,
            intersitialID = Or(ids.FanInterstitialId, "100000000000001_200000000000001"),
            rewardedID = Or(ids.FanRewardedId, "100000000000001_200000000000002"),
            bannerID = Or(ids.FanBannerId, "100000000000001_200000000000003"),
        });
        new GameObject(ApplovinController.ObjectName, go).AddComponent(new ApplovinController
        {
            client = networks.AppLovin,
            SDK_KEY = Or(ids.AppLovinSdkKey, ApplovinController.PlaceholderKey),
        });
        new GameObject("UnityAdsController", go).AddComponent(new UnityAdsController
        {
            client = networks.UnityAds,
            unityGameID = Or(ids.UnityGameId, "1000001"),
            bannerID = ids.UnityBannerId,
            intersitialID = Or(ids.UnityInterstitialId, "video"),
            rewardedID = Or(ids.UnityRewardedId, "rewardedVideo"),
        });
        new GameObject("AdmobController", go).AddComponent(new AdmobController
        {
            client = networks.AdMob,
            appID = Or(ids.AdmobAppId, "ca-app-pub-0000000000000000~0000000000"),
            bannerID = ids.AdmobBannerId,
            intersitialID = Or(ids.AdmobInterstitialId, "ca-app-pub-0000000000000000/0000000001"),
            rewardedID = Or(ids.AdmobRewardedId, "ca-app-pub-0000000000000000/0000000002"),
            nativeID = Or(ids.AdmobNativeId, "ca-app-pub-0000000000000000/0000000003"),
        });
        return controller;
    }

    private static string Or(string value, string fallback) => value.Length > 0 ? value : fallback;
}
