/*
 * Puts files into a temporary inbox folder, scans it with PushInbox and compares what reaches
 * MessageReceived with what reaches the log. The theory lays one unfit entry beside one good
 * message, so it shows both that the bad one is refused and that the good one still gets through.
 * The fact checks the accepted side of the size limit. The log sink is attached in the
 * constructor, before a test creates its PushInbox.
 */
using System.Diagnostics;
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Services;

namespace Pelvrin.Tests.Platform.Services;

/// <summary>Only regular files of a bounded size are read from the push inbox; each refused one is logged once.</summary>
public class PushInboxBoundsTests : IDisposable
{
    /// <summary>
    /// Plain ASCII, so its Length is also its size in bytes, which the padding sums below rely on.
    /// </summary>
    private const string Message = "{\"notification\":{\"title\":\"Hi\",\"body\":\"There\"}}";
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public PushInboxBoundsTests() => _log.AddSink(_lines);

    public void Dispose() => _dir.Dispose();

    /// <summary>What lies in the inbox as "x.json" besides one good message, and the log line that refuses it.</summary>
    [Theory]
    [InlineData("link to /dev/zero", "is a symbolic link, not a regular file")]
    [InlineData("link to a message", "is a symbolic link, not a regular file")]
    [InlineData("fifo", "is a FIFO, not a regular file")]
    [InlineData("100 MB", "is larger than the 65536 bytes a message may have")]
    [InlineData("64 KiB and 1 byte", "is larger than the 65536 bytes a message may have")]
    public async Task A_file_that_is_not_a_small_regular_file_is_never_read_and_logged_once(string what, string refusal)
    {
        string inbox = _dir.File("push-inbox");
        Directory.CreateDirectory(inbox);
        string bad = Path.Combine(inbox, "x.json");
        switch (what)
        {
            case "link to /dev/zero": File.CreateSymbolicLink(bad, "/dev/zero"); break;
            case "link to a message":
                File.WriteAllText(_dir.File("elsewhere.json"), Message);
                File.CreateSymbolicLink(bad, _dir.File("elsewhere.json"));
                break;
            case "fifo": MakeFifo(bad); break;
            case "100 MB":
                // Sets the length to 104,857,600 bytes without writing any content.
                using (var f = File.Create(bad)) f.SetLength(100L << 20);
                break;
            // The message is 46 bytes, so 65,491 spaces bring the file to 65,537. Trailing spaces
            // keep the JSON valid, which leaves the size as the only reason to refuse it.
            default: File.WriteAllText(bad, Message + new string(' ', PushInbox.MaxBytes + 1 - Message.Length)); break;
        }
        File.WriteAllText(Path.Combine(inbox, "y.json"), Message);

        using var push = new PushInbox(inbox, _log);
        var received = new List<PushMessage>();
        push.MessageReceived += received.Add;
        // A FIFO or a device that is opened holds the scan for good; the scan must end by itself.
        var scans = Task.Run(() => push.ScanNow() + push.ScanNow());
        // WhenAny returns whichever task ends first, so a scan that hangs fails here after 30
        // seconds instead of blocking the run.
        Assert.True(await Task.WhenAny(scans, Task.Delay(TimeSpan.FromSeconds(30))) == scans, "the scan did not end");

        // The sum of both scans: y.json counts once, and the second scan must neither deliver it
        // again nor log x.json again.
        Assert.Equal(1, await scans);
        Assert.Equal("There", Assert.Single(received).Notification!.Body);
        Assert.Equal($"push-inbox: x.json {refusal}; moved aside.", Assert.Single(_lines.Errors));
        // LinkTarget is checked too, so that a link still lying there is noticed even where
        // File.Exists does not report it.
        Assert.False(File.Exists(bad) || new FileInfo(bad).LinkTarget != null);
        if (what == "link to a message") Assert.True(File.Exists(_dir.File("elsewhere.json")), "the link's target was touched");
    }

    [Fact]
    public void A_message_of_exactly_64_KiB_is_delivered()
    {
        string inbox = _dir.File("push-inbox");
        Directory.CreateDirectory(inbox);
        File.WriteAllText(Path.Combine(inbox, "m.json"), Message + new string(' ', PushInbox.MaxBytes - Message.Length));
        using var push = new PushInbox(inbox, _log);
        var received = new List<PushMessage>();
        push.MessageReceived += received.Add;
        Assert.Equal(1, push.ScanNow());
        Assert.Single(received);
        Assert.Empty(_lines.Errors);
    }

    /// <summary>
    /// Runs the system's mkfifo command and requires exit code 0, so a pipe that was not made fails
    /// here and not in a later assertion.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
