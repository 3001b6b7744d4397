/*
 * Adds the ad objects to a built game scene. AddTo finds the start and win panels by name and
 * attaches components that ask for ads while their object is shown. NativePanel builds the nodes
 * of a native ad, hands them to a UINativeAds and puts a NativeAdSlot with the same id beside it;
 * that slot later triggers loading through the facade. A panel that is not found is skipped.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Ui;
using Quibra.Services;

/// <summary>
/// The ads a player meets in the game scene: the banner on the start panel and over the win panel, and a native ad
/// panel (slot 1) under the win card, with a cake-shop card as its fallback.
/// </summary>
public static class AdScreens
{
    public const int WinNativeSlot = 1;

    public static void AddTo(Scene scene)
    {
        var canvas = scene.FindRoot("Canvas");
        // The panel is looked up under Menus first and then directly under Canvas. If neither
        // exists, the start banner is left out and the win panel is still handled.
        var start = canvas?.FindChild("Menus/BGStartGamePanel") ?? canvas?.FindChild("BGStartGamePanel");
        start?.AddComponent(new BannerSpot());
        var win = scene.FindRoot("A")?.FindChild("HUD/Win");
        if (win == null) return;
        win.AddComponent(new BannerSpot());
        NativePanel(win, 0, -5.9f, WinNativeSlot);
    }

    /// <summary>A native panel (8.4 × 3.4 units) with its fallback, under a parent at a local position.</summary>
    public static UINativeAds NativePanel(GameObject parent, float x, float y, int id)
    {
        // The fallback is a sibling of the ad node, not its child, so it can be shown while the
        // ad's own nodes are hidden. It starts inactive and is handed to the panel as
        // objectShowWhenFail.
        var fallback = UiKit.Node("NativeFallback", parent, x, y);
        fallback.AddComponent(new Card { Size = new Vector2(8.4f, 2.2f), Layer = DrawLayer.Popup });
        UiKit.Text("Text", fallback, 0, 0, "#ads.fallback", 40, UiKit.Ink, 7.8f, 1.8f).MaxLines = 2;
        fallback.SetActive(false);

        var go = UiKit.Node("NativeAd", parent, x, y);
        var card = UiKit.Node("Card", go);
        card.AddComponent(new Card { Size = new Vector2(8.4f, 3.4f), Layer = DrawLayer.Popup });
        var main = UiKit.Node("MainImg", go, -2.65f, -0.05f).AddComponent(new ImageView { Size = new Vector2(2.6f, 2.6f) });
        var icon = UiKit.Node("Icon", go, -0.55f, 0.95f).AddComponent(new ImageView { Size = new Vector2(0.8f, 0.8f) });
        var header = UiKit.Node("Header", go, 1.85f, 0.95f).AddComponent(new Label { FontSize = 48, Size = new Vector2(4.0f, 0.7f), Align = TextAlign.Left, Color = UiKit.Ink });
        var body = UiKit.Node("Body", go, 1.4f, 0.0f).AddComponent(new Label { FontSize = 30, MaxLines = 3, Size = new Vector2(5.0f, 1.2f), Color = UiKit.Ink });
        var action = UiKit.Node("Action", go, 1.4f, -1.05f);
        var actionImg = action.AddComponent(new ImageView { Size = new Vector2(3.0f, 0.8f), Color = UiKit.Caramel });
        // Transparent at rest, so the caramel image on the same object gives the button its
        // colour; a press lays black at alpha 40 of 255 over it.
        action.AddComponent(new Button { Size = new Vector2(3.0f, 0.8f), NormalColor = Color.Transparent, PressedColor = Color.Black.WithAlpha((byte)40) })
            .AddListener(() => GameLog.Info("NATIVE ----- call to action"));
        var cta = UiKit.Node("Text", action).AddComponent(new Label { FontSize = 38, Size = new Vector2(3.0f, 0.8f), Padding = 14, Color = Color.White });
        var choiceHolder = UiKit.Node("AdsChoice", go, 3.85f, 1.35f);
        var choice = UiKit.Node("AdChoices", choiceHolder).AddComponent(new ImageView { Size = new Vector2(0.4f, 0.4f) });
        // The mark's left end stays at the card's corner; it grows with its word.
        var badge = UiKit.Node("AdsIcon", go, -4.05f + 1.0f, 1.35f);
        // The tag is 2.0 wide and its node sits 1.0 right of -4.05, so its left end is at -4.05,
        // just inside the card's edge at -4.2. Changing the width means changing that 1.0 to half
        // of it.
        var mark = UiKit.Node("Text", badge).AddComponent(new TagLabel { FontSize = 30, Size = new Vector2(2.0f, 0.4f), Color = UiKit.Ink, Fill = Color.Hex(0xF2C14E), Padding = 8 });
        mark.GameObject.AddComponent(new LocalizedText { Key = "ads.badge" });

        var panel = new UINativeAds
        {
            registerIconObject = icon.GameObject,
            registerMainImgObject = main.GameObject,
            registerCallActionObject = action,
            adsIcon = badge,
            adsChoice = choiceHolder,
            header = header,
            body = body,
            txtAction = cta,
            icon = icon,
            mainImg = main,
            adChoiceRawImg = choice,
            actionImg = actionImg,
            objectShowWhenFail = fallback,
            idNative = id,
            maxWidth = 260,
            maxHeght = 260,
        };
        // Hides the direct children, so no empty card shows before an ad has arrived. The ad node
        // itself stays active, because NativeAdSlot does its loading in Update.
        foreach (var child in go.Transform.Children) child.GameObject.SetActive(false);
        go.AddComponent(panel);
        // Must carry the same id as idNative above: the slot asks the facade to load by this
        // number.
        go.AddComponent(new NativeAdSlot { Id = id });
        UiKit.OnPopupLayer(go);
        UiKit.OnPopupLayer(fallback);
        return panel;
    }
}
