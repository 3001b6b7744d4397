/*
 * Walks the shop as a lazy list of steps that the tour driver pulls one at a time between frames,
 * so each expression here is evaluated only when its step is reached. Buttons are found by object
 * path; one that is missing or inactive is noted as a problem and the walk goes on, so later
 * pictures may show the wrong state. The order matters, since the second scene load relies on the
 * ad removal bought before it.
 */
using Pelvrin.Platform;
using Quibra.Bridge;

namespace Pelvrin.Tools.Tours;

/// <summary>
/// The screens tour's shop part: the start panel's shop, a hint pack bought through the store's dialog (balance and
/// popup), ad removal bought and, after a reload, its offer gone and ads off; then a shared screenshot.
/// </summary>
public static class CommerceTour
{
    private const string Shop = "Canvas/StartShop";

    public static IEnumerable<TourStep> Steps(string dir)
    {
        string F(string name) => Path.Combine(dir, name + ".png");
        yield return new TourStep.Do(e => e.LoadScene(GameSceneInfo.BuildIndex));
        yield return new TourStep.Wait(30);
        yield return new TourStep.Press(StartPanel + "/Shop");
        // Frames add up exactly: the press goes down on frame 1 and up on frame 2, the wait covers
        // frames 3 to 12, and the picture is taken after frame 13.
        yield return new TourStep.Wait(10);
        yield return new TourStep.Snap(F("shop"));
        yield return new TourStep.Press(Shop + "/Card/Offers/woodenfork/Buy");
        yield return new TourStep.Wait(10);
        yield return new TourStep.Snap(F("shop-store-dialog"));
        yield return new TourStep.Press("PurchaseDialog/Card/Buy");
        yield return new TourStep.Wait(12);
        yield return new TourStep.Snap(F("shop-hint-pack-bought"));
        yield return new TourStep.Wait(70);
        yield return new TourStep.Press(Shop + "/Card/Offers/removeads/Buy");
        yield return new TourStep.Wait(6);
        yield return new TourStep.Press("PurchaseDialog/Card/Buy");
        yield return new TourStep.Wait(12);
        yield return new TourStep.Snap(F("shop-removeads-bought"));
        yield return new TourStep.Wait(70);
        yield return new TourStep.Press(Shop + "/Card/BuyFinish");
        // The release of the press before has had its own frame by the time this button is looked
        // up, so no wait is needed between the two.
        yield return new TourStep.Press(Shop + "/Card/BuyShop");
        yield return new TourStep.Wait(20);
        yield return new TourStep.Snap(F("shop-removeads-offer-gone"));
        // The next creation of the shop's items switches ads off.
        yield return new TourStep.Do(e => e.LoadScene(GameSceneInfo.BuildIndex));
        yield return new TourStep.Wait(30);
        yield return new TourStep.Press(StartPanel + "/Shop");
        yield return new TourStep.Wait(10);
        // This only logs the value; an unexpected one does not count as a problem.
        yield return new TourStep.Do(e => e.Log.Info("Ads after the shop's items were created again: CanShowAds = " + BridgeController.CanShowAds));
        yield return new TourStep.Snap(F("shop-after-reload-ads-off"));
        yield return new TourStep.Press(Shop + "/Close");
        yield return new TourStep.Wait(5);
        // With no bridge instance nothing is shared.
        yield return new TourStep.Do(_ => BridgeController.instance?.ShareGame(null));
        yield return new TourStep.Wait(10);
        yield return new TourStep.Snap(F("share-notice"));
        yield return new TourStep.Press("ShareNotice/Card/Close");
        yield return new TourStep.Wait(5);
    }

    /// <summary>
    /// Read again at each use, so after a reload the path comes from the current panel; the fixed
    /// path serves while no panel is set.
    /// </summary>
    private static string StartPanel => ControllerStartGame.StartGame?.BGStartGamePanel?.Path ?? "Canvas/Menus/BGStartGamePanel";
}
