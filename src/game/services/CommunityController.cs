using System.Collections;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;

namespace Quibra.Services;

/// <summary>
/// Opens the game's store page for rating and the maker's social and photo pages, and shares a screenshot of the
/// drawn frame through the share sheet. Links open only when they are http or https.
/// </summary>
public class CommunityController : Component
{
    public const string ScreenshotName = "shared img.png";
    public const string ShareText = "GameName";
    /// <summary>Frames a share waits for a drawn frame before it gives up (a host that draws nothing).</summary>
    public const int CaptureFrames = 30;

    public string urlAndroid = "";
    public string urlIOS = "https://apps.apple.com/app/idYOUR_ID";
    public string urlFacebook = "";
    public string urlInstagram = "";
    public string url = "";

    protected override void Awake()
    {
        var clients = CommerceClients.Current;
        urlAndroid = clients.StoreHost + "/store/apps/details?id=" + BuildSettings.PackageId;
        urlFacebook = clients.SocialPageUrl;
        urlInstagram = clients.PhotoPageUrl;
    }

    protected override void OnEnable() => url = urlAndroid;

    public void RateGame() => Open(url);
    public void ShareGame() => StartCoroutine(TakeSSAndShare());
    public void OpenFacebookQuibra() => Open(urlFacebook);
    public void OpenInstagramQuibra() => Open(urlInstagram);

    private void Open(string link) => CommerceClients.Current.LinksFor(Engine).OpenLink(link);

    /// <summary>Screenshot of the frame once it is drawn, written as PNG to the cache folder, then the share sheet.</summary>
    public IEnumerator TakeSSAndShare()
    {
        yield return WaitForEndOfFrame.Instance;
        var clients = CommerceClients.Current;
        var capture = clients.CaptureFor(Engine).NextFrame();
        for (int i = 0; i < CaptureFrames && !capture.IsCompleted; i++) yield return null;
        var frame = capture.IsCompletedSuccessfully ? capture.Result : null;
        if (frame == null)
        {
            Engine.Log.Error("Share: no drawn frame could be captured; nothing shared.");
            yield break;
        }
        string path = Path.Combine(Engine.Folders.Cache, ScreenshotName);
        try
        {
            Directory.CreateDirectory(Engine.Folders.Cache);
            PngWriter.Write(frame, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"Share: the screenshot could not be written to {path} ({e.Message}).");
            yield break;
        }
        clients.ShareFor(Engine).Share(path, url, ShareText);
    }
}
