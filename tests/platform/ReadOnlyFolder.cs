/*
 * Takes write access to a folder away and gives it back on dispose. Make tries the Unix mode
 * first, tests by writing whether it had an effect, and falls back to chattr; the instance
 * remembers which way worked so that Dispose can undo it.
 */
using System.Diagnostics;

namespace Pelvrin.Tests.Platform;

/// <summary>
/// Makes a folder refuse new files for as long as it is held: by its mode, or for root (whom modes do not stop) by
/// the file system's immutable flag. Tests skip where neither works.
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _path;
    private readonly bool _immutable;

    private ReadOnlyFolder(string path, bool immutable)
    {
        _path = path;
        _immutable = immutable;
    }

    public static ReadOnlyFolder Make(string path)
    {
        if (OperatingSystem.IsWindows()) throw new SkipException("read-only folders are made with Unix modes here");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        // Mode bits do not bind root, so the result is tried out instead of assumed.
        if (!Writable(path)) return new ReadOnlyFolder(path, immutable: false);
        bool immutable = Run("chattr", "+i", path);
        Skip.If(!immutable || Writable(path), $"{path} cannot be made read-only here (neither its mode nor chattr stop writes)");
        return new ReadOnlyFolder(path, immutable: true);
    }

    /// <summary>
    /// Creates and deletes a real file; a refusal by the file system is the answer no, while other
    /// exceptions pass through.
    /// </summary>
    private static bool Writable(string folder)
    {
        string probe = Path.Combine(folder, ".probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// True only for exit code 0 within ten seconds. A program that cannot be started, for example
    /// because chattr is not installed, gives false and so leads to a skip.
    /// </summary>
    private static bool Run(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        // The flag has to go first: while a folder is immutable, its mode cannot be changed, and
        // the folder could not be deleted afterwards.
        if (_immutable) Run("chattr", "-i", _path);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
