namespace Pelvrin.Platform.Ads;

/// <summary>The four ad formats the stand-in networks serve.</summary>
public enum AdFormat { Banner, Interstitial, Rewarded, Native }

/// <summary>The network names as the configuration's waterfall strings spell them.</summary>
public static class AdNetworkIds
{
    public const string AdMob = "ADMOB";
    public const string AppLovin = "APPLOVIN";
    public const string IronSource = "IRON";
    public const string AudienceNetwork = "FAN";
    public const string UnityAds = "UNITY";

    public static readonly string[] All = { AdMob, AppLovin, IronSource, AudienceNetwork, UnityAds };
}
