/*
 * Builds a drawing callback that paints a fixed-size debug panel from top to bottom in design
 * pixels. The callback looks up the ad controller again on each draw, so the panel follows one
 * that appears or goes away later. A single running height, y, places everything: the local Line
 * function and Waterfall both draw at it and then move it down, so the order of calls is the
 * layout.
 */
using System.Globalization;
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Quibra.AdsNetwork;
using Quibra.Services;

namespace Pelvrin.Desktop;

/// <summary>
/// F4: the ad mediation at a glance: each waterfall with its networks in order and their readiness per format, the
/// interstitial gate, and the last ten ad events. It only reads state.
/// </summary>
public static class MediationOverlay
{
    private static readonly Color Panel = new(20, 14, 10, 215);
    private static readonly Color Text = Color.Hex(0xFFF6E6);
    private static readonly Color Dim = Color.Hex(0xB8A898);
    private static readonly Color Yes = Color.Hex(0x8EE07A);
    private static readonly Color No = Color.Hex(0xE57373);

    public static Action<ICanvas> Draw(Engine engine) => canvas =>
    {
        var ads = AdsController.instance;
        canvas.FillRoundedRect(new RectF(24, 180, 1032, 1180), 24, Panel);
        float y = 200;
        // Moves y by 1.3 times the text size: the 44-pixel title at 200 puts the next line at
        // 257.2.
        void Line(string s, Color c, float x = 48, float size = 34)
        {
            canvas.DrawText(s, new Vector2(x, y), size, c);
            y += size * 1.3f;
        }
        Line("Ad mediation (F4)", Text, size: 44);
        // Matches a null controller as well as one that is no longer alive, so the reads below
        // have a live one.
        if (ads is not { IsAlive: true })
        {
            Line("no ad controller", No);
            return;
        }
        Waterfall(canvas, ref y, "banner", ads.bannerAds, a => a.IsBannerReady());
        Waterfall(canvas, ref y, "interstitial", ads.intersitialAds, a => a.IsInterReady());
        Waterfall(canvas, ref y, "rewarded", ads.rewardedAds, a => a.IsRewardedReady());
        y += 10;
        float elapsed = engine.Time.Time - ads.lastTimeShowAdsShowAds;
        Line("interstitial gate", Text, size: 38);
        Line($"armed {ads.isCheckCountShowAds}   elapsed {F(elapsed)} s   gap in force {F(ads.TimeShowAdFinal)} s", Dim, 64);
        Line($"count {F(ads.isCountNext)}   open now {ads.isCheckTimeShowInter()}   shown this run {ads.startShow}", Dim, 64);
        Line($"stored gaps: next {F(AdsController.TimeShowAdNext)} s, replay {F(AdsController.TimeShowAdReplay)} s", Dim, 64);
        y += 10;
        Line("last ad events", Text, size: 38);
        // The panel's height does not follow its content; each event takes 39 pixels.
        foreach (var e in AdsObjects.Networks.Sim.RecentEvents) Line(e, Dim, 64, 30);
    };

    private static void Waterfall(ICanvas canvas, ref float y, string format, List<AdsNetworkController> list, Func<AdsNetworkController, bool> ready)
    {
        canvas.DrawText(format, new Vector2(48, y), 38, Text);
        float x = 330;
        if (list.Count == 0) canvas.DrawText("(empty)", new Vector2(x, y), 34, Dim);
        foreach (var a in list)
        {
            // The longer suffix goes first; the other way round, "Controller" would leave "er"
            // behind.
            string name = a.GameObject.Name.Replace("Controller", "", StringComparison.Ordinal).Replace("Controll", "", StringComparison.Ordinal);
            bool r = ready(a);
            float w = 34 + canvas.MeasureText(name, 32).X + 24;
            // The second condition keeps a name too wide for the row from wrapping before anything
            // is drawn in it. With names 200 wide, w is 258: the third would end at 1104, so it
            // starts a new row.
            if (x + w > 1040 && x > 330)
            {
                x = 330;
                y += 44;
            }
            canvas.FillCircle(new Vector2(x + 10, y + 20), 10, r ? Yes : No);
            canvas.DrawText(name, new Vector2(x + 28, y), 32, Text);
            x += w;
        }
        // Steps past the last row, also when the list is empty.
        y += 52;
    }

    private static string F(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}
