/*
 * Drives the shop through its buttons in a headless game and checks what a purchase, the gift and
 * the free ad button leave behind: the hint balance, stored keys, labels, hidden offers and
 * whether ads may show. Tests start a CommerceGame over the account folder, open the shop, press
 * paths in the scene and let game time run before asserting. State is read through statics such as
 * Prefs and BridgeController, so it belongs to the game started last. Restart tests dispose one
 * game before starting the next over the same folder.
 */
using Pelvrin.Tests.Platform;
using Quibra.Bridge;

namespace Pelvrin.Tests.Game.Services;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which these tests need because they read
/// and change static game state.
/// </summary>
[Collection("game")]
public class ShopTests : IDisposable
{
    private const string Shop = "Canvas/StartShop";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row of a theory gets
    /// its own folder, while two games started within one test share it.
    /// </summary>
    private readonly TempFolder _account = new();

    public void Dispose() => _account.Dispose();

    /// <summary>
    /// Works from the start panel only; a level has its own shop under A/HUD/Shop. The step gives
    /// the game a frame to react to the press before a test looks at the shop.
    /// </summary>
    private static void OpenShop(CommerceGame c)
    {
        c.Host.Press(ControllerStartGame.StartGame!.BGStartGamePanel!.Path + "/Shop");
        c.Host.Step();
    }

    private static string Offer(string id) => $"{Shop}/Card/Offers/{id}";

    /// <summary>Buys through the offer's button and returns the game time of the completion.</summary>
    private static float BuyFromShop(CommerceGame c, string id)
    {
        // The shop must be open already. The offer's button only brings up the store's dialog, so
        // a frame passes before the dialog's own Buy can be pressed.
        c.Host.Press(Offer(id) + "/Buy");
        c.Host.Step();
        c.Host.Press("PurchaseDialog/Card/Buy");
        // Stops as soon as the popup is active, so callers can measure its lifetime from this
        // moment; a purchase that shows none within a second of game time fails here.
        Assert.True(c.Host.RunUntil(() => c.Host.Get(Shop + "/ShowAddHint").ActiveSelf, 1f), "no popup");
        return c.Host.Engine.Time.Time;
    }

    [Theory]
    [InlineData("woodenfork", 25, "+25 hint", false)]
    [InlineData("superscoop", 400, "+400 hint", false)]
    [InlineData("specialpacket", 370, "+370 hint and remove all ads!", true)]
    [InlineData("removeads", 0, "Remove all ads!", true)]
    public void A_completed_purchase_grants_its_hints_and_shows_its_popup_for_a_second(string id, int hints, string text, bool offerHides)
    {
        using var c = CommerceGame.Start(_account.Path);
        OpenShop(c);
        // Read after the shop has opened, so that only what the purchase adds is compared.
        int before = Prefs.GetInt(Keys.Hint);
        BuyFromShop(c, id);

        Assert.Equal(before + hints, Prefs.GetInt(Keys.Hint));
        Assert.Equal(text, c.Host.Get(Shop + "/ShowAddHint/Text").GetComponent<Pelvrin.Platform.Ui.Label>()!.Text);
        Assert.Equal($"Hints: {before + hints}", c.Host.Get(Shop + "/Card/Balance").GetComponent<Pelvrin.Platform.Ui.Label>()!.Text);
        // Times add up from the popup's first frame: at 0.9 s it is still up, at 1.05 s it is gone
        // while the offer is still there, and at 1.15 s a bought ad removal has left the list.
        // Hint packs stay on sale.
        c.Host.Advance(0.9f);
        Assert.True(c.Host.Get(Shop + "/ShowAddHint").ActiveSelf);
        c.Host.Advance(0.15f);
        Assert.False(c.Host.Get(Shop + "/ShowAddHint").ActiveSelf);
        Assert.True(c.Host.Get(Offer(id)).ActiveSelf);
        c.Host.Advance(0.1f);
        Assert.Equal(!offerHides, c.Host.Get(Offer(id)).ActiveSelf);
        // An ad removal takes ads off at the purchase; hint packs leave them.
        Assert.Equal(!offerHides, BridgeController.CanShowAds);
    }

