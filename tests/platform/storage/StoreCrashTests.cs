using System.Diagnostics;
using System.Text;
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Storage;
using Xunit.Abstractions;

namespace Pelvrin.Tests.Platform.Storage;

/// <summary>
/// Kills a child process that writes a counter to the store as fast as it can, at random moments, and checks that the
/// store always loads and holds the last acknowledged value or the one being written when the kill came. The moments
/// come from a fixed seed, so a run can be repeated; PELVRIN_CRASH_SEED picks another.
/// </summary>
public class StoreCrashTests(ITestOutputHelper output)
{
    private const int Lanes = 4;
    private const int RoundsPerLane = 55;
    private const int MaxDelayMs = 150;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private const int DefaultSeed = 20261224;
    // The writer spends nearly all its time inside a write (the flushes to disk); far fewer kills landing there
    // would mean the rounds no longer test what a crash does to a write.
    private const double LeastInsideWrites = 0.25;

    [Fact]
    public async Task A_killed_writer_never_loses_an_acknowledged_write_nor_tears_the_file()
    {
        int seed = int.TryParse(Environment.GetEnvironmentVariable("PELVRIN_CRASH_SEED"), out int s) ? s : DefaultSeed;
        output.WriteLine($"crash test seed {seed} (set PELVRIN_CRASH_SEED to choose another)");
        string writer = FindWriter();

        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => RunLane(writer, seed, lane))).ToArray();
        var results = await Task.WhenAll(lanes);

        int rounds = results.Sum(r => r.Rounds), ahead = results.Sum(r => r.Ahead), unrenamed = results.Sum(r => r.Unrenamed);
        int inside = results.Sum(r => r.InsideWrite);
        string figures = $"seed {seed}: {rounds} kills, {inside} inside a write ({unrenamed} before the rename, " +
                         $"{ahead} after it but before the ack); highest value {results.Max(r => r.Last)}";
        output.WriteLine(figures);
        Assert.True(inside >= rounds * LeastInsideWrites, $"too few kills landed inside a write to show anything: {figures}");
    }

    /// <param name="Unrenamed">Kills that left the temporary file: the new value was not in place yet.</param>
    /// <param name="Ahead">Kills after the new value was in place but before the writer printed its ack.</param>
    /// <param name="InsideWrite">Kills that came while a write was under way (either of the above).</param>
    private sealed record LaneResult(int Rounds, int Unrenamed, int Ahead, int InsideWrite, int Last);

    private static async Task<LaneResult> RunLane(string writer, int seed, int lane)
    {
        var random = new Random(HashCode.Combine(seed, lane));
        using var dir = new TempFolder();
        string path = dir.File("settings.json");
        int next = 1, ahead = 0, unrenamed = 0, inside = 0;
        for (int round = 0; round < RoundsPerLane; round++)
        {
            string where = $"seed {seed}, lane {lane}, round {round}";
            int lastAck = await RunAndKill(writer, path, next, random.Next(MaxDelayMs + 1), where);
            bool leftTemp = File.Exists(path + ".tmp");

            var log = new Log();
            var lines = new MemoryLogSink();
            log.AddSink(lines);
            int stored = FileSettings.Open(path, log).GetInt("counter", -1);

            Assert.True(stored == lastAck || stored == lastAck + 1, $"{where}: stored {stored}, last ack {lastAck}");
            Assert.True(!lines.Errors.Any(), $"{where}: {string.Join(" | ", lines.Errors)}");
            if (stored > lastAck) ahead++;
            if (leftTemp) unrenamed++;
            if (leftTemp || stored > lastAck) inside++;
            next = stored + 1;
        }
        Assert.False(File.Exists(path + ".corrupt"));
        return new LaneResult(RoundsPerLane, unrenamed, ahead, inside, next - 1);
    }

    /// <summary>Starts the writer, waits for its first ack and a random delay, kills it and returns the last ack it printed.</summary>
    private static async Task<int> RunAndKill(string writer, string path, int first, int delayMs, string where)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A killed runtime cannot remove its diagnostic pipes from the temp folder: open none.
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(first.ToString());

        using var child = Process.Start(start) ?? throw new InvalidOperationException("the writer did not start");
        var stderr = child.StandardError.ReadToEndAsync();
        var firstAck = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int lastAck = -1;
        var reading = Task.Run(async () =>
        {
            // Only whole lines count: a kill can cut the last one short.
            var line = new StringBuilder();
            var buffer = new char[4096];
            int n;
            while ((n = await child.StandardOutput.ReadAsync(buffer)) > 0)
            {
                for (int i = 0; i < n; i++)
                {
                    if (buffer[i] != '\n') { line.Append(buffer[i]); continue; }
                    var text = line.ToString();
                    line.Clear();
                    if (!text.StartsWith("ack ") || !int.TryParse(text.AsSpan(4), out int ack))
                        throw new InvalidOperationException($"unexpected output '{text}'");
                    if (ack != (lastAck < 0 ? first : lastAck + 1))
                        throw new InvalidOperationException($"ack {ack} out of order after {lastAck}");
                    lastAck = ack;
                    firstAck.TrySetResult();
                }
            }
        });

        var started = await Task.WhenAny(firstAck.Task, reading, Task.Delay(Patience));
        if (started != firstAck.Task)
        {
            if (!child.HasExited) child.Kill();
            await child.WaitForExitAsync();
            if (started == reading) await reading; // rethrows what the reader saw
            Assert.Fail($"{where}: no ack from the writer (exit {child.ExitCode}): {await stderr}");
        }

        await Task.Delay(delayMs);
        child.Kill(); // SIGKILL: no finalizers, no flushing, as in a crash
        await child.WaitForExitAsync();
        await reading;
        return lastAck;
    }

    private static string FindWriter()
    {
        const string name = "Pelvrin.StoreWriter.dll";
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        string besideTests = Path.Combine(AppContext.BaseDirectory, name);
        if (File.Exists(besideTests)) return besideTests;
        var relative = Path.Combine("helpers", "StoreWriter", "bin", configuration, "net10.0", name);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            foreach (var candidate in new[] { Path.Combine(dir.FullName, relative), Path.Combine(dir.FullName, "tests", relative) })
                if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"{name} was not built (looked beside the tests and for {relative})");
    }
}
