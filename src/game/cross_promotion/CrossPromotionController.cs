using System.Collections;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Files;
using Pelvrin.Platform.Services;
using Pelvrin.Platform.Shell;
using Quibra.Services;

namespace Quibra.CrossPromotion;

/// <summary>
/// What the remote configuration says about another of the maker's apps: links to its icon, banner and videos, its
/// ids, a direct link, six display switches (stored) and a master switch. Downloads the icon and banner when the
/// configuration arrives, and offers text, image and cached video downloads and an installed-app check for
/// promotion screens. A failed transfer reaches no callback, so it never replaces a picture or becomes a video file.
/// </summary>
public class CrossPromotionController : Component
{
    [ThreadStatic] public static CrossPromotionController? instance;

    public string iconURL = "";
    public string bannerURL = "";
    public string videoURLStartgame = "";
    public string videoURLEndgame = "";
    public string AndroidAppPackage = "";
    public string IOSAppID = "";
    public Image? appIcon;
    public Image? appBanner;
    public bool EnableCrossPromotion;
    public string QuickLink = "";
    public int isReadyVideo;

    public int EnableVideoOnStart { get => Prefs.GetInt(Keys.EnableVideoOnStart); set => Prefs.SetInt(Keys.EnableVideoOnStart, value); }
    public int EnableVideoOnEndgame { get => Prefs.GetInt(Keys.EnableVideoOnEndgame); set => Prefs.SetInt(Keys.EnableVideoOnEndgame, value); }
    public int EnableIconOnMenu { get => Prefs.GetInt(Keys.EnableIconOnMenu); set => Prefs.SetInt(Keys.EnableIconOnMenu, value); }
    public int EnableIconOnEndgame { get => Prefs.GetInt(Keys.EnableIconOnEndgame); set => Prefs.SetInt(Keys.EnableIconOnEndgame, value); }
    public int EnableBannerOnSetting { get => Prefs.GetInt(Keys.EnableBannerOnSetting); set => Prefs.SetInt(Keys.EnableBannerOnSetting, value); }
    public int EnableBannerOnEndGame { get => Prefs.GetInt(Keys.EnableBannerOnEndGame); set => Prefs.SetInt(Keys.EnableBannerOnEndGame, value); }

    protected override void Awake()
    {
        if (instance != null && instance.IsAlive && instance != this)
        {
            Engine.Destroy(GameObject);
            return;
        }
        instance = this;
        Engine.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Applies the promotion settings of the remote configuration.</summary>
    public void SetUrl(string icon, string banner, string videoStart, string videoEnd, string android, string ios,
        int startVideo, int endVideo, int menuIcon, int endIcon, int settingBanner, int endgameBanner, int enable, string quicklink)
    {
        iconURL = icon;
        bannerURL = banner;
        videoURLStartgame = videoStart;
        videoURLEndgame = videoEnd;
        AndroidAppPackage = android;
        IOSAppID = ios;

        EnableVideoOnStart = startVideo;
        EnableVideoOnEndgame = endVideo;
        EnableIconOnMenu = menuIcon;
        EnableIconOnEndgame = endIcon;
        EnableBannerOnSetting = settingBanner;
        EnableBannerOnEndGame = endgameBanner;

        GetImage(iconURL, image => appIcon = image);
        GetImage(bannerURL, image => appBanner = image);

        EnableCrossPromotion = enable == 1;
        QuickLink = quicklink;

        if (Transform.ChildCount > 0) Engine.Destroy(Transform.GetChild(0).GameObject);
    }

    public string GetVideoURL() => videoURLStartgame;
    public string GetVideoURLEndGame() => videoURLEndgame;

    public void GetText(string url, Action<string>? callback) =>
        StartCoroutine(loadFileFromURL(url, result => callback?.Invoke(result.Text)));

    /// <summary>Downloads a picture; one that does not decode is logged and reaches no callback.</summary>
    public void GetImage(string url, Action<Image>? callback) =>
        StartCoroutine(loadFileFromURL(url, result =>
        {
            var image = ImageDecoder.TryDecode(result.Bytes, Path.GetFileName(url));
            if (image == null)
            {
                Engine.Log.Error($"Cross promotion: the picture of {url} could not be decoded.");
                return;
            }
            callback?.Invoke(image);
        }));

    /// <summary>
    /// The local copy of a video, named after the link's last segment in the persistent data folder: found there, or
    /// downloaded once. A segment that cannot be a file name of that folder, or that names one of the game's own files
    /// there (its settings, its store account, ...), is refused before anything is looked up or fetched.
    /// </summary>
    public void GetVideo(string url, Action<string>? callback)
    {
        string name = (url ?? "").Split('/')[^1];
        if (VideoPath(name) is not { } path)
        {
            Engine.Log.Error($"Cross promotion: the video link '{url}' does not end in a usable file name; not downloaded.");
            return;
        }
        if (DataFolders.IsOwnName(name))
        {
            Engine.Log.Error($"Cross promotion: the video link '{url}' ends in '{name}', a name of the game's own files; not downloaded.");
            return;
        }
        if (File.Exists(path))
        {
            callback?.Invoke(path);
            return;
        }
        StartCoroutine(loadFileFromURL(url!, result =>
        {
            if (!WriteWhole(path, result.Bytes)) return;
            callback?.Invoke(path);
        }));
    }

    /// <summary>The cache path of a file name, or null when the name is empty, "." or "..", holds a separator or a refused character, or leads outside the folder.</summary>
    public string? VideoPath(string name)
    {
        if (string.IsNullOrEmpty(name) || name is "." or "..") return null;
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('/') || name.Contains('\\') || name.Any(char.IsControl)) return null;
        try
        {
            string folder = Path.GetFullPath(Engine.Folders.Data);
            string path = Path.GetFullPath(folder + "/" + name);
            string inside = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
            return path.StartsWith(inside, StringComparison.Ordinal) && path.Length > inside.Length ? path : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>Through a temporary file, so an interrupted write never leaves a partial video under the cache name.</summary>
    private bool WriteWhole(string path, byte[] bytes)
    {
        string temp = path + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"Cross promotion: the video could not be written to {path} ({e.Message}).");
            try { File.Delete(temp); } catch (Exception) { }
            return false;
        }
    }

    /// <summary>
    /// The shared download step: a GET of the link, then the callback with the finished transfer. An empty link, a
    /// network error or an HTTP error status is logged and reaches no callback.
    /// </summary>
    public IEnumerator loadFileFromURL(string url, Action<HttpResult> callback)
    {
        if (string.IsNullOrEmpty(url)) yield break;
        var request = ServiceClients.Current.Http.Get(url);
        yield return new WaitForTask(request);
        var result = HttpResult.Of(request);
        if (result.Failed)
        {
            Engine.Log.Error($"Cross promotion: download of {url} failed: {result.Error}");
            yield break;
        }
        callback(result);
    }

    /// <summary>Whether the app of this id is installed: a desktop entry or a flatpak of that id; false on any failure.</summary>
    public bool CheckAppInstallation(string bundleId)
    {
        try { return CommerceClients.Current.InstalledAppsFor().IsInstalled(bundleId); }
        catch (Exception e)
        {
            Engine.Log.Error($"Cross promotion: installed-app check failed: {e.Message}");
            return false;
        }
    }
}
