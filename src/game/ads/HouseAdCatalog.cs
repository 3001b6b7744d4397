using Pelvrin.Platform.Ads;
using Pelvrin.Platform.Drawing;

namespace Quibra.Services;

/// <summary>
/// The house ads every stand-in network serves: Pelvrin's five topics and the cross-promoted app, taken in turn per
/// format. Pictures come in three shapes (1200 × 628, 500 × 500, 300 × 600), as networks send them.
/// </summary>
public sealed class HouseAdCatalog : IHouseAdSource
{
    public const string PromotedApp = "Quillo";

    private static readonly Lazy<HouseAd[]> Art = new(Build);
    private readonly Dictionary<AdFormat, int> _next = new();
    private readonly object _gate = new();

    public static IReadOnlyList<HouseAd> Ads => Art.Value;

    public HouseAd Next(AdFormat format)
    {
        lock (_gate)
        {
            int i = _next.GetValueOrDefault(format);
            _next[format] = i + 1;
            return Art.Value[i % Art.Value.Length];
        }
    }

    /// <summary>
    /// A house ad's text in the current language, for views that were handed only the text (a native ad's title, body
    /// or call to action); any other text comes back as it is.
    /// </summary>
    public static string InCurrentLanguage(string text)
    {
        var texts = new GameTexts();
        foreach (var ad in Ads)
        {
            if (text == ad.Title) return ad.TitleIn(texts);
            if (text == ad.Body) return ad.BodyIn(texts);
            if (text == ad.CallToAction) return ad.CallToActionIn(texts);
        }
        return text;
    }

    private static readonly (int W, int H)[] Shapes = { (1200, 628), (500, 500), (300, 600) };

    private static HouseAd[] Build()
    {
        var choices = HouseAdArt.AdChoices();
        var ads = new List<HouseAd>();
        void Add(int topic, string title, string body, string cta, Color[] balls, string advertiser = "Pelvrin")
        {
            var style = TopicStyle.For(topic);
            var (w, h) = Shapes[ads.Count % Shapes.Length];
            ads.Add(new HouseAd(title, body, cta, advertiser, Palette.Darker(style.Sponge, 0.72f),
                HouseAdArt.Icon(balls[0], style.Cream, title + " icon"),
                HouseAdArt.Scene(style, w, h, title, balls),
                choices, StarRating: 4.6, Price: "Free", Store: "Pelvrin", Key: "housead." + (ads.Count + 1)));
        }
        Add(1, "Vanilla", "Carve through soft sponge and roll the green balls into their cups.", "Play now", new[] { Palette.Green, Palette.Green });
        Add(2, "Strawberry", "Pink balls and sugar bubbles wait in twenty new cakes.", "Open map 2", new[] { Palette.Pink, Palette.Green });
        Add(3, "Candy", "Bombs crack the cake open: mind the fuse and the stones.", "Open map 3", new[] { Palette.Green, Palette.Bomb, Palette.Pink });
        Add(4, "Matcha", "Springs and hinges send the balls flying across the cake.", "Open map 4", new[] { Palette.Spring, Palette.Green });
        Add(5, "Chocolate", "Every piece together in the darkest cake of all.", "Open map 5", new[] { Palette.Red, Palette.Pink, Palette.Green });
        Add(3, PromotedApp, "Stitch the quilt before the thread runs out. Another puzzle from the makers of Pelvrin.", "Install", new[] { Palette.Gold, Palette.Pink }, "Orrinvale");
        return ads.ToArray();
    }
}
