/*
 * Lays out and paints one house ad, as a full-screen card or a banner strip, and reports the texts
 * it sets. Draw paints the shapes and pictures first, then sets each text that Parts yields on top
 * of them. Parts and the two painting methods take their rectangles from the same helpers, such as
 * Inner and CallBox, so changing a helper moves shape and text together. TextBlocks walks the same
 * Parts and the same cached layouts, so its report matches the drawing while the ad and mode stay
 * the same.
 */
using System.Numerics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Ui;

namespace Pelvrin.Platform.Ads;

/// <summary>Draws a house ad: full screen (interstitial, rewarded video) or as a strip (banner). Takes the pointer under it.</summary>
public sealed class HouseAdView : UiElement, IDrawsText
{
    private static readonly Color Ink = Color.Hex(0x4A2C1A);
    private static readonly Color Cream = Color.Hex(0xFFF6E6);
    private static readonly Color Rim = Color.Hex(0xE0A05A);

    public HouseAdView() => Layer = HouseAdPresenter.Layer;

    public HouseAd? Ad { get; set; }
    public bool Strip { get; set; }
    /// <summary>Which network served it, written small under the card.</summary>
    public string Network { get; set; } = "";

    /// <summary>One text of the ad: its part, the box it is set in, its size, its lines at most, colour and alignment.</summary>
    private readonly record struct Part(string Name, string Text, RectF Box, float Size, int Lines, Color Color, TextAlign Align);

    public override void Draw(ICanvas canvas)
    {
        if (Ad == null) return;
        if (Strip) DrawStrip(canvas, Ad);
        else DrawFull(canvas, Ad);
        foreach (var part in Parts(canvas, Ad))
        {
            // The badge gets its plate here, found by the part's name, so renaming that part would
            // drop the plate. It is filled before the text so that the word lands on top.
            if (part.Name == "Badge") canvas.FillRoundedRect(part.Box, part.Box.Height * 0.23f, Color.Hex(0xF2C14E));
            var layout = Fit(canvas, part);
            foreach (var (line, at) in TextFit.Place(canvas, layout, part.Box, part.Align))
                canvas.DrawText(line, at, layout.FontSize, part.Color);
        }
    }

    public IEnumerable<TextBlock> TextBlocks(ICanvas canvas)
    {
        // This is an iterator, so Ad is read when the caller enumerates, not when it calls; a null
        // Ad gives an empty sequence.
        if (Ad == null) yield break;
        foreach (var part in Parts(canvas, Ad)) yield return new TextBlock(part.Name, part.Text, part.Box, Fit(canvas, part));
    }

    private readonly Dictionary<(string Text, float W, float H, float Size, int Lines, ICanvas Canvas), TextLayout> _fitted = new();

    /// <summary>Sets a part's text, once per text and box (the banner draws every frame).</summary>
    private TextLayout Fit(ICanvas canvas, Part part)
    {
        // Name, colour and alignment stay out of the key because the fitting does not use them;
        // anything new that is passed to TextFit.Fit must join it, or a stale layout would be
        // returned.
        var key = (part.Text, part.Box.Width, part.Box.Height, part.Size, part.Lines, canvas);
        if (_fitted.TryGetValue(key, out var layout)) return layout;
        // The cache is emptied whole once it holds 65 entries, so texts that change with the ad or
        // language cannot grow it without end.
        if (_fitted.Count > 64) _fitted.Clear();
        layout = TextFit.Fit(canvas, part.Text, part.Box.Width, part.Box.Height, part.Size, part.Size * Label.DefaultMinScale, part.Lines);
        _fitted[key] = layout;
        return layout;
    }

    /// <summary>
    /// The card ends 250 above the bottom of the design area (170 - 420), which leaves room for the
    /// network line set 20 below it.
    /// </summary>
    private RectF Card => new(70, 170, Space.DesignWidth - 140, Space.DesignHeight - 420);
    private RectF Inner(RectF card) => new(card.X + 12, card.Y + 12, card.Width - 24, card.Height - 24);
    /// <summary>
    /// The picture starts 110 below the inner top because the full-screen badge takes 36 to 88
    /// there.
    /// </summary>
    private static RectF PictureBox(RectF inner) => new(inner.X + 40, inner.Y + 110, inner.Width - 80, 700);
    private static RectF CallBox(RectF inner) => RectF.FromCenter(new Vector2(inner.Center.X, inner.Bottom - 110), new Vector2(560, 130));
    private RectF StripInner { get { var r = ScreenRect; return new RectF(r.X + 6, r.Y + 6, r.Width - 12, r.Height - 12); } }
    private static RectF StripCall(RectF inner) => new(inner.Right - 290, inner.Y + 28, 270, inner.Height - 56);

