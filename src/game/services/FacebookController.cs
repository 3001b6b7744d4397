/*
 * The first living instance claims _live in Awake and starts the SDK, or only activates the app
 * when the SDK is already initialised. Login and Share hand OnLogin and OnShare to the client as
 * callbacks. OnDestroy releases the claim so that a later instance can take it.
 */
using Pelvrin.Platform;
using Pelvrin.Platform.Shell;

namespace Quibra.Services;

/// <summary>
/// Starts the social network's SDK and offers a login and a link share through it, for buttons; their outcomes are
/// only logged.
/// </summary>
public class FacebookController : Component
{
    /// <summary>The fixed link of the share: the home page of a public video-sharing site.</summary>
    public static readonly Uri ShareUrl = new("https://www.youtube.com/");
    public const string ShareTitle = "Quibra Page messeage";
    public const string ShareDescription = "Here a link to website";

    [ThreadStatic] private static FacebookController? _live;

    protected override void Awake()
    {
        // A duplicate leaves before touching the SDK, yet its Login and Share still work because
        // Sdk is looked up per call. A destroyed holder does not block a new one.
        if (_live != null && _live.IsAlive && _live != this) return;
        _live = this;
        var sdk = Sdk;
        var settings = ServiceClients.Current.Settings;
        if (!sdk.IsInitialized)
            sdk.Init(new SocialInit(settings.SocialAppId, settings.SocialClientToken, Cookie: true, Logging: true, Status: true, Xfbml: false,
                FrictionlessRequests: true, AuthResponse: null, JavascriptSdkLocale: "en_US"));
        else
            sdk.ActivateApp(settings.SocialAppId);
    }

    private ISocialClient Sdk => CommerceClients.Current.SocialFor(Engine);

    public void Login() => Sdk.LogInWithPublishPermissions(Array.Empty<string>(), OnLogin);

    public void OnLogin(LoginResult result)
    {
        if (result.LoggedIn) Engine.Log.Info(result.UserId ?? "");
        else Engine.Log.Info("Canceled Login");
    }

    public void Share() => Sdk.ShareLink(ShareUrl, ShareTitle, ShareDescription, null, OnShare);

    public void OnShare(ShareResult result)
    {
        // Cancellation is tested first, so a cancelled share without an error text logs the bare
        // prefix. A result with neither error nor post id counts as success.
        if (result.Cancelled || !string.IsNullOrEmpty(result.Error)) Engine.Log.Info("Share link Error: " + result.Error);
        else if (!string.IsNullOrEmpty(result.PostId)) Engine.Log.Info(result.PostId);
        else Engine.Log.Info("Share succeed");
    }

    protected override void OnDestroy()
    {
        // A duplicate's destruction must not release the claim of the instance that holds it.
        if (_live == this) _live = null;
    }

    internal static void ResetStatics() => _live = null;
}
