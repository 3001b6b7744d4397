using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Ui;
using Quibra.Services;

/// <summary>
/// Builds the shop panel: the six store offers (<see cref="item"/>), the one-time ad-removal and gift buttons
/// (<see cref="BuyShop"/>, <see cref="BuyFinish"/>), the hint balance, the purchase popup and effect, and a close
/// button at "&lt;panel&gt;/Close". The same panel sits in the play area (opened at balance 0) and behind the start
/// panel's Shop button.
/// </summary>
public static class ShopScreen
{
    /// <summary>One offer: the product and its hints per purchase; its name and what it gives are the texts "shop.offer.ID" and "shop.offer.ID.gives".</summary>
    public sealed record Offer(string ProductId, int Hints)
    {
        public string TitleKey => "shop.offer." + ProductId;
        public string GivesKey => "shop.offer." + ProductId + ".gives";
    }

    /// <summary>Bigger packs give more hints per dollar: 12.6, 15, 18 and 20 a dollar at 1.99, 4.99, 9.99 and 19.99.</summary>
    public static readonly IReadOnlyList<Offer> Offers = new Offer[]
    {
        new(IAPController.WoodenFork, 25),
        new(IAPController.SuperFork, 75),
        new(IAPController.SuperSpoon, 180),
        new(IAPController.SuperScoop, 400),
        new(IAPController.RemoveAds, item.AdRemoval),
        new(IAPController.SpecialPacket, item.SpecialPack),
    };

    private const float CardW = 9.8f, CardH = 15.6f;
    private static readonly Color Mint = Color.Hex(0xA8E0A0);

    /// <summary>The play area's shop ("A/HUD/Shop"), closed through the in-level controller.</summary>
    public static GameObject InLevel(GameObject hud, Action close) => Build("Shop", hud, "#shop.title", close);

    /// <summary>A Shop button on the start panel and the shop it opens ("Canvas/StartShop").</summary>
    public static GameObject OnStartPanel(GameObject canvas, GameObject startPanel)
    {
        GameObject? shop = null;
        shop = Build("StartShop", canvas, "#shop.heading", () => shop!.SetActive(false));
        UiKit.TextButton("Shop", startPanel, GameScene.W / 2, GameScene.H * 0.45f - 5.8f, 4.4f, 1.0f, "#start.shop", () =>
        {
            Sound.Play(s => s.audioBtn);
            shop.SetActive(true);
        }, 44, Color.Hex(0xFFD86B));
        return shop;
    }

    private static GameObject Build(string name, GameObject parent, string title, Action close)
    {
        var shop = UiKit.Panel(name, parent, CardW, CardH, title);
        var card = shop.FindChild("Card")!;
        var posEffect = UiKit.Node("posEffect", shop, 0, 0);
        var effect = PurchaseEffect();

        UiKit.Node("Balance", card, 0, CardH / 2 - 1.8f).AddComponent(new Label { FontSize = 48, Size = new Vector2(8, 0.8f), Color = Color.Hex(0x8B3A62) });
        card.FindChild("Balance")!.AddComponent(new LiveLabel { Source = () => Strings.Format("shop.balance", Prefs.GetInt(Keys.Hint)) });

        var popup = UiKit.Node("ShowAddHint", shop, 0, 0.6f);
        popup.AddComponent(new Card { Size = new Vector2(8.2f, 1.8f), RaycastTarget = false, Fill = Color.Hex(0xEAF7E4), Rim = Color.Hex(0x3C8A3A) });
        var popupText = UiKit.Text("Text", popup, 0, 0, "", 60, Color.Hex(0x3C8A3A), 8.2f, 1.6f);
        popupText.Padding = 30;
        popupText.MaxLines = 2;

        var offers = UiKit.Node("Offers", card, 0, 0);
        for (int i = 0; i < Offers.Count; i++)
        {
            float x = i % 2 == 0 ? -2.35f : 2.35f;
            float y = 3.9f - (i / 2) * 2.8f;
            AddOffer(offers, Offers[i], x, y, posEffect, effect, popup, popupText);
        }
        AddOneTimeButtons(card, posEffect, effect);
        UiKit.TextButton("Close", shop, 0, -CardH / 2 + 0.9f, 3.0f, 1.0f, "#common.close", close, 46, Color.Hex(0xFBE3C0)).IsBack = true;

        UiKit.OnPopupLayer(shop);
        // The popup draws over the offers it announces.
        foreach (var r in popup.GetComponentsInChildren<Renderer>(includeInactive: true)) r.Order = 50;
        popup.SetActive(false);
        return shop;
    }

