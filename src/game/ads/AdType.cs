namespace Quibra.Services;

/// <summary>The advertising networks the configuration's waterfall strings can name.</summary>
public enum AdType
{
    Admob = 0,
    Applovin = 1,
    AudienceNetwork = 2,
    Iron = 3,
    UnityAds = 4,
    Vungle = 5,
    HVungle = 6,
    Off = 7,
}
