using Pelvrin.Platform;
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Files;
using Pelvrin.Platform.Shell;
using Pelvrin.Platform.Store;
using Quibra.Services;
using Raylib_cs;

namespace Pelvrin.Desktop;

/// <summary>
/// The desktop's commerce backends: the local store with its window dialog and account file in the data folder,
/// the system opener (http and https links only), the share notice, the installed applications of this machine,
/// the social stand-in, and a capture of the drawn frame that the window host fulfils after drawing.
/// </summary>
public sealed class DesktopCommerce
{
    private readonly FrameCapture _capture = new();

    private DesktopCommerce() { }

    /// <summary>Chooses the backends for this engine's game (call before the first scene loads).</summary>
    public static DesktopCommerce Install(Engine engine, DataFolders folders, Log log)
    {
        var commerce = new DesktopCommerce();
        var links = new SystemLinkOpener(log);
        CommerceClients.Current = new CommerceClients
        {
            Store = new LocalStore(engine, StoreAccount.Open(folders.Data, log), new WindowPurchaseDialog(engine),
                StoreListing.Load(Path.Combine(GamePaths.Content, "store", "listings.json"), log)),
            Links = links,
            Share = new SavedFileNotice(engine, links, log),
            Capture = commerce._capture,
            InstalledApps = DesktopInstalledApps.ForThisMachine(),
            Social = new WindowSocialClient(engine, log),
        };
        return commerce;
    }

    /// <summary>Called by the host after the frame is drawn into its render target: hands it to a waiting share.</summary>
    public void AfterDraw(RenderTexture2D target)
    {
        if (!_capture.Pending) return;
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // Render textures are stored bottom-up.
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var frame = new Pelvrin.Platform.Drawing.Image(image.Width, image.Height, "screenshot");
        unsafe
        {
            new ReadOnlySpan<uint>(image.Data, image.Width * image.Height).CopyTo(frame.Pixels);
        }
        Raylib.UnloadImage(image);
        _capture.Deliver(frame);
    }
}
