using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Pelvrin.Tests.Platform;
using Xunit.Abstractions;

namespace Pelvrin.Tests.Game.Services;

/// <summary>
/// Kills the game (a headless run of it over a data folder, as the desktop keeps it) at a step of a purchase, then
/// starts it again on the same folder: whatever the step, the purchase is paid, booked and granted once, or not at all.
/// </summary>
public class PurchaseCrashTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>Where the game is killed, in the order a purchase passes them.</summary>
    private static readonly string[] KillPoints = { "before-confirmation", "after-confirmation", "after-bookkeeping", "after-finish" };

    /// <summary>Every product of the shop: its amount of money spent, the hints it grants, and whether the store keeps it owned.</summary>
    private static readonly (string Id, float Amount, int Hints, bool NonConsumable)[] Products =
    {
        ("woodenfork", 1.99f, 25, false), ("superfork", 4.99f, 75, false), ("superspoon", 9.99f, 180, false),
        ("superscoop", 19.99f, 400, false), ("removeads", 9.99f, 0, true), ("specialpacket", 34.99f, 370, true),
    };

    private const int FirstRunHints = 3;

    /// <summary>
    /// Every product killed at every step: after the next start (and once more after the one after), the hints, the
    /// money spent, the purchase events and the store's account show the purchase once, or not at all when the kill
    /// came before the store took the payment. The one notice is for hints that arrive at a start. An owned
    /// non-consumable that the store reports again at a later start is booked again as it always was (money and
    /// events, never hints): the rounds count those reports and expect exactly their share.
    /// </summary>
    [Fact]
    public async Task A_purchase_killed_at_any_step_is_granted_and_booked_once_or_not_at_all()
    {
        var rounds = Products.SelectMany(p => KillPoints.Select(k => (Product: p, Point: k))).ToArray();
        using var lanes = new SemaphoreSlim(6);
        var results = await Task.WhenAll(rounds.Select(async r =>
        {
            await lanes.WaitAsync();
            try { return (Passed: true, Line: await KillRound(r.Product, r.Point)); }
            catch (Exception e) when (e is Xunit.Sdk.XunitException) { return (Passed: false, Line: e.Message); }
            finally { lanes.Release(); }
        }));
        foreach (var (_, line) in results) output.WriteLine(line);
        var failed = results.Where(r => !r.Passed).Select(r => r.Line).ToArray();
        output.WriteLine($"{rounds.Length} rounds ({Products.Length} products × {KillPoints.Length} kill points): {rounds.Length} kills, {2 * rounds.Length} starts after them, {failed.Length} rounds lost or booked twice");
        Assert.True(failed.Length == 0, $"{failed.Length} of {rounds.Length} rounds went wrong:\n" + string.Join("\n", failed));
    }

    private static async Task<string> KillRound((string Id, float Amount, int Hints, bool NonConsumable) product, string point)
    {
        using var dir = new TempFolder();
        string where = $"{product.Id} killed {point}";
        await BuyAndKill(dir.Path, product.Id, point);
        bool paid = point != "before-confirmation";

        var next = await Start(dir.Path);
        int restored = next.GetProperty("restored").GetInt32();
        Assert.True(restored == (product.NonConsumable && point == "after-finish" ? 1 : 0), $"{where}: {restored} owned reports at the next start");
        Expect(next, restored, first: true);

        // A second start finds nothing owed: only the store's report of an owned non-consumable comes again.
        var again = await Start(dir.Path);
        int restoredAgain = again.GetProperty("restored").GetInt32();
        Assert.True(restoredAgain == (product.NonConsumable && paid ? 1 : 0), $"{where}: {restoredAgain} owned reports at the start after");
        Expect(again, restored + restoredAgain, first: false);

        return $"{where}: next start {Describe(next)}; the one after {Describe(again)}";

        void Expect(JsonElement state, int ownedReports, bool first)
        {
            string at = $"{where}, {(first ? "next start" : "the start after")}";
            int bookings = (paid ? 1 : 0) + ownedReports;
            Assert.True(state.GetProperty("hints").GetInt32() == FirstRunHints + (paid ? product.Hints : 0), $"{at}: hints {state.GetProperty("hints")}");
            Assert.True(Math.Abs(state.GetProperty("money").GetSingle() - bookings * product.Amount) < 0.005f, $"{at}: money {state.GetProperty("money")}, expected {bookings} × {product.Amount}");
            Assert.True(Lines(dir.File("analytics.jsonl"), "\"purchase\"") == bookings, $"{at}: {Lines(dir.File("analytics.jsonl"), "\"purchase\"")} purchase events");
            Assert.True(Lines(dir.File("attribution.jsonl"), "af_purchase") == bookings, $"{at}: {Lines(dir.File("attribution.jsonl"), "af_purchase")} af_purchase events");
            Assert.True(Lines(dir.File("analytics.jsonl"), "\"muahang\"") == (paid ? 1 : 0), $"{at}: first-purchase reports");
            Assert.True(state.GetProperty("pending").GetInt32() == 0, $"{at}: the store still holds a pending purchase");
            var owned = product.NonConsumable && paid ? new[] { product.Id } : Array.Empty<string>();
            Assert.True(Ids(state, "storeOwns").SequenceEqual(owned), $"{at}: the store account owns [{string.Join(",", Ids(state, "storeOwns"))}]");
            Assert.True(Ids(state, "owned").SequenceEqual(owned), $"{at}: the game lists as owned [{string.Join(",", Ids(state, "owned"))}]");
            string? notice = first && point == "after-confirmation" && product.Hints > 0 ? $"Your purchase of {product.Hints} hints has arrived" : null;
            Assert.True(NoticeOf(state) == notice, $"{at}: notice '{NoticeOf(state)}'");
        }
    }

    private static string[] Ids(JsonElement state, string name) => state.GetProperty(name).EnumerateArray().Select(e => e.GetString()!).ToArray();

    private static string? NoticeOf(JsonElement state) => state.GetProperty("notice").ValueKind == JsonValueKind.String ? state.GetProperty("notice").GetString() : null;

    private static string Describe(JsonElement s) => string.Create(CultureInfo.InvariantCulture,
        $"hints {s.GetProperty("hints")}, money {s.GetProperty("money").GetSingle():0.00}, owned [{string.Join(",", Ids(s, "owned"))}], pending {s.GetProperty("pending")}, notice {(NoticeOf(s) is { } n ? "'" + n + "'" : "none")}");

    [Theory]
    [InlineData("woodenfork", 1.99f, false)]
    [InlineData("removeads", 9.99f, true)]
    public async Task A_purchase_confirmed_just_before_a_crash_is_booked_once_at_the_next_start(string id, float amount, bool nonConsumable)
    {
        using var dir = new TempFolder();
        await BuyAndKill(dir.Path, id, "after-confirmation");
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

    /// <summary>Buys through the shop and kills the game (SIGKILL) once it says it has reached the point.</summary>
    private static async Task BuyAndKill(string folder, string product, string point)
    {
        using var child = StartTool("buy", folder, product, point);
        var stderr = child.StandardError.ReadToEndAsync();
        var line = child.StandardOutput.ReadLineAsync();
        var done = await Task.WhenAny(line, Task.Delay(Patience));
        if (done != line || line.Result != "at " + point)
        {
            if (!child.HasExited) child.Kill();
            Assert.Fail($"{product}: the game did not reach {point}: {(done == line ? line.Result : "timeout")} {await stderr}");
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
