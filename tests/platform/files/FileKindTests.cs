/*
 * Creates one file system entry of each sort in a temporary folder and checks the kind reported
 * for its path.
 */
using System.Diagnostics;
using Pelvrin.Platform.Files;

namespace Pelvrin.Tests.Platform.Files;

public class FileKindTests
{
    [Fact]
    public void Each_kind_of_name_is_told_without_following_or_opening_it()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("regular"), "12345");
        Directory.CreateDirectory(dir.File("folder"));
        File.CreateSymbolicLink(dir.File("link"), dir.File("regular"));
        // Runs the mkfifo program and waits for it, as the pipe must exist before it is looked at.
        // Opening a pipe that has no writer could block the test.
        using (var p = Process.Start(new ProcessStartInfo("mkfifo", [dir.File("fifo")]) { UseShellExecute = false })!) p.WaitForExit();

        // Tuple elements are evaluated from left to right, so size is already filled in when it is
        // read.
        Assert.Equal((FileKind.Regular, 5L), (FileKinds.Of(dir.File("regular"), out long size), size));
        Assert.Equal(FileKind.Directory, FileKinds.Of(dir.File("folder"), out _));
        // The target is a regular file, so following the link would show up as Regular.
        Assert.Equal(FileKind.SymbolicLink, FileKinds.Of(dir.File("link"), out _));
        Assert.Equal(FileKind.Missing, FileKinds.Of(dir.File("none"), out _));
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(FileKind.Fifo, FileKinds.Of(dir.File("fifo"), out _));
            Assert.Equal(FileKind.Device, FileKinds.Of("/dev/null", out _));
        }
    }
}