    private static void AddOffer(GameObject parent, Offer offer, float x, float y, GameObject posEffect, ObjectTemplate effect, GameObject popup, Label popupText)
    {
        var box = UiKit.Node(offer.ProductId, parent, x, y);
        box.AddComponent(new Card { Size = new Vector2(4.5f, 2.6f), RaycastTarget = false, Fill = Color.Hex(0xFFFDF8) });
        UiKit.Text("Title", box, 0, 0.75f, "#" + offer.TitleKey, 44, UiKit.Ink, 4.5f, 0.7f).Padding = Card.Inset + 10;
        UiKit.Text("Gives", box, 0, 0.1f, "#" + offer.GivesKey, 34, Color.Hex(0x8B3A62), 4.5f, 0.6f).Padding = Card.Inset + 10;
        var button = UiKit.TextButton("Buy", box, 0, -0.7f, 3.4f, 0.9f, "", () => { }, 42, Mint);
        button.GameObject.FindChild("Text")!.AddComponent(new LiveLabel { Source = () => PriceOf(offer.ProductId) });
        button.GameObject.AddComponent(new item
        {
            a = offer.Hints,
            idproduct = offer.ProductId,
            posEffect = posEffect,
            effect = effect,
            showAddHint = popup,
            showAddHintText = popupText,
        });
    }

    /// <summary>The price the store lists, once the store is ready.</summary>
    private static string PriceOf(string productId) =>
        IAPController.m_StoreController?.products.WithID(productId)?.metadata.localizedPriceString ?? "…";

    private static void AddOneTimeButtons(GameObject card, GameObject posEffect, ObjectTemplate effect)
    {
        var received = ShopBadges.Paint(ShopBadge.Received, Palette.Green);
        float y = -CardH / 2 + 2.6f;

        var noAds = UiKit.TextButton("BuyShop", card, -2.35f, y, 4.4f, 1.1f, "#shop.no_ads_free", () => { }, 40, Color.Hex(0xFBE3C0));
        BesideBadge(noAds);
        var noAdsImg = UiKit.Node("Image", noAds.GameObject, -1.75f, 0).AddComponent(new ImageView { Size = new Vector2(0.8f, 0.8f), Sprite = ShopBadges.Paint(ShopBadge.NoAds, Palette.Pink) });
        var buyShop = noAds.GameObject.AddComponent(new BuyShop
        {
            img = noAdsImg,
            textBuy = noAds.GameObject.FindChild("Text")!.GetComponent<Label>(),
            recieve = received,
            posEffect = posEffect,
            effect = effect,
        });
        noAds.AddListener(buyShop.noAds);

        var gift = UiKit.TextButton("BuyFinish", card, 2.35f, y, 4.4f, 1.1f, "#shop.gift", () => { }, 40, Color.Hex(0xFFD86B));
        BesideBadge(gift);
        // Its own image covers the button: a strip with the badge at its left end.
        gift.GameObject.AddComponent(new ImageView { Size = new Vector2(4.4f, 1.1f), Sprite = ShopBadges.Paint(ShopBadge.Gift, Color.Hex(0xE8A93A), strip: true), Color = Color.White });
        gift.GameObject.AddComponent(new BuyFinish { recieve = ShopBadges.Paint(ShopBadge.Received, Palette.Green, strip: true), posEffect = posEffect, effect = effect });
    }

    /// <summary>Keeps a one-time button's text clear of the badge at its left end.</summary>
    private static void BesideBadge(Button button)
    {
        var text = button.GameObject.FindChild("Text")!;
        text.Transform.LocalPosition += new System.Numerics.Vector3(0.45f, 0, 0);
        var label = text.GetComponent<Label>()!;
        label.Size = new Vector2(button.Size.X - 0.9f, button.Size.Y);
        label.Padding = 16;
        label.MaxLines = 2;
    }

    /// <summary>Gold and cream sparks above the shop panel.</summary>
    private static ObjectTemplate PurchaseEffect() => new("purchaseEffect", () =>
    {
        var go = new GameObject("purchaseEffect");
        go.AddComponent(new BurstEffect { Colors = new[] { Palette.Gold, Color.White, Palette.Pink }, Count = 18, Speed = 3.4f, Layer = DrawLayer.Popup, Order = 60 });
        return go;
    });
}