    /// <summary>How a player ends the ads: buying either removal, or the shop's free button.</summary>
    [Theory]
    [InlineData("removeads")]
    [InlineData("specialpacket")]
    [InlineData("free")]
    public void Ad_removal_takes_the_banner_and_native_panels_away_the_moment_it_completes(string how)
    {
        using var c = CommerceGame.Start(_account.Path);
        var ads = new ScriptedAds();
        var facade = BridgeController.instance!;
        // Replaced before the shop opens and before any banner is asked for, so the counters see
        // each call this test causes.
        facade.Advertisement = ads;
        int nativeHides = 0;
        (facade.ACTION_HIDE_NATIVE ??= new()).Add(() => nativeHides++);
        OpenShop(c);
        facade.ShowBannerAd(); // the banner on view
        Assert.Equal(1, ads.BannerLoads);
        // Hides may have been counted before this point, so the test compares with this number and
        // requires exactly one more.
        int hidesBefore = ads.BannerHides;

        if (how == "free") c.Host.Press(Shop + "/Card/BuyShop");
        else BuyFromShop(c, how);

        Assert.False(BridgeController.CanShowAds);
        // The default of 1 makes a missing key read as "ads allowed", so the assertion holds only
        // if 0 was really stored.
        Assert.Equal(0, Prefs.GetInt(Keys.CanShowAds, 1));
        Assert.Equal(hidesBefore + 1, ads.BannerHides);
        Assert.Equal(1, nativeHides);
        // Whatever asks for ads afterwards gets none; a rewarded video is still there for a reward.
        facade.ShowBannerAd();
        // Still the single load from before the removal: the second request reached no ad loader.
        Assert.Equal(1, ads.BannerLoads);
        Assert.False(facade.ShowIntersitialAd(true, null));
        Assert.True(facade.ShowRewardedAd(null, null));
    }

