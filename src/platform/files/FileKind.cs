using System.Runtime.InteropServices;

namespace Pelvrin.Platform.Files;

/// <summary>What a name in a folder is, looked at without following a symbolic link or opening it.</summary>
public enum FileKind { Missing, Regular, Directory, SymbolicLink, Fifo, Device, Socket, Other }

/// <summary>
/// Tells a regular file from the things that only look like one in a listing (a symbolic link, a FIFO, a device), so
/// that outside files are opened only when reading them ends. On Linux the kernel is asked (statx, whose record has
/// the same layout on every architecture); elsewhere links and folders are told apart and the rest counts as regular.
/// </summary>
public static class FileKinds
{
    private static bool _noStatx = !OperatingSystem.IsLinux();

    /// <summary>The kind of <paramref name="path"/> itself and, for a regular file, its size in bytes.</summary>
    public static FileKind Of(string path, out long size)
    {
        size = 0;
        if (!_noStatx && TryStatx(path, out var kind, out size)) return kind;
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return FileKind.SymbolicLink;
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!info.Exists) return FileKind.Missing;
        size = info.Length;
        return FileKind.Regular;
    }

    /// <summary>"a symbolic link", "a FIFO", ...: for log lines.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.Fifo => "a FIFO",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        FileKind.Missing => "gone",
        _ => "not a regular file",
    };

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int ModeOffset = 28, SizeOffset = 40, StatxBytes = 256;
    private const int EPERM = 1, ENOENT = 2, ENOTDIR = 20, ENOSYS = 38;

    private static unsafe bool TryStatx(string path, out FileKind kind, out long size)
    {
        kind = FileKind.Missing;
        size = 0;
        byte* record = stackalloc byte[StatxBytes];
        int result;
        try { result = statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType | StatxSize, record); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noStatx = true;
            return false;
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return true;
            if (errno is ENOSYS or EPERM)
            {
                // An older kernel, or a sandbox that forbids the call.
                _noStatx = true;
                return false;
            }
            kind = FileKind.Other;
            return true;
        }
        int mode = *(ushort*)(record + ModeOffset) & 0xF000;
        kind = mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.SymbolicLink,
            0x1000 => FileKind.Fifo,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
        if (kind == FileKind.Regular) size = *(long*)(record + SizeOffset);
        return true;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);
}
