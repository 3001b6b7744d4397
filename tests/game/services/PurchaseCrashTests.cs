using System.Diagnostics;
using System.Text.Json;
using Pelvrin.Tests.Platform;

namespace Pelvrin.Tests.Game.Services;

/// <summary>
/// Kills the game between the store's confirmation of a purchase and the game's ProcessPurchase, then starts it
/// again on the same data folder: the store reports the purchase once more and its bookkeeping runs once.
/// </summary>
public class PurchaseCrashTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("woodenfork", 1.99f, false)]
    [InlineData("removeads", 9.99f, true)]
    public async Task A_purchase_confirmed_just_before_a_crash_is_booked_once_at_the_next_start(string id, float amount, bool nonConsumable)
    {
        using var dir = new TempFolder();
        await BuyAndKill(dir.Path, id);
        Assert.Contains("pending/T1", File.ReadAllText(dir.File("store-account.json")));
        Assert.False(File.Exists(dir.File("analytics.jsonl")) && File.ReadAllText(dir.File("analytics.jsonl")).Contains("\"purchase\""));

        var after = await Start(dir.Path);
        Assert.Equal(amount, after.GetProperty("money").GetSingle(), 3);
        Assert.Equal(0, after.GetProperty("pending").GetInt32());
        Assert.Equal(nonConsumable ? new[] { id } : Array.Empty<string>(), after.GetProperty("owned").EnumerateArray().Select(e => e.GetString()!));
        Assert.Equal(1, Lines(dir.File("analytics.jsonl"), "\"purchase\""));
        Assert.Equal(1, Lines(dir.File("attribution.jsonl"), "af_purchase"));

        if (!nonConsumable)
        {
            // Finished: a third start books nothing more. (An owned non-consumable is reported at every start by design.)
            var again = await Start(dir.Path);
            Assert.Equal(amount, again.GetProperty("money").GetSingle(), 3);
            Assert.Equal(1, Lines(dir.File("analytics.jsonl"), "\"purchase\""));
        }
    }

    private static int Lines(string file, string fragment) => File.ReadLines(file).Count(l => l.Contains(fragment, StringComparison.Ordinal));

    private static async Task BuyAndKill(string folder, string product)
    {
        using var child = StartTool("buy", folder, product);
        var stderr = child.StandardError.ReadToEndAsync();
        var line = child.StandardOutput.ReadLineAsync();
        var done = await Task.WhenAny(line, Task.Delay(Patience));
        if (done != line || line.Result is not { } text || !text.StartsWith("confirmed "))
        {
            if (!child.HasExited) child.Kill();
            Assert.Fail($"the game did not confirm the purchase: {(done == line ? line.Result : "timeout")} {await stderr}");
        }
        child.Kill(); // SIGKILL, as in a crash
        await child.WaitForExitAsync();
    }

    private static async Task<JsonElement> Start(string folder)
    {
        using var child = StartTool("start", folder);
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(Patience);
        await child.WaitForExitAsync(timeout.Token);
        Assert.True(child.ExitCode == 0, $"the game failed to start again: {await stderr}");
        var last = (await stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        return JsonDocument.Parse(last).RootElement.Clone();
    }

    private static Process StartTool(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(FindTool());
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
    }

    private static string FindTool()
    {
        const string name = "Pelvrin.PurchaseCrash.dll";
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        var relative = Path.Combine("tests", "helpers", "PurchaseCrash", "bin", configuration, "net10.0", name);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, relative))) return Path.Combine(dir.FullName, relative);
        throw new FileNotFoundException($"{name} was not built (looked for {relative})");
    }
}
