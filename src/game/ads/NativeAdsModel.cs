using Pelvrin.Platform.Drawing;

namespace Quibra.Services;

/// <summary>The content of one native ad, as the AdMob adapter hands it to the panels.</summary>
public sealed class NativeAdsModel
{
    public string? advertiserName;
    public string? socialContext;
    public string? body;
    public string? title;
    public string? sponsored;
    public string? status;
    public double star;
    public string? price;
    public string? storeName;
    public Image? callToActionButton;
    public string? callToActionText;
    public Image? mainImg;
    public Image? iconAds;
    public Image? adChoice;
}
