using Pelvrin.Platform.Diagnostics;

namespace Pelvrin.Platform.Shell;

/// <summary>The system's share sheet: a file with a subject and a text.</summary>
public interface IShareSheet
{
    void Share(string filePath, string subject, string text);
}

/// <summary>
/// The desktop has no share sheet: this stand-in says where the file was saved ("Screenshot saved" and the path)
/// and offers to open its folder. A second share replaces the notice.
/// </summary>
public sealed class SavedFileNotice(Engine engine, ILinkOpener opener, Log log) : IShareSheet
{
    public const string ObjectName = "ShareNotice";

    public int Shares { get; private set; }
    public string? LastPath { get; private set; }

    public void Share(string filePath, string subject, string text)
    {
        Shares++;
        LastPath = filePath;
        log.Info($"Screenshot saved: {filePath}");
        if (engine.Persistent.FindRoot(ObjectName) is { } old) engine.DestroyImmediate(old);
        string folder = Path.GetDirectoryName(filePath) ?? "";
        var texts = engine.Texts;
        StandInDialog.Show(engine, ObjectName, texts.Get("share.heading", "Share"),
            new StandInDialog.Line[]
            {
                new("Saved", texts.Get("share.saved", "Screenshot saved"), 60),
                new("Path", filePath, 30),
            },
            new StandInDialog.Choice[]
            {
                new("Close", StandInDialog.Quiet, () => { }, texts.Get("common.close", "Close")),
                new("Open folder", StandInDialog.Confirm, () => opener.OpenFolder(folder), texts.Get("share.open_folder", "Open folder")),
            });
    }
}
