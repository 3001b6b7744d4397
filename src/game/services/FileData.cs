namespace Quibra.Services;

/// <summary>
/// The remote configuration document. Members are matched to the field names exactly and case-sensitively;
/// numbers are integers; absent members stay 0 or null.
/// </summary>
public sealed class FileData
{
    public int timeIntersitialNext;
    public int timeIntersitialReplay;
    public int Purchase2;
    public int Purchase10;
    public int Purchase50;
    public int firstTime;
    public int showVipAtStart;
    public int enableCrossPromotion;
    public string? iconUrl;
    public string? bannerUrl;
    public string? videoUrl;
    public string? videoUrlEndGame;
    public int menuShowIcon;
    public int endgameShowIcon;
    public int settingShowBanner;
    public int endgameShowBanner;
    public int startShowVideo;
    public int endgameShowVideo;
    public string? androidApp;
    public string? iosApp;
    public string? quickLink;
    public int rewardRateGame;
    public Country?[]? countries;
}
