using System.Numerics;
using Pelvrin.Platform;

namespace Pelvrin.Tools.Tours;

/// <summary>
/// How the game answers the player, in the screens tour: crumbs falling from the brush, the cup lit by its ball, the
/// level bar's goal balls, the try-again card after a ball is carved off the cake, the topic card after a topic's
/// last level.
/// </summary>
public static class FeedbackTour
{
    public static IEnumerable<TourStep> Steps(string dir)
    {
        string F(string name) => Path.Combine(dir, name + ".png");
        yield return new TourStep.Do(_ =>
        {
            foreach (var id in Topics.Ids) Prefs.SetInt(id, 21);
            Prefs.SetInt(Keys.Rate, 1);
            Quibra.Bridge.BridgeController.CanShowAds = false; // the cards, not ads
        });
        // Mid-stroke, so the crumbs are still in the air; then the ball home and its cup alight.
        foreach (var step in Open(1, 1)) yield return step;
        yield return new TourStep.Drag(new[] { new Vector2(5.4f, 13.0f), new Vector2(5.4f, 3.3f) }, 6f);
        yield return new TourStep.Snap(F("carving-crumbs"));
        yield return new TourStep.Wait(46);
        yield return new TourStep.Snap(F("cup-glow"));

        foreach (var step in Open(3, 8)) yield return step;
        yield return new TourStep.Snap(F("level-map3-08-goals"));

        // A trench from under the ball to the cake's side: it rolls off beside the cup and out of the world.
        foreach (var step in Open(1, 1)) yield return step;
        yield return new TourStep.Drag(new[] { new Vector2(5.4f, 12.7f), new Vector2(10.3f, 11.0f) }, 6f);
        yield return new TourStep.Wait(280);
        yield return new TourStep.Snap(F("try-again"));

        yield return new TourStep.Do(_ => Prefs.SetInt("map1", 20));
        foreach (var step in Open(1, 20)) yield return step;
        yield return new TourStep.Do(_ => ControllerTopic2.obTopic?.inHold());
        yield return new TourStep.Wait(90);
        yield return new TourStep.Snap(F("topic-finished"));
    }

    private static IEnumerable<TourStep> Open(int topic, int level)
    {
        yield return new TourStep.Do(e => { Topics.ResetAllPlay(); ControllerStartGame.offPanel = true; e.LoadScene(GameSceneInfo.BuildIndex); });
        yield return new TourStep.Wait(5);
        yield return new TourStep.Do(_ => Topics.Grid(topic)!.OnSelectLevel(level - 1));
        yield return new TourStep.Wait(45);
    }
}