    /// <summary>The ad's texts in the current language and where each is set.</summary>
    private IEnumerable<Part> Parts(ICanvas canvas, HouseAd ad)
    {
        var texts = GameObject.Engine?.Texts ?? EnglishTexts.Instance;
        // BadgeBox measures this word at the scaled size and divides the scale out again, so the
        // minimum of 84 and the padding of 28 are in unscaled units. At scale 0.7 a measured width
        // of 70 gives (70 / 0.7 + 28) * 0.7 = 89.6.
        string badge = texts.Get("ads.badge", "Ad");
        // The mark grows with its word (one short word in every language).
        RectF BadgeBox(Vector2 at, float scale = 1f) =>
            new(at.X, at.Y, MathF.Max(84, canvas.MeasureText(badge, 38 * scale).X / scale + 28) * scale, 52 * scale);
        if (Strip)
        {
            var inner = StripInner;
            // The icon ends 14 short of inner.X + inner.Height, so the text column starts 24 to
            // the right of it. The column is kept even when the ad has no icon.
            float tx = inner.X + inner.Height + 10;
            var call = StripCall(inner);
            yield return new Part("Title", ad.TitleIn(texts), new RectF(tx, inner.Y + 12, call.X - 20 - tx, 52), 44, 1, Ink, TextAlign.Left);
            yield return new Part("Body", ad.BodyIn(texts), new RectF(tx, inner.Y + 66, call.X - 20 - tx, 64), 30, 2, Palette(Ink, 0.4f), TextAlign.Left);
            yield return new Part("CallToAction", ad.CallToActionIn(texts), Shrink(call, 16), 36, 1, Color.White, TextAlign.Center);
            yield return new Part("Badge", badge, BadgeBox(new Vector2(inner.X + 2, inner.Y + 2), 0.7f), 38 * 0.7f, 1, Ink, TextAlign.Center);
            yield break;
        }
        var card = Card;
        var box = Inner(card);
        var pic = PictureBox(box);
        // DrawFull works out the same y for the icon, so the 50 must change in both places. The
        // icon spans 40 to 190 from the inner left, and the title and advertiser start at 220.
        float y = pic.Bottom + 50;
        yield return new Part("Badge", badge, BadgeBox(new Vector2(box.X + 40, box.Y + 36)), 38, 1, Ink, TextAlign.Center);
        yield return new Part("Title", ad.TitleIn(texts), new RectF(box.X + 220, y + 4, box.Right - 40 - (box.X + 220), 76), 64, 1, Ink, TextAlign.Left);
        yield return new Part("Advertiser", ad.Advertiser, new RectF(box.X + 220, y + 86, box.Right - 40 - (box.X + 220), 48), 40, 1, Palette(Ink, 0.45f), TextAlign.Left);
        var call2 = CallBox(box);
        // The body fills what is left between the icon row and the button: it starts 50 below the
        // 150 high icon and stops 30 above the button.
        float bodyTop = y + 200;
        yield return new Part("Body", ad.BodyIn(texts), new RectF(box.X + 40, bodyTop, box.Width - 80, call2.Y - 30 - bodyTop), 48, 4, Ink, TextAlign.Left);
        yield return new Part("CallToAction", ad.CallToActionIn(texts), Shrink(call2, 30), 56, 1, Color.White, TextAlign.Center);
        if (Network.Length > 0)
            yield return new Part("Network", texts.Get("ads.house", "house ad") + "  ·  " + Network,
                new RectF(card.X + 20, card.Bottom + 20, card.Width - 40, 48), 36, 1, Color.White.WithAlpha((byte)170), TextAlign.Left);
    }

    private void DrawFull(ICanvas c, HouseAd ad)
    {
        // Opaque, as a full-screen ad is: nothing of the game shows through to mix with the ad's own controls.
        c.FillRect(new RectF(0, 0, Space.DesignWidth, Space.DesignHeight), Color.Hex(0x2A1A10));
        var card = Card;
        c.FillRoundedRect(new RectF(card.X + 10, card.Y + 16, card.Width, card.Height), 48, Color.Black.WithAlpha((byte)70));
        c.FillRoundedRect(card, 48, Rim);
        var inner = Inner(card);
        c.FillRoundedRect(inner, 40, Cream);
        var picBox = PictureBox(inner);
        c.FillRoundedRect(picBox, 28, Palette(ad.Accent, 0.75f));
        // The tinted box is painted first and shows wherever the fitted picture leaves a margin,
        // or alone when the ad has no picture.
        if (ad.Picture is { } pic) c.DrawImage(pic, new RectF(0, 0, pic.Width, pic.Height), Fit(pic, picBox), 0, Color.White);
        float y = picBox.Bottom + 50;
        if (ad.Icon is { } icon) c.DrawImage(icon, new RectF(0, 0, icon.Width, icon.Height), new RectF(inner.X + 40, y, 150, 150), 0, Color.White);
        c.FillRoundedRect(CallBox(inner), 60, ad.Accent);
    }

    private void DrawStrip(ICanvas c, HouseAd ad)
    {
        var r = ScreenRect;
        c.FillRect(r, Rim);
        var inner = StripInner;
        c.FillRect(inner, Cream);
        float pad = 14;
        if (ad.Icon is { } icon)
        {
            float s = inner.Height - 2 * pad;
            c.DrawImage(icon, new RectF(0, 0, icon.Width, icon.Height), new RectF(inner.X + pad, inner.Y + pad, s, s), 0, Color.White);
        }
        c.FillRoundedRect(StripCall(inner), 34, ad.Accent);
    }

    /// <summary>
    /// Narrows the box at the sides only, which keeps a caption off the button's rounded ends while
    /// its height stays that of the button.
    /// </summary>
    private static RectF Shrink(RectF r, float pad) => new(r.X + pad, r.Y, r.Width - 2 * pad, r.Height);

    private static RectF Fit(Image pic, RectF box)
    {
        // The smaller ratio wins, so the whole picture fits uncropped and undistorted. A 1000 by
        // 500 picture in an 800 by 700 box gets min(0.8, 1.4) = 0.8 and is drawn 800 by 400,
        // centred.
        float k = Math.Min(box.Width / pic.Width, box.Height / pic.Height);
        return RectF.FromCenter(box.Center, new Vector2(pic.Width * k, pic.Height * k));
    }

    /// <summary>
    /// The second argument is the share of the way to white: 0 keeps the colour and 1 gives white.
    /// </summary>
    private static Color Palette(Color c, float towardsWhite) => Color.Lerp(c, Color.White, towardsWhite);
}
