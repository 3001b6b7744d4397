namespace Pelvrin.Platform.Shell;

/// <summary>Whether an application is installed, by its reverse-domain id.</summary>
public interface IInstalledApps
{
    bool IsInstalled(string appId);
}

/// <summary>
/// The desktop's installed applications: a desktop entry named after the id (<c>&lt;id&gt;.desktop</c>) in one of the
/// applications folders, or a flatpak of that id. Only well-formed ids are looked up, so an id can never name a path
/// outside those folders; any failure of the file system answers false.
/// </summary>
public sealed class DesktopInstalledApps : IInstalledApps
{
    private readonly IReadOnlyList<string> _entryFolders;
    private readonly IReadOnlyList<string> _flatpakFolders;

    public DesktopInstalledApps(IReadOnlyList<string> entryFolders, IReadOnlyList<string> flatpakFolders)
    {
        _entryFolders = entryFolders;
        _flatpakFolders = flatpakFolders;
    }

    /// <summary>The folders of this machine: the XDG applications folders and the flatpak installations.</summary>
    public static DesktopInstalledApps ForThisMachine(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        string home = env("HOME") ?? "";
        string dataHome = env("XDG_DATA_HOME") is { Length: > 0 } d ? d : Path.Combine(home, ".local", "share");
        var dataDirs = (env("XDG_DATA_DIRS") is { Length: > 0 } dirs ? dirs : "/usr/local/share:/usr/share").Split(':', StringSplitOptions.RemoveEmptyEntries);
        var entries = new List<string> { Path.Combine(dataHome, "applications") };
        entries.AddRange(dataDirs.Select(x => Path.Combine(x, "applications")));
        entries.Add(Path.Combine(dataHome, "flatpak", "exports", "share", "applications"));
        entries.Add("/var/lib/flatpak/exports/share/applications");
        var flatpaks = new List<string> { Path.Combine(dataHome, "flatpak", "app"), "/var/lib/flatpak/app" };
        return new DesktopInstalledApps(entries.Distinct().ToList(), flatpaks);
    }

    /// <summary>Letters, digits, '_' and '-' in dot-separated parts, at least two parts, none empty.</summary>
    public static bool IsWellFormedId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 255) return false;
        var parts = id.Split('.');
        if (parts.Length < 2) return false;
        foreach (var part in parts)
        {
            if (part.Length == 0) return false;
            foreach (char c in part)
                if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) return false;
        }
        return true;
    }

    public bool IsInstalled(string appId)
    {
        if (!IsWellFormedId(appId)) return false;
        try
        {
            foreach (var folder in _entryFolders)
                if (File.Exists(Path.Combine(folder, appId + ".desktop"))) return true;
            foreach (var folder in _flatpakFolders)
                if (Directory.Exists(Path.Combine(folder, appId))) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        return false;
    }
}
