using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Quibra.Services;

namespace Pelvrin.Tools.Tours;

/// <summary>
/// The ads part of the screens tour: the banner on the start panel, the native panel and banner with the win panel,
/// an interstitial between levels once the early block and the (shortened) gap have passed, a rewarded video's
/// countdown and its "+2 hint", and the F4 mediation overlay.
/// </summary>
public static class AdTour
{
    public static IEnumerable<TourStep> Steps(string dir, Func<Engine, Action<ICanvas>> mediationOverlay)
    {
        string F(string name) => Path.Combine(dir, name + ".png");
        yield return new TourStep.Do(e =>
        {
            // The shop's part of the tour may have bought ad removal: these screens show a player who has not.
            Quibra.Bridge.BridgeController.CanShowAds = true;
            ControllerStartGame.offPanel = false;
            e.LoadScene(GameSceneInfo.Name);
        });
        yield return new TourStep.Wait(120);
        yield return new TourStep.Snap(F("ads-banner-start"));

        // Level 5 of the first topic: past the early block. A stored gap of 4 s stands for a shortened configuration.
        yield return new TourStep.Do(_ =>
        {
            Prefs.SetInt("map1", Math.Max(Prefs.GetInt("map1", 1), 8));
            AdsController.TimeShowAdNext = 4;
            ControllerStartGame.StartGame!.BGStartGamePanel!.SetActive(false);
            ControllerStartGame.StartGame!.BGSelectPanel!.SetActive(true);
            Topics.Grid(1)!.OnSelectLevel(4);
        });
        yield return new TourStep.Wait(60);
        yield return new TourStep.Do(e => e.Find("A/HUD/Win")!.SetActive(true));
        yield return new TourStep.Wait(120);
        yield return new TourStep.Snap(F("ads-native-win"));
        yield return new TourStep.Press("A/HUD/Win/Next"); // the first request of the run arms the gate
        yield return new TourStep.Wait(300);
        yield return new TourStep.Do(e => e.Find("A/HUD/Win")!.SetActive(true));
        yield return new TourStep.Wait(30);
        yield return new TourStep.Press("A/HUD/Win/Next");
        yield return new TourStep.Wait(30);
        yield return new TourStep.Snap(F("ads-interstitial"));
        yield return new TourStep.Wait(100);
        yield return new TourStep.Do(_ => AdsObjects.Networks.Presenter?.Close());
        yield return new TourStep.Wait(60);

        yield return new TourStep.Press("A/HUD/WatchVideo");
        yield return new TourStep.Wait(90);
        yield return new TourStep.Snap(F("ads-rewarded-countdown"));
        yield return new TourStep.Wait(240);
        yield return new TourStep.Press("HouseAds/Rewarded/Close");
        yield return new TourStep.Wait(12);
        yield return new TourStep.Snap(F("ads-rewarded-granted"));

        Action<ICanvas>? overlay = null;
        yield return new TourStep.Do(e => e.AfterDraw += overlay = mediationOverlay(e));
        yield return new TourStep.Wait(2);
        yield return new TourStep.Snap(F("ads-mediation-overlay"));
        yield return new TourStep.Do(e => e.AfterDraw -= overlay);
    }
}
