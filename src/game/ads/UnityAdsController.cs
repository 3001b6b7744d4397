/*
 * Passes the game's ad requests to a UnityAdsClient, using one placement id per ad format for both
 * the readiness check and the show. Readiness is asked of the client each time, so the class keeps
 * no ready flags of its own. A show hands the client a result callback, and the result that
 * arrives later decides which callback list runs.
 */
using Pelvrin.Platform.Ads;

namespace Quibra.AdsNetwork;

/// <summary>
/// Adapter of Unity Ads ("UNITY"). The client loads every placement by itself; each show reports one result:
/// failed (logged only), skipped or finished.
/// </summary>
public class UnityAdsController : AdsNetworkController
{
    private const string Net = "UNITYADS";

    public string unityGameID = "";
    public string bannerID = "";
    public string intersitialID = "video";
    public string rewardedID = "rewardedVideo";

    /// <summary>The network's client, chosen by the composition root.</summary>
    public UnityAdsClient? client;

    protected override void Start()
    {
        if (client == null || !IsRegistered) return;
        GameLog.Info(string.Format("Unity Ads: {0}-{1}-{2}-{3}-{4}", unityGameID, bannerID, intersitialID, rewardedID, ""));
        client.Initialize(unityGameID, false);
    }

    public override bool IsBannerReady() => client?.IsReady(bannerID) ?? false;

    public override bool ShowBanner()
    {
        if (!IsBannerReady()) return false;
        // The position is set first so that the banner appears in its place.
        client!.Banner.SetPosition(BannerPosition.TopCenter);
        client.Banner.Show(bannerID);
        return true;
    }

    public override void HideBanner() => client?.Banner.Hide();

    public override bool IsInterReady() => client?.IsReady(intersitialID) ?? false;

    public override bool ShowIntersitial(List<Action>? onCloseEvent)
    {
        if (!BeginShowIntersitial(Net, onCloseEvent)) return false;
        // Copied to a local because the lambda would otherwise read the field only when the result
        // arrives, by which time another request may have replaced it.
        var close = onIntersitialClose;
        client!.Show(intersitialID, new ShowOptions { resultCallback = r => HandleInterstitialResult(r, close) });
        return true;
    }

    public override bool IsRewardedReady() => client?.IsReady(rewardedID) ?? false;

    public override bool ShowRewarded(List<Action>? onCompletedEvent, List<Action>? onCloseEvent)
    {
        if (!BeginShowRewarded(Net, onCompletedEvent, onCloseEvent)) return false;
        var (completed, close) = (onRewardedComplete, onRewardClose);
        client!.Show(rewardedID, new ShowOptions { resultCallback = r => HandleRewardedResult(r, completed, close) });
        return true;
    }

    // Each show keeps the lists of its own request: a later request cannot take over an earlier show's result.
    private static void HandleInterstitialResult(ShowResult result, List<Action>? close)
    {
        // Skipped and finished both count as closed.
        if (result == ShowResult.Failed) GameLog.Error("The ad failed to be shown.");
        else Callbacks.Invoke(close);
    }

    /// <summary>
    /// Skipped runs only the close list. Finished hands the completed list to DeliverReward and
    /// leaves the close list alone. Failed runs neither.
    /// </summary>
    private void HandleRewardedResult(ShowResult result, List<Action>? completed, List<Action>? close)
    {
        switch (result)
        {
            case ShowResult.Failed:
                GameLog.Error("The ad failed to be shown.");
                break;
            case ShowResult.Skipped:
                Callbacks.Invoke(close);
                break;
            case ShowResult.Finished:
                DeliverReward(Engine.Time.Time, completed);
                break;
        }
    }
}
