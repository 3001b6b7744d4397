using Pelvrin.Platform;
using Pelvrin.Platform.Files;
using Pelvrin.Platform.Shell;
using Pelvrin.Platform.Store;

namespace Quibra.Services;

/// <summary>
/// The store, link, share, capture, installed-app and social clients of the commerce components, chosen by the
/// composition root (the desktop's DesktopServices, or a test) before the first scene loads. What is left unset is
/// made at first use from the engine: the local store with its dialog and account file in the data folder, the
/// in-window share notice and social dialogs, a capture that reads a software canvas, and an opener that refuses
/// everything (a headless run opens nothing).
/// </summary>
public sealed class CommerceClients
{
    [ThreadStatic] private static CommerceClients? _current;

    /// <summary>The clients of this thread's game; setting null goes back to the defaults.</summary>
    public static CommerceClients Current
    {
        get => _current ??= new CommerceClients();
        set => _current = value;
    }

    public IStoreClient? Store { get; set; }
    public ILinkOpener? Links { get; set; }
    public IShareSheet? Share { get; set; }
    public IScreenCapture? Capture { get; set; }
    public IInstalledApps? InstalledApps { get; set; }
    public ISocialClient? Social { get; set; }
    /// <summary>The local date-time and culture of the first-purchase report; null uses the engine's.</summary>
    public ILocalClock? Clock { get; set; }

    /// <summary>The store page's host for rating (a build setting).</summary>
    public string StoreHost { get; set; } = "https://play.google.com";
    public string SocialPageUrl { get; set; } = "https://www.facebook.com/orrinvale.games";
    public string PhotoPageUrl { get; set; } = "https://www.instagram.com/orrinvale.games";

    public IStoreClient StoreFor(Engine engine) => Store ??= new LocalStore(engine, StoreAccount.Open(engine.Folders.Data, engine.Log),
        new WindowPurchaseDialog(engine), StoreListing.Load(Path.Combine(GamePaths.Content, "store", "listings.json"), engine.Log));

    public ILinkOpener LinksFor(Engine engine) => Links ??= new SystemLinkOpener(engine.Log, new RefusingLauncher());
    public IShareSheet ShareFor(Engine engine) => Share ??= new SavedFileNotice(engine, LinksFor(engine), engine.Log);
    public IScreenCapture CaptureFor(Engine engine) => Capture ??= new FrameCapture().AttachTo(engine);
    public IInstalledApps InstalledAppsFor() => InstalledApps ??= new DesktopInstalledApps(Array.Empty<string>(), Array.Empty<string>());
    public ISocialClient SocialFor(Engine engine) => Social ??= new WindowSocialClient(engine, engine.Log);
    public ILocalClock ClockFor(Engine engine) => Clock ?? engine.Clock;

    /// <summary>Starts nothing: the default where no system opener was chosen.</summary>
    private sealed class RefusingLauncher : IProcessLauncher
    {
        public bool Launch(string program, IReadOnlyList<string> arguments) => false;
    }
}
