using System.Numerics;
using Pelvrin.Platform;

namespace Pelvrin.Tools.Tours;

/// <summary>
/// The screens tour: loading, start, maps and a level played by its hint, the shop and the ads, one level of each
/// topic and the rating prompt, then the game in Russian.
/// </summary>
public static class ScreensTour
{
    public static IEnumerable<TourStep> Steps(string dir, ITourWindow window)
    {
        string F(string name) => Path.Combine(dir, name + ".png");
        // The loading bar shows only while the game scene's data loads on a worker, often a frame or two: the snap
        // comes after the first frame that draws it (the scene switches only after that frame's drawing).
        yield return new TourStep.Until(e => e.ActiveScene?.BuildIndex != 0 || LoadingBar(e) != null, 600);
        yield return new TourStep.Snap(F("loading"));
        yield return new TourStep.Wait(60);
        yield return new TourStep.Snap(F("start"));
        yield return new TourStep.Press("Canvas/Menus/BGStartGamePanel/Language");
        yield return new TourStep.Wait(5);
        yield return new TourStep.Snap(F("start-russian"));
        if (Environment.GetEnvironmentVariable("PELVRIN_SCREENS_JA") == "1")
        {
            yield return new TourStep.Do(_ => { ControllerStartGame.StartGame!.Enabled = false; MenuManager.language!.SetJapanese(); });
            yield return new TourStep.Wait(3);
            yield return new TourStep.Snap(F("start-japanese"));
            yield return new TourStep.Do(_ => ControllerStartGame.StartGame!.Enabled = true);
        }
        yield return new TourStep.Press("Canvas/Menus/BGStartGamePanel/Language");
        yield return new TourStep.Wait(5);
        yield return new TourStep.Press("Canvas/Menus/BGStartGamePanel/Play");
        yield return new TourStep.Wait(40);
        yield return new TourStep.Snap(F("maps"));
        yield return new TourStep.Press("Canvas/Menus/BGSelectPanel/Maps/Pager/Content/map1");
        yield return new TourStep.Wait(30);
        yield return new TourStep.Snap(F("grid-map1"));
        yield return new TourStep.Press("Canvas/Menus/BGSelectPanel/Topic/content/LevelButton");
        yield return new TourStep.Wait(60);
        yield return new TourStep.Snap(F("level-map1-01"));
        yield return new TourStep.Press("A/HUD/Hint");
        yield return new TourStep.Wait(20);
        yield return new TourStep.Snap(F("level-map1-01-hint"));
        Vector2[]? stroke = null;
        yield return new TourStep.Do(_ => stroke = ControllerTopic1.Hints.Length > 0 ? ControllerTopic1.Hints[0].GetComponent<HintTrail>()?.Points : null);
        yield return new TourStep.Drag(stroke ?? new[] { new Vector2(5.4f, 13f), new Vector2(5.4f, 3.3f) }, 6f);
        yield return new TourStep.Wait(60);
        yield return new TourStep.Snap(F("level-map1-01-carved"));
        yield return new TourStep.Wait(90);
        yield return new TourStep.Snap(F("win"));
        // Next level, back to the maps, paging, home and continue.
        yield return new TourStep.Press("A/HUD/Win/Next");
        yield return new TourStep.Wait(30);
        yield return new TourStep.Snap(F("level-map1-02"));
        yield return new TourStep.Press("A/HUD/Back");
        yield return new TourStep.Wait(30);
        yield return new TourStep.Press("Canvas/Menus/BGSelectPanel/Topic/Back");
        yield return new TourStep.Wait(10);
        yield return new TourStep.Press("Canvas/Menus/BGSelectPanel/Maps/Next");
        yield return new TourStep.Wait(40);
        yield return new TourStep.Snap(F("maps-page2-arrow"));
        yield return new TourStep.Drag(new[] { new Vector2(8.5f, 9.2f), new Vector2(2.0f, 9.2f) }, 14f);
        yield return new TourStep.Wait(50);
        yield return new TourStep.Snap(F("maps-page3-drag"));
        yield return new TourStep.Press("Canvas/Menus/BGSelectPanel/Home");
        yield return new TourStep.Wait(30);
        yield return new TourStep.Press("Canvas/Menus/BGStartGamePanel/SoundToggle");
        yield return new TourStep.Press("Canvas/Menus/BGStartGamePanel/MusicToggle");
        yield return new TourStep.Wait(5);
        yield return new TourStep.Snap(F("start-sound-off"));
        yield return new TourStep.Press("Canvas/Menus/BGStartGamePanel/Continue");
        yield return new TourStep.Wait(30);
        yield return new TourStep.Snap(F("continue-map1-02"));
        foreach (var step in CommerceTour.Steps(dir)) yield return step;
        foreach (var step in AdTour.Steps(dir, window.MediationOverlay)) yield return step;
        foreach (var step in TopicSteps(dir)) yield return step;
        foreach (var step in FeedbackTour.Steps(dir)) yield return step;
        foreach (var step in RussianSteps(dir)) yield return step;
    }

