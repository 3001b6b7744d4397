/*
 * Runs the log file sink against real files in a temporary folder, both by calling Write directly
 * and through a Log that passes its messages on. The expected text fixes the line format: local
 * time to the millisecond, the kind in brackets, then the message. Failures are provoked by a path
 * that leads through an ordinary file, which cannot be opened on any system. xunit makes a new
 * instance for each test, so no two tests share a folder.
 */
using System.Text.RegularExpressions;
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Files;

namespace Pelvrin.Tests.Platform.Diagnostics;

public class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private static string ReadShared(string path)
    {
        // The sink may still hold the file open for writing, so this reader has to allow other
        // writers where the system enforces sharing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void Lines_carry_time_and_kind_and_reach_the_file_at_once()
    {
        var clock = new ManualLocalClock(new DateTime(2024, 3, 5, 7, 8, 9, 12));
        string path = _dir.File("logs", "deep", "pelvrin.log");
        using var sink = new FileLogSink(path, clock);
        var log = new Log();
        log.AddSink(sink);

        log.Info("started");
        clock.Advance(TimeSpan.FromMilliseconds(1500));
        // Mixes both line endings on purpose: each continuation line must come out with a plain
        // newline and four spaces in front.
        log.Error("broke:\nat A\r\nat B");

        // Read while the sink is still open: each line is flushed when written.
        Assert.Equal(
            "2024-03-05 07:08:09.012 [info] started\n" +
            "2024-03-05 07:08:10.512 [error] broke:\n    at A\n    at B\n",
            ReadShared(path));
    }

    [Fact]
    public void A_second_sink_appends_to_the_same_file()
    {
        string path = _dir.File("pelvrin.log");
        // The first sink is disposed before the second opens, so this covers reopening a file and
        // not two writers at once.
        using (var first = new FileLogSink(path)) first.Write(LogKind.Info, "one");
        using (var second = new FileLogSink(path)) second.Write(LogKind.Info, "two");
        // Skips past the "] " after the kind, which leaves the message without its changing time.
        Assert.Equal(["one", "two"], File.ReadAllLines(path).Select(l => l[(l.IndexOf(']') + 2)..]));
    }

    [Fact]
    public void Lines_from_many_threads_never_interleave()
    {
        string path = _dir.File("pelvrin.log");
        using var sink = new FileLogSink(path);
        Parallel.For(0, 8, t =>
        {
            // The tail grows from 0 to 280 characters with t, so lines of different lengths
            // compete and a torn one would not match the pattern below.
            for (int i = 0; i < 250; i++) sink.Write(i % 2 == 0 ? LogKind.Info : LogKind.Error, $"thread {t} line {i} " + new string('x', t * 40));
        });
        var lines = File.ReadAllLines(path);
        Assert.Equal(2000, lines.Length);
        var shape = new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(info|error)\] thread (\d) line (\d+) x*$");
        Assert.All(lines, l => Assert.Matches(shape, l));
        // 8 × 250 distinct thread and line pairs show that no line was lost or written twice,
        // which the count alone would not.
        Assert.Equal(2000, lines.Select(l => shape.Match(l)).Select(m => m.Groups[2].Value + "/" + m.Groups[3].Value).Distinct().Count());
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_once_and_writes_nothing()
    {
        File.WriteAllText(_dir.File("blocker"), "a file, not a folder");
        string path = _dir.File("blocker", "pelvrin.log");
        var problems = new StringWriter();

        using var sink = new FileLogSink(path, null, problems);
        sink.Write(LogKind.Info, "one");
        sink.Write(LogKind.Error, "two");

        Assert.False(sink.IsOpen);
        Assert.NotNull(sink.OpenError);
        // Two writes were made but only one line may be reported, so the failure is not repeated
        // for each message.
        var report = Assert.Single(problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, report);
        Assert.Equal("a file, not a folder", File.ReadAllText(_dir.File("blocker")));
    }

    [Fact]
    public void TryOpen_logs_the_failure_through_the_log_and_returns_null()
    {
        File.WriteAllText(_dir.File("blocker"), "");
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);

        Assert.Null(FileLogSink.TryOpen(_dir.File("blocker", "pelvrin.log"), log));
        Assert.Contains(_dir.File("blocker", "pelvrin.log"), Assert.Single(lines.Errors));

        using var ok = FileLogSink.TryOpen(_dir.File("pelvrin.log"), log);
        Assert.NotNull(ok);
        Assert.True(ok.IsOpen);
    }

    [Fact]
    public void Secrets_registered_on_the_log_never_reach_the_file()
    {
        string path = _dir.File("pelvrin.log");
        var log = new Log();
        using var sink = new FileLogSink(path);
        log.AddSink(sink);
        log.AddSecret("hunter2-key");
        log.Info("key is hunter2-key");
        Assert.DoesNotContain("hunter2", File.ReadAllText(path));
        // The line itself must survive with the secret masked. Dropping the whole message would
        // pass the check above but fail here.
        Assert.Contains("key is ***", File.ReadAllText(path));
    }
}
