using Pelvrin.Platform.Diagnostics;

namespace Pelvrin.Platform.Shell;

/// <summary>The outcome of a login: logged in with a user id, or not.</summary>
public sealed record LoginResult(bool LoggedIn, string? UserId, bool Cancelled, string Error = "");

/// <summary>The outcome of a link share: cancelled, failed with an error text, or posted (perhaps with a post id).</summary>
public sealed record ShareResult(bool Cancelled, string Error, string? PostId);

/// <summary>The SDK settings the game starts the social client with.</summary>
public sealed record SocialInit(string AppId, string ClientToken, bool Cookie, bool Logging, bool Status, bool Xfbml, bool FrictionlessRequests, string? AuthResponse, string JavascriptSdkLocale);

/// <summary>The social network's SDK, as the game uses it.</summary>
public interface ISocialClient
{
    bool IsInitialized { get; }
    void Init(SocialInit settings);
    void ActivateApp(string appId);
    void LogInWithPublishPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback);
    void ShareLink(Uri link, string title, string description, Uri? photo, Action<ShareResult> callback);
}

/// <summary>
/// The social SDK's stand-in: a login dialog (Log in / Cancel) and a share dialog (Post / Cancel) in the window.
/// User and post ids are made up and numbered, so runs repeat. The client token is registered as a log secret.
/// </summary>
public sealed class WindowSocialClient(Engine engine, Log log) : ISocialClient
{
    public const string LoginObject = "SocialLogin";
    public const string ShareObject = "SocialShare";
    private int _posts;

    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }
    public string? UserId { get; private set; }

    public void Init(SocialInit settings)
    {
        log.AddSecret(settings.ClientToken);
        IsInitialized = true;
    }

    public void ActivateApp(string appId) => Activations++;

    public void LogInWithPublishPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback) =>
        StandInDialog.Show(engine, LoginObject, engine.Texts.Get("social.heading", "Social network"),
            new StandInDialog.Line[] { new("Ask", engine.Texts.Get("social.ask", "Log in to share your progress?"), 48) },
            new StandInDialog.Choice[]
            {
                new("Cancel", StandInDialog.Quiet, () => callback(new LoginResult(false, null, true)), engine.Texts.Get("common.cancel", "Cancel")),
                new("Log in", StandInDialog.Confirm, () =>
                {
                    UserId ??= "1000000001";
                    callback(new LoginResult(true, UserId, false));
                }, engine.Texts.Get("social.log_in", "Log in")),
            });

    public void ShareLink(Uri link, string title, string description, Uri? photo, Action<ShareResult> callback) =>
        StandInDialog.Show(engine, ShareObject, engine.Texts.Get("social.heading", "Social network"),
            new StandInDialog.Line[] { new("Title", title, 52), new("Description", description, 40), new("Link", link.AbsoluteUri, 32) },
            new StandInDialog.Choice[]
            {
                new("Cancel", StandInDialog.Quiet, () => callback(new ShareResult(true, "", null)), engine.Texts.Get("common.cancel", "Cancel")),
                new("Post", StandInDialog.Confirm, () => callback(new ShareResult(false, "", "post-" + (++_posts).ToString(System.Globalization.CultureInfo.InvariantCulture))),
                    engine.Texts.Get("social.post", "Post")),
            });
}