    [Fact]
    public void After_a_removal_and_a_reload_the_offer_is_gone_and_no_native_ad_loads_with_the_win_card()
    {
        using var c = CommerceGame.Start(_account.Path);
        OpenShop(c);
        BuyFromShop(c, "removeads");
        // Longer than the popup's second and the offer's delayed hiding, so both are over before
        // the scene is loaded again.
        c.Host.Advance(1.2f);

        c.Host.Engine.LoadScene(GameSceneInfo.BuildIndex);
        c.Host.Step(2);
        // The scene has been built anew, so the shop has to be opened again before its offers can
        // be looked up.
        OpenShop(c);
        Assert.False(BridgeController.CanShowAds);
        Assert.False(c.Host.Get(Offer("removeads")).ActiveSelf);
        // Owning removeads hides that offer alone; the packet, which also contains hints, can
        // still be bought.
        Assert.True(c.Host.Get(Offer("specialpacket")).ActiveSelf);

        c.Host.Press(Shop + "/Close");
        c.Game.Select(1, 1);
        // The win card is activated directly instead of playing the level to its end; the two
        // frames after it give a native ad load the chance to appear in the log.
        c.Host.Get("A/HUD/Win").SetActive(true);
        c.Host.Step(2);
        Assert.DoesNotContain(c.Log.Infos, l => l.StartsWith("NATIVE -----x- load", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("removeads")]
    [InlineData("specialpacket")]
    public void An_owned_offer_reported_at_start_is_hidden_and_ads_go_off_when_the_shop_is_created(string id)
    {
        // The first game only makes the purchase and is disposed, leaving ownership in the account
        // folder for the store of the second game to report.
        using (var first = CommerceGame.Start(_account.Path)) first.Buy(id);
        using var c = CommerceGame.Start(_account.Path, s => s.SetInt(Keys.IsFirstDay, 1));
        // Ownership alone has not switched ads off yet; the change comes with the opening of the
        // shop below.
        Assert.True(BridgeController.CanShowAds);
        OpenShop(c);
        Assert.False(c.Host.Get(Offer(id)).ActiveSelf);
        Assert.False(BridgeController.CanShowAds);
        if (id == "removeads") Assert.Contains("!", c.Log.Infos);
        else Assert.Contains("0", c.Log.Infos);
    }

    [Fact]
    public void The_gift_is_given_once_and_stays_received_after_a_restart()
    {
        int hints;
        using (var c = CommerceGame.Start(_account.Path))
        {
            OpenShop(c);
            hints = Prefs.GetInt(Keys.Hint);
            c.Host.Press(Shop + "/Card/BuyFinish");
            // The second press must add nothing: the balance ends 100 above the start, not 200.
            c.Host.Press(Shop + "/Card/BuyFinish");
            Assert.Equal(hints + 100, Prefs.GetInt(Keys.Hint));
            Assert.Equal(1, Prefs.GetInt(Keys.BuyItem));
            Assert.Equal("Receive", Label(c, Shop + "/Card/BuyFinish/Text"));
        }
        // Starts with the gift already marked as received and a balance of 7, so a gift granted
        // again would be seen as a changed number.
        using (var c = CommerceGame.Start(_account.Path, s => { s.SetInt(Keys.BuyItem, 1); s.SetInt(Keys.Hint, 7); s.SetInt(Keys.FreeHint, 1); }))
        {
            OpenShop(c);
            Assert.Equal("Receive", Label(c, Shop + "/Card/BuyFinish/Text"));
            c.Host.Press(Shop + "/Card/BuyFinish");
            Assert.Equal(7, Prefs.GetInt(Keys.Hint));
            Assert.Equal("received", c.Host.Get(Shop + "/Card/BuyFinish").GetComponent<Pelvrin.Platform.Ui.ImageView>()!.Sprite!.Name);
        }
    }

    [Fact]
    public void The_free_ad_button_is_used_once_switches_ads_off_changes_nothing_else_and_stays_used_after_a_restart()
    {
        using (var c = CommerceGame.Start(_account.Path))
        {
            OpenShop(c);
            int hints = Prefs.GetInt(Keys.Hint);
            c.Host.Press(Shop + "/Card/BuyShop");
            // A repeated press must leave the same state as the first; hints and IsBuyProduct show
            // that the button does not count as a purchase.
            c.Host.Press(Shop + "/Card/BuyShop");
            Assert.Equal(1, Prefs.GetInt(Keys.Damua));
            Assert.False(BridgeController.CanShowAds);
            Assert.Equal(hints, Prefs.GetInt(Keys.Hint));
            Assert.Equal(0, Prefs.GetInt(Keys.IsBuyProduct));
            Assert.Equal("Receive", Label(c, Shop + "/Card/BuyShop/Text"));
        }
        using (var c = CommerceGame.Start(_account.Path, s => s.SetInt(Keys.Damua, 1)))
        {
            OpenShop(c);
            Assert.Equal("Receive", Label(c, Shop + "/Card/BuyShop/Text"));
            Assert.Equal("received", c.Host.Get(Shop + "/Card/BuyShop/Image").GetComponent<Pelvrin.Platform.Ui.ImageView>()!.Sprite!.Name);
        }
    }

    [Fact]
    public void Both_received_labels_follow_a_language_switch_in_the_next_frame()
    {
        // Both keys are set before the start, so both buttons are in their received state without
        // being pressed.
        using var c = CommerceGame.Start(_account.Path, s => { s.SetInt(Keys.BuyItem, 1); s.SetInt(Keys.Damua, 1); });
        OpenShop(c);
        Assert.Equal("Receive", Label(c, Shop + "/Card/BuyShop/Text"));
        ControllerStartGame.StartGame!.clickLan();
        Assert.Equal(1, ControllerStartGame.index);
        // One frame only: the labels have to pick up the new index in their next update, not when
        // the shop is reopened.
        c.Host.Step();
        Assert.Equal("Получать", Label(c, Shop + "/Card/BuyShop/Text"));
        Assert.Equal("Получать", Label(c, Shop + "/Card/BuyFinish/Text"));
        Assert.False(BuyShop.check);
    }

    [Fact]
    public void In_Russian_the_shop_its_offers_the_store_dialog_and_the_popup_are_Russian()
    {
        using var c = CommerceGame.Start(_account.Path);
        // The language is switched before the shop is opened for the first time, so its texts must
        // be right from the start and not only after a switch.
        c.Host.Press("Canvas/Menus/BGStartGamePanel/Language");
        c.Host.Step();
        Assert.Equal("Магазин", Label(c, "Canvas/Menus/BGStartGamePanel/Shop/Text"));
        OpenShop(c);
        Assert.Equal("Магазин", Label(c, Shop + "/Card/Title"));
        Assert.Equal("Деревянная вилка", Label(c, Offer("woodenfork") + "/Title"));
        Assert.Equal("+25 подсказок", Label(c, Offer("woodenfork") + "/Gives"));
        Assert.Equal($"Подсказки: {Prefs.GetInt(Keys.Hint)}", Label(c, Shop + "/Card/Balance"));
        Assert.Equal("Без рекламы, бесплатно", Label(c, Shop + "/Card/BuyShop/Text"));

        c.Host.Press(Offer("woodenfork") + "/Buy");
        c.Host.Step();
        Assert.Equal("Деревянная вилка: 25 подсказок", Label(c, "PurchaseDialog/Card/Title"));
        Assert.Equal("Купить", Label(c, "PurchaseDialog/Card/Buy/Text"));
        Assert.Equal("Отмена", Label(c, "PurchaseDialog/Card/Cancel/Text"));
        c.Host.Press("PurchaseDialog/Card/Buy");
        Assert.True(c.Host.RunUntil(() => c.Host.Get(Shop + "/ShowAddHint").ActiveSelf, 1f), "no popup");
        Assert.Equal("+25 подсказок", Label(c, Shop + "/ShowAddHint/Text"));
    }

    [Fact]
    public void A_received_button_keeps_its_received_label_through_language_switches()
    {
        using var c = CommerceGame.Start(_account.Path);
        OpenShop(c);
        Assert.Equal("No ads, free", Label(c, Shop + "/Card/BuyShop/Text"));
        c.Host.Press(Shop + "/Card/BuyShop");
        Assert.Equal("Receive", Label(c, Shop + "/Card/BuyShop/Text"));
        // Two switches, so the label is also checked after a language change that follows another.
        // The expected text is taken from index after each click, not from the loop count.
        for (int i = 0; i < 2; i++)
        {
            ControllerStartGame.StartGame!.clickLan();
            c.Host.Step(2);
            Assert.Equal(ControllerStartGame.index == 1 ? "Получать" : "Receive", Label(c, Shop + "/Card/BuyShop/Text"));
        }
    }

    [Fact]
    public void The_in_level_shop_opens_at_balance_zero_and_sells_there_too()
    {
        using var c = CommerceGame.Start(_account.Path, s => s.SetInt(Keys.FreeHint, 1));
        c.Game.Select(1, 1);
        // With no hints left, the hint button opens the level's shop instead of giving a hint.
        c.Host.Press("A/HUD/Hint");
        Assert.True(c.Host.Get("A/HUD/Shop").ActiveSelf);
        c.Host.Press("A/HUD/Shop/Card/Offers/superfork/Buy");
        c.Host.Step();
        c.Host.Press("PurchaseDialog/Card/Buy");
        c.Host.Step(3);
        // An absolute number, not a difference: it holds only if the balance was zero before the
        // pack of 75.
        Assert.Equal(75, Prefs.GetInt(Keys.Hint));
        c.Host.Press("A/HUD/Shop/Close");
        // The shop is closed first, then the level's own balance label must show the bought hints.
        Assert.Equal("75", Label(c, "A/HUD/Hint/Balance"));
    }

    /// <summary>
    /// An object without a Label component ends in a NullReferenceException, which fails the test.
    /// </summary>
    private static string Label(CommerceGame c, string path) => c.Host.Get(path).GetComponent<Pelvrin.Platform.Ui.Label>()!.Text;
}