    /// <summary>The game in Russian: a level with its hint shown, its win card, the start panel's shop.</summary>
    private static IEnumerable<TourStep> RussianSteps(string dir)
    {
        string F(string name) => Path.Combine(dir, name + ".png");
        yield return new TourStep.Do(e =>
        {
            ControllerStartGame.index = 1;
            Prefs.SetInt(Keys.Index, 1);
            Prefs.SetInt(Keys.Rate, 1);
            Topics.ResetAllPlay();
            ControllerStartGame.offPanel = true;
            e.LoadScene(GameSceneInfo.BuildIndex);
        });
        yield return new TourStep.Wait(5);
        yield return new TourStep.Do(_ => Topics.Grid(1)!.OnSelectLevel(2));
        yield return new TourStep.Wait(45);
        yield return new TourStep.Snap(F("level-russian"));
        yield return new TourStep.Press("A/HUD/Hint");
        yield return new TourStep.Wait(20);
        yield return new TourStep.Snap(F("level-russian-hint"));
        yield return new TourStep.Do(_ => ControllerTopic2.obTopic?.inHold());
        yield return new TourStep.Wait(90);
        yield return new TourStep.Snap(F("win-russian"));
        yield return new TourStep.Do(_ => ControllerStartGame.StartGame?.loadScene());
        yield return new TourStep.Wait(30);
        yield return new TourStep.Press("Canvas/Menus/BGStartGamePanel/Shop");
        yield return new TourStep.Wait(30);
        yield return new TourStep.Snap(F("shop-russian"));
        yield return new TourStep.Press("Canvas/StartShop/Card/Offers/woodenfork/Buy");
        yield return new TourStep.Wait(10);
        yield return new TourStep.Snap(F("shop-russian-store-dialog"));
        yield return new TourStep.Press("PurchaseDialog/Card/Buy");
        yield return new TourStep.Wait(12);
        yield return new TourStep.Snap(F("shop-russian-bought"));
    }

    /// <summary>One level of each topic as placed, and the rating prompt after a win at level 5.</summary>
    private static IEnumerable<TourStep> TopicSteps(string dir)
    {
        string F(string name) => Path.Combine(dir, name + ".png");
        yield return new TourStep.Do(_ =>
        {
            foreach (var id in Topics.Ids) Prefs.SetInt(id, 21);
            Prefs.SetInt(Keys.Rate, 0);
            Quibra.Bridge.BridgeController.CanShowAds = false; // pictures of the levels, not of ads
        });
        foreach (var (topic, level) in new[] { (2, 12), (3, 5), (4, 3), (5, 2), (1, 5) })
        {
            yield return new TourStep.Do(e => { Topics.ResetAllPlay(); ControllerStartGame.offPanel = true; e.LoadScene(GameSceneInfo.BuildIndex); });
            yield return new TourStep.Wait(5);
            yield return new TourStep.Do(_ => Topics.Grid(topic)!.OnSelectLevel(level - 1));
            yield return new TourStep.Wait(45);
            yield return new TourStep.Snap(F($"level-map{topic}-{level:00}"));
        }
        // Still on map1 level 5: a win there offers the rating prompt a second later.
        yield return new TourStep.Do(_ => ControllerTopic2.obTopic?.inHold());
        yield return new TourStep.Wait(75);
        yield return new TourStep.Snap(F("rate"));
    }

    /// <summary>The loading bar's value while the loading scene shows it, or null once the game scene is there.</summary>
    private static float? LoadingBar(Engine engine) =>
        engine.ActiveScene?.BuildIndex == 0 && engine.FindObjectOfType<Loading>() is { slider: { } bar } loading && loading.Load is { ActiveSelf: true }
            ? bar.Value
            : null;
}
