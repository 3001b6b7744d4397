using System.Diagnostics;
using Pelvrin.Platform.Diagnostics;

namespace Pelvrin.Platform.Shell;

/// <summary>Opens links and folders in the system.</summary>
public interface ILinkOpener
{
    /// <summary>Opens an http or https link in the system's browser; anything else is refused (false).</summary>
    bool OpenLink(string url);
    /// <summary>Shows an existing folder in the system's file manager.</summary>
    bool OpenFolder(string path);
}

/// <summary>Starts a program with separate arguments (never through a shell).</summary>
public interface IProcessLauncher
{
    bool Launch(string program, IReadOnlyList<string> arguments);
}

/// <summary>
/// The desktop's opener: only absolute http and https links with a host, and only folders that exist, are handed to
/// the system opener (<c>xdg-open</c>, <c>open</c> on macOS, the shell on Windows) as one argument; the rest is
/// refused and logged.
/// </summary>
public sealed class SystemLinkOpener(Log log, IProcessLauncher? launcher = null) : ILinkOpener
{
    private readonly IProcessLauncher _launcher = launcher ?? new ProcessLauncher();

    /// <summary>The link when it is an absolute http or https link with a host and no control characters or spaces.</summary>
    public static Uri? AsWebLink(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        return string.IsNullOrEmpty(uri.Host) ? null : uri;
    }

    public bool OpenLink(string url)
    {
        if (AsWebLink(url) is not { } uri)
        {
            log.Error($"Open link refused: only http and https links are opened ('{Shorten(url)}').");
            return false;
        }
        return Start(uri.AbsoluteUri);
    }

    public bool OpenFolder(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            log.Error($"Open folder refused: '{Shorten(path)}' is not a path.");
            return false;
        }
        if (!Directory.Exists(full))
        {
            log.Error($"Open folder refused: '{full}' is not a folder.");
            return false;
        }
        return Start(full);
    }

    private bool Start(string target)
    {
        string program = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
        bool ok = _launcher.Launch(program, new[] { target });
        if (ok) log.Info($"Opened {target}");
        else log.Error($"The system opener could not open {target}");
        return ok;
    }

    private static string Shorten(string? s) => s == null ? "" : s.Length <= 80 ? s : s[..80] + "…";
}

/// <summary>Starts a program without a shell and without waiting for it.</summary>
public sealed class ProcessLauncher : IProcessLauncher
{
    public bool Launch(string program, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }
}
