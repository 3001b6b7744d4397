using Pelvrin.Platform.Drawing;

namespace Pelvrin.Platform.Ads;

/// <summary>One house ad: what every stand-in network serves, in any format.</summary>
public sealed record HouseAd(
    string Title,
    string Body,
    string CallToAction,
    string Advertiser,
    Color Accent,
    Image? Icon = null,
    Image? Picture = null,
    Image? AdChoices = null,
    double StarRating = 4.5,
    string Price = "Free",
    string Store = "Pelvrin");

/// <summary>Where the presenter and the native loaders take their house ads from.</summary>
public interface IHouseAdSource
{
    /// <summary>The next ad to serve in this format.</summary>
    HouseAd Next(AdFormat format);
}
