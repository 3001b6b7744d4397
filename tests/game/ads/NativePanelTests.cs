/*
 * Drives the native panel through BridgeController and checks what it shows before, during and
 * after a load. Start builds the real adapters and a panel with id 3 in one scene, and Arrive
 * carries a requested ad all the way to the panel. A load for the panel's own id asks for content
 * only while success is false, and a load for another id hides the panel and clears success.
 * Several tests use that second rule to force a fresh request.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Ads;
using Quibra.Bridge;
using Quibra.Services;

namespace Pelvrin.Tests.Game.Ads;

/// <summary>The native ad panel driven through the facade, with content from the AdMob stand-in on its worker.</summary>
[Collection("game")]
public class NativePanelTests
{
    /// <summary>
    /// The panel is created inside the scene's build callback, which runs while AdsFixture.Start
    /// loads the scene, so the variable is set by the time Start returns. The seed runs earlier
    /// still, in time to script the first load.
    /// </summary>
    private static (AdsFixture F, UINativeAds Panel) Start(Action<AdsFixture>? seed = null, bool slot = false)
    {
        UINativeAds panel = null!;
        var f = AdsFixture.Start(beforeStart: seed, build: scene =>
        {
            scene.AddRoot(new GameObject("BridgeController")).AddComponent(new BridgeController());
            var screen = scene.AddRoot(new GameObject("Screen"));
            panel = AdScreens.NativePanel(screen, 5.4f, 5f, 3);
            // The builder's slot would load on its own; these tests drive the facade themselves.
            panel.GetComponent<NativeAdSlot>()!.Enabled = slot;
        });
        f.Host.Step();
        return (f, panel);
    }

    private static bool Visible(UINativeAds p) => p.header!.GameObject.ActiveSelf && p.mainImg!.GameObject.ActiveSelf && p.GameObject.Transform.GetChild(0).GameObject.ActiveSelf;

    /// <summary>
    /// The default fill takes 0.5 seconds, so 0.6 completes the load. Its callback then waits on
    /// the worker queue until DeliverAdMob drains it and runs the frame in which the adapter takes
    /// it.
    /// </summary>
    private static void Arrive(AdsFixture f)
    {
        f.Advance(0.6f);
        f.DeliverAdMob();
    }

    [Fact]
    public void Show_before_load_shows_nothing_until_the_content_arrives()
    {
        var (f, p) = Start();
        using var _f = f;
        // Show comes before load on purpose: the request to show has to be remembered until
        // content arrives.
        BridgeController.instance!.ShowNative();
        BridgeController.instance.LoadNative(3);
        Assert.False(Visible(p));
        Arrive(f);
        Assert.True(p.success);
        Assert.True(Visible(p));
        Assert.False(string.IsNullOrEmpty(p.header!.Text));
        Assert.NotNull(p.icon!.Sprite);
        Assert.True(f.Host.LogSink.Contains("Success to register icon image ad asset"));
        Assert.True(f.Host.LogSink.Contains("Success to register action ad asset"));
    }

    [Fact]
    public void A_second_load_after_success_does_nothing()
    {
        var (f, p) = Start();
        using var _f = f;
        BridgeController.instance!.LoadNative(3);
        Arrive(f);
        string title = p.header!.Text;
        int requests = f.Host.LogSink.Infos.Count(l => l == "NATIVE ----- load");
        BridgeController.instance.LoadNative(3);
        // Waiting again gives a wrongly repeated load the time to arrive and change the title.
        Arrive(f);
        Assert.Equal(title, p.header.Text);
        Assert.Equal(requests, f.Host.LogSink.Infos.Count(l => l == "NATIVE ----- load"));
    }

    [Fact]
    public void Another_id_hides_a_shown_panel_and_the_next_own_load_asks_anew()
    {
        var (f, p) = Start();
        using var _f = f;
        BridgeController.instance!.LoadNative(3);
        BridgeController.instance.ShowNative();
        Arrive(f);
        Assert.True(Visible(p));
        // Id 4 is not this panel's, so the panel hides every child and forgets its success;
        // without that, the load for id 3 below would do nothing.
        BridgeController.instance.LoadNative(4);
        Assert.All(p.GameObject.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.False(p.success);
        string first = p.header!.Text;
        BridgeController.instance.LoadNative(3);
        Arrive(f);
        Assert.True(p.success);
        Assert.NotEqual(first, p.header.Text); // the next house ad came
    }

    [Fact]
    public void A_failed_load_swaps_in_the_fallback_and_a_later_load_asks_again()
    {
        // The scripted failure is used up by the first load, so the second one falls back to the
        // default fill and succeeds.
        var (f, p) = Start(fx => fx.Sim.Script("ADMOB", AdFormat.Native, AdLoadOutcome.Fail("no fill")));
        using var _f = f;
        BridgeController.instance!.LoadNative(3);
        Arrive(f);
        Assert.False(p.GameObject.ActiveSelf);
        Assert.True(p.objectShowWhenFail!.ActiveSelf);
        Assert.False(p.success);
        // The failure switched the panel's own object off, so the test has to turn it on again
        // before the retry.
        p.GameObject.SetActive(true);
        BridgeController.instance.LoadNative(3);
        Arrive(f);
        Assert.True(p.success);
    }

    [Fact]
    public void Loaded_without_a_receiver_still_registers_the_icon()
    {
        var (f, _) = Start();
        using var _f = f;
        var icon = new GameObject("icon");
        // Calls the controller directly with an icon and no callback, so the panel takes no part.
        // The icon must be registered although nobody receives the content.
        f.Ads.ShowNative(icon, null, null, null, null);
        Arrive(f);
        Assert.DoesNotContain("Success native callback", f.Host.LogSink.Infos);
        Assert.True(f.Host.LogSink.Contains("Success to register icon image ad asset"));
    }

    /// <summary>
    /// The picture keeps its proportions and its longer side becomes 200: 1200 x 628 scales by 1/6
    /// to 200 x 104.67, and 300 x 600 by 1/3 to 100 x 200. The panel needs no scene for this.
    /// </summary>
    [Theory]
    [InlineData(1200, 628, 200, 104.67f)]
    [InlineData(500, 500, 200, 200)]
    [InlineData(300, 600, 100, 200)]
    public void Large_picture_fits_the_default_box(int w, int h, float ew, float eh)
    {
        var panel = new UINativeAds();
        var size = panel.FitPicture(w, h);
        Assert.Equal(ew, size.X, 2);
        Assert.Equal(eh, size.Y, 2);
    }

    [Fact]
    public void Delivered_pictures_come_in_all_three_shapes_and_are_sized_to_the_box()
    {
        var (f, p) = Start();
        using var _f = f;
        var sizes = new HashSet<(int, int)>();
        for (int i = 0; i < 3; i++)
        {
            BridgeController.instance!.LoadNative(3);
            Arrive(f);
            var pic = p.mainImg!.Sprite!;
            sizes.Add((pic.Width, pic.Height));
            // FitPicture answers in pixels and the sprite is sized in world units, 100 pixels to
            // one, so 1200 x 628 ends up about 2 x 1.05.
            var expected = p.FitPicture(pic.Width, pic.Height) / 100f;
            Assert.Equal(expected, p.mainImg.Size);
            // Clears success through an id that is not the panel's, so the next round requests a
            // new ad instead of keeping this one.
            BridgeController.instance.LoadNative(0);
        }
        Assert.Equal(new HashSet<(int, int)> { (1200, 628), (500, 500), (300, 600) }, sizes);
    }
}
