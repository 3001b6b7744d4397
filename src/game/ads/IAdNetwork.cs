namespace Quibra.AdsNetwork;

/// <summary>The eight operations every network adapter offers the mediation controller.</summary>
public interface IAdNetwork
{
    void RequestBanner();
    bool IsBannerReady();
    bool ShowBanner();
    bool IsInterReady();
    bool ShowIntersitial(List<Action>? onCloseEvent);
    bool IsRewardedReady();
    bool ShowRewarded(List<Action>? onCompletedEvent, List<Action>? onCloseEvent);
    void HideBanner();
}
