using Pelvrin.Platform.Drawing;

namespace Pelvrin.Platform.Ads;

/// <summary>
/// One house ad: what every stand-in network serves, in any format. With a <see cref="Key"/> its texts are looked up
/// when drawn ("KEY.title", "KEY.body", "KEY.cta"), so a banner already up follows a change of language.
/// </summary>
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
    string Store = "Pelvrin",
    string? Key = null)
{
    public string TitleIn(Ui.ITextCatalog texts) => Key == null ? Title : texts.Get(Key + ".title", Title);
    public string BodyIn(Ui.ITextCatalog texts) => Key == null ? Body : texts.Get(Key + ".body", Body);
    public string CallToActionIn(Ui.ITextCatalog texts) => Key == null ? CallToAction : texts.Get(Key + ".cta", CallToAction);
}

/// <summary>Where the presenter and the native loaders take their house ads from.</summary>
public interface IHouseAdSource
{
    /// <summary>The next ad to serve in this format.</summary>
    HouseAd Next(AdFormat format);
}
