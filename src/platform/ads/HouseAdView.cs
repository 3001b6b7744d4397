using System.Numerics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Ui;

namespace Pelvrin.Platform.Ads;

/// <summary>Draws a house ad: full screen (interstitial, rewarded video) or as a strip (banner). Takes the pointer under it.</summary>
public sealed class HouseAdView : UiElement
{
    private static readonly Color Ink = Color.Hex(0x4A2C1A);
    private static readonly Color Cream = Color.Hex(0xFFF6E6);
    private static readonly Color Rim = Color.Hex(0xE0A05A);

    public HouseAdView() => Layer = HouseAdPresenter.Layer;

    public HouseAd? Ad { get; set; }
    public bool Strip { get; set; }
    /// <summary>Which network served it, written small under the card.</summary>
    public string Network { get; set; } = "";

    public override void Draw(ICanvas canvas)
    {
        if (Ad == null) return;
        if (Strip) DrawStrip(canvas, Ad);
        else DrawFull(canvas, Ad);
    }

    private void DrawFull(ICanvas c, HouseAd ad)
    {
        c.FillRect(new RectF(0, 0, Space.DesignWidth, Space.DesignHeight), Color.Hex(0x2A1A10, 225));
        var card = new RectF(70, 170, Space.DesignWidth - 140, Space.DesignHeight - 420);
        c.FillRoundedRect(new RectF(card.X + 10, card.Y + 16, card.Width, card.Height), 48, Color.Black.WithAlpha((byte)70));
        c.FillRoundedRect(card, 48, Rim);
        var inner = new RectF(card.X + 12, card.Y + 12, card.Width - 24, card.Height - 24);
        c.FillRoundedRect(inner, 40, Cream);
        var picBox = new RectF(inner.X + 40, inner.Y + 110, inner.Width - 80, 700);
        c.FillRoundedRect(picBox, 28, Palette(ad.Accent, 0.75f));
        if (ad.Picture is { } pic) c.DrawImage(pic, new RectF(0, 0, pic.Width, pic.Height), Fit(pic, picBox), 0, Color.White);
        Badge(c, new Vector2(inner.X + 40, inner.Y + 36));
        float y = picBox.Bottom + 50;
        if (ad.Icon is { } icon) c.DrawImage(icon, new RectF(0, 0, icon.Width, icon.Height), new RectF(inner.X + 40, y, 150, 150), 0, Color.White);
        c.DrawText(ad.Title, new Vector2(inner.X + 220, y + 10), 64, Ink);
        c.DrawText(ad.Advertiser, new Vector2(inner.X + 220, y + 90), 40, Palette(Ink, 0.45f));
        y += 200;
        foreach (var line in Wrap(c, ad.Body, 48, inner.Width - 80))
        {
            c.DrawText(line, new Vector2(inner.X + 40, y), 48, Ink);
            y += 64;
        }
        var cta = RectF.FromCenter(new Vector2(inner.Center.X, inner.Bottom - 110), new Vector2(560, 130));
        c.FillRoundedRect(cta, 60, ad.Accent);
        var size = c.MeasureText(ad.CallToAction, 56);
        c.DrawText(ad.CallToAction, new Vector2(cta.Center.X - size.X / 2, cta.Center.Y - size.Y / 2), 56, Color.White);
        if (Network.Length > 0)
            c.DrawText("house ad  ·  " + Network, new Vector2(card.X + 20, card.Bottom + 24), 36, Color.White.WithAlpha((byte)170));
    }

    private void DrawStrip(ICanvas c, HouseAd ad)
    {
        var r = ScreenRect;
        c.FillRect(r, Rim);
        var inner = new RectF(r.X + 6, r.Y + 6, r.Width - 12, r.Height - 12);
        c.FillRect(inner, Cream);
        float pad = 14;
        if (ad.Icon is { } icon)
        {
            float s = inner.Height - 2 * pad;
            c.DrawImage(icon, new RectF(0, 0, icon.Width, icon.Height), new RectF(inner.X + pad, inner.Y + pad, s, s), 0, Color.White);
        }
        float tx = inner.X + inner.Height + 10;
        c.DrawText(ad.Title, new Vector2(tx, inner.Y + 16), 44, Ink);
        c.DrawText(ad.Body.Length > 38 ? ad.Body[..38] + "…" : ad.Body, new Vector2(tx, inner.Y + 72), 32, Palette(Ink, 0.4f));
        var cta = new RectF(inner.Right - 250, inner.Y + 28, 230, inner.Height - 56);
        c.FillRoundedRect(cta, 34, ad.Accent);
        var size = c.MeasureText(ad.CallToAction, 36);
        c.DrawText(ad.CallToAction, new Vector2(cta.Center.X - size.X / 2, cta.Center.Y - size.Y / 2), 36, Color.White);
        Badge(c, new Vector2(inner.X + 2, inner.Y + 2), 0.7f);
    }

    /// <summary>The "Ad" mark every served ad carries.</summary>
    private static void Badge(ICanvas c, Vector2 at, float scale = 1f)
    {
        var r = new RectF(at.X, at.Y, 84 * scale, 52 * scale);
        c.FillRoundedRect(r, 12 * scale, Color.Hex(0xF2C14E));
        var s = c.MeasureText("Ad", 38 * scale);
        c.DrawText("Ad", new Vector2(r.Center.X - s.X / 2, r.Center.Y - s.Y / 2), 38 * scale, Ink);
    }

    private static RectF Fit(Image pic, RectF box)
    {
        float k = Math.Min(box.Width / pic.Width, box.Height / pic.Height);
        return RectF.FromCenter(box.Center, new Vector2(pic.Width * k, pic.Height * k));
    }

    private static Color Palette(Color c, float towardsWhite) => Color.Lerp(c, Color.White, towardsWhite);

    private static IEnumerable<string> Wrap(ICanvas c, string text, float size, float width)
    {
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && c.MeasureText(next, size).X > width)
            {
                yield return line;
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) yield return line;
    }
}
