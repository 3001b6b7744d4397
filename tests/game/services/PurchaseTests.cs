/*
 * Runs whole purchases in a headless game and checks what each one leaves behind: stored settings,
 * the non-consumable list, analytics and attribution events, log lines and the callbacks that were
 * handed in. CommerceGame.Start opens a run on the test's account folder, so a second run in the
 * same test meets the purchases of the first, while the settings begin fresh and get only what the
 * seed puts there. A purchase goes either through c.Buy, which returns the ids its callback
 * received, or step by step: BridgeController.PurchaseProduct, a few frames, then a press on the
 * dialog. The checks read static state such as Prefs and BridgeController.instance, which belongs
 * to the latest run, so an earlier run is disposed before the next one starts.
 */
using System.Globalization;
using Pelvrin.Platform.Files;
using Pelvrin.Platform.Services;
using Pelvrin.Platform.Store;
using Pelvrin.Tests.Platform;
using Quibra.Bridge;
using Quibra.Services;

namespace Pelvrin.Tests.Game.Services;

/// <summary>
/// The game keeps its controllers and settings in statics, so these classes share one xUnit
/// collection, whose tests do not run in parallel with each other.
/// </summary>
[Collection("game")]
public class PurchaseTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own account folder, and
    /// the runs inside one case share it.
    /// </summary>
    private readonly TempFolder _account = new();

    public void Dispose() => _account.Dispose();

    /// <summary>
    /// The running total of money spent, as the current run has it stored. It is a sum of floats,
    /// so the tests compare it to three decimals and not exactly.
    /// </summary>
    private static float Money => Prefs.GetFloat(Keys.MoneyTotalBought);

    /// <summary>
    /// The amount is checked against the stored total and the revenue against the text in the
    /// attribution event, so they are separate inputs and need not agree: for removeads they are
    /// 9.99 and "2.99". The last value says whether the product must be in the list of owned
    /// non-consumables; for the consumables the test demands its absence.
    /// </summary>
    [Theory]
    [InlineData("woodenfork", 1.99f, "1.99", false)]
    [InlineData("superfork", 4.99f, "4.99", false)]
    [InlineData("superspoon", 9.99f, "9.99", false)]
    [InlineData("superscoop", 19.99f, "19.99", false)]
    [InlineData("removeads", 9.99f, "2.99", true)]
    [InlineData("specialpacket", 34.99f, "34.99", true)]
    public void A_completed_purchase_does_the_bookkeeping_of_its_product(string id, float amount, string revenue, bool owned)
    {
        using var c = CommerceGame.Start(_account.Path);
        var received = c.Buy(id);

        Assert.Equal(new[] { id }, received);
        Assert.Equal(1, Prefs.GetInt(Keys.IsBuyProduct));
        Assert.Equal(amount, Money, 3);
        Assert.Equal(owned, BridgeController.instance!.NonConsumableList.Contains(id));
        var purchase = Assert.Single(c.EventsNamed("purchase"));
        Assert.Equal(new AnalyticsParameter(id, 1L), Assert.Single(purchase.Parameters));
        var attribution = Assert.Single(c.Attribution.Events, e => e.Name == "af_purchase");
        // This compares sequences, so the order of the four attribution values counts as well as
        // their content.
        Assert.Equal(new[] { ("af_revenue", revenue), ("af_currency", "USD"), ("af_quantity", "1"), ("af_content_id", id) },
            attribution.Values.Select(v => (v.Key, v.Value)));
        Assert.Contains($"ProcessPurchase: PASS. Product: '{id}'", c.Log.Infos);
        Assert.Contains($"Purchasing product asychronously: '{id}'", c.Log.Infos);
    }

    [Fact]
    public void A_non_consumable_reported_again_joins_the_list_once()
    {
        // The first run must end before the second starts. The second then has the product
        // reported at its start from the account folder and once more by the purchase, and the
        // list must still hold it only once.
        using (var first = CommerceGame.Start(_account.Path)) first.Buy("removeads");
        using var c = CommerceGame.Start(_account.Path, seed: s => s.SetInt(Keys.IsFirstDay, 1));
        c.Buy("removeads");
        Assert.Equal(new[] { "removeads" }, BridgeController.instance!.NonConsumableList);
    }

    /// <summary>
    /// The reported number is one more than the days since the first day: a purchase three days on
    /// gives 4, and one on the same day gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    public void The_first_purchase_reports_its_day_once(int daysLater, long reported)
    {
        using var c = CommerceGame.Start(_account.Path);
        Assert.Equal(CommerceGame.FirstStart.Date.ToString(CultureInfo.GetCultureInfo("en-US")), Prefs.GetString(Keys.FirstDay));
        // Two hours are taken off so that the purchase falls short of full days since the moment
        // of the first start. The count still has to come out as 4 and not 3, because the stored
        // first day is a date at midnight.
        c.Clock.Now = CommerceGame.FirstStart.AddDays(daysLater).AddHours(-2);
        c.Buy("woodenfork");
        var report = Assert.Single(c.EventsNamed("muahang"));
        Assert.Equal(new AnalyticsParameter("thoigianmua", reported), Assert.Single(report.Parameters));
        Assert.Equal(1, Prefs.GetInt(Keys.FirstPurchase));

        // A later day and another product must not add a second report; the FirstPurchase flag set
        // by the first purchase prevents it.
        c.Clock.Advance(TimeSpan.FromDays(5));
        c.Buy("superfork");
        Assert.Single(c.EventsNamed("muahang"));
    }

    [Fact]
    public void A_first_purchase_after_a_restart_is_still_reported_once_and_never_again()
    {
        using (CommerceGame.Start(_account.Path)) { }
        var clock = new ManualLocalClock(CommerceGame.FirstStart.AddDays(3), CultureInfo.GetCultureInfo("en-US"));
        // The store outlives the run; the settings seed carries what the first run stored.
        string firstDay = CommerceGame.FirstStart.Date.ToString(CultureInfo.GetCultureInfo("en-US"));
        Action<Pelvrin.Platform.Storage.MemorySettings> seed = s =>
        {
            s.SetInt(Keys.IsFirstDay, 1);
            s.SetString(Keys.FirstDay, firstDay);
        };
        using (var c = CommerceGame.Start(_account.Path, seed, clock))
        {
            c.Buy("woodenfork");
            Assert.Equal(4L, Assert.Single(c.EventsNamed("muahang")).Parameters[0].Value);
        }
        // Settings do not carry over between runs, so the flag the previous run stored is added on
        // top of the same seed. The clock still stands at the third day, which leaves the flag as
        // the only reason for the missing report.
        using (var c = CommerceGame.Start(_account.Path, s => { seed(s); s.SetInt(Keys.FirstPurchase, 1); }, clock))
        {
            c.Buy("woodenfork");
            Assert.Empty(c.EventsNamed("muahang"));
        }
    }

    [Fact]
    public void A_first_day_that_no_longer_parses_skips_the_report_but_completes_the_purchase()
    {
        using var c = CommerceGame.Start(_account.Path, s =>
        {
            s.SetInt(Keys.IsFirstDay, 1);
            // Written under another regional format: day first, which en-US cannot read.
            s.SetString(Keys.FirstDay, "23.12.2026 00:00:00");
        });
        var received = c.Buy("superspoon");
        Assert.Equal(new[] { "superspoon" }, received);
        Assert.Empty(c.EventsNamed("muahang"));
        Assert.Single(c.EventsNamed("purchase"));
        Assert.Contains(c.Log.Errors, e => e.Contains("first purchase not reported"));
        // The flag is set although no report went out, so later purchases do not try the
        // unreadable date again.
        Assert.Equal(1, Prefs.GetInt(Keys.FirstPurchase));
    }

    /// <summary>Why the store is not ready when the purchase is asked for.</summary>
    [Theory]
    [InlineData("still starting")]
    [InlineData("failed to start")]
    public void A_purchase_while_the_store_is_not_ready_is_logged_keeps_the_callback_list_and_asks_nothing(string why)
    {
        // With 600 start frames and no waiting, the store is still starting during the five frames
        // stepped below. In the other case the start has already failed by the time the purchase
        // is asked for.
        using var c = why == "still starting"
            ? CommerceGame.Start(_account.Path, script: s => s.StartFrames = 600, waitForStore: false)
            : CommerceGame.Start(_account.Path, script: s => s.FailStart = InitializationFailureReason.PurchasingUnavailable);
        if (why == "failed to start") Assert.Contains("OnInitializeFailed InitializationFailureReason:PurchasingUnavailable", c.Log.Infos);
        var received = new List<string>();
        var list = new List<Action<string>> { received.Add };
        BridgeController.instance!.PurchaseProduct("woodenfork", list);
        c.Host.Step(5);
        Assert.Contains("BuyProductID FAIL. Not initialized.", c.Log.Infos);
        // The list is stored before the readiness of the store is checked, so a refused request
        // still replaces the current callbacks, though none of them is called.
        Assert.Same(list, ServiceController.instance!.Inapp!.onPurchaseCompletedEvent);
        Assert.Null(c.Host.Find("PurchaseDialog"));
        Assert.Empty(received);
        Assert.Equal(0, Prefs.GetInt(Keys.IsBuyProduct));
    }

    [Fact]
    public void Owned_non_consumables_are_reported_at_start_with_the_empty_callback()
    {
        using (var first = CommerceGame.Start(_account.Path)) first.Buy("specialpacket");
        // The next run's stored balance: the pack's 370 hints were granted once, in the run that bought it.
        using var c = CommerceGame.Start(_account.Path, s =>
        {
            s.SetInt(Keys.IsFirstDay, 1);
            s.SetInt(Keys.FreeHint, 1);
            s.SetInt(Keys.Hint, 5);
        });
        Assert.Equal(new[] { "specialpacket" }, BridgeController.instance!.NonConsumableList);
        // The settings of this run began without a total, so 34.99 shows that the report at start
        // does the bookkeeping for an owned product again.
        Assert.Equal(34.99f, Money, 3);
        Assert.Single(c.EventsNamed("purchase"));
        Assert.Single(c.Attribution.Events, e => e.Name == "af_purchase");
        // Nobody asked for this purchase, so the list is empty but not null.
        Assert.Empty(ServiceController.instance!.Inapp!.onPurchaseCompletedEvent!);
        // Another grant would have raised the seeded 5 to 375.
        Assert.Equal(5, Prefs.GetInt(Keys.Hint));
    }

    /// <summary>
    /// What goes wrong with the account file while a purchase of "superfork" is pending there: "corrupt" (torn before
    /// this start) or "unwritable" (from the confirmation on, until the player buys again).
    /// </summary>
    [Theory]
    [InlineData("corrupt")]
    [InlineData("unwritable")]
    public void A_fault_of_the_account_file_while_a_purchase_is_pending_is_logged_and_books_nothing_twice(string fault)
    {
        string file = Path.Combine(_account.Path, "store-account.json");
        string blocker = file + ".tmp"; // the temporary file every write goes through cannot be created
        byte[]? torn = null;
        if (fault == "corrupt")
        {
            // The pending purchase is written straight into the account before any game runs. Half
            // of the file is then cut off, so that the start finds a document it cannot parse.
            StoreAccount.Open(_account.Path, new Pelvrin.Platform.Diagnostics.Log()).RecordConfirmed("superfork", ProductType.Consumable);
            var whole = File.ReadAllBytes(file);
            torn = whole[..(whole.Length / 2)];
            File.WriteAllBytes(file, torn);
        }

        using var c = CommerceGame.Start(_account.Path);
        if (fault == "unwritable")
        {
            // A directory under the temporary file's name makes each later write fail. It is
            // created when the store reports the confirmation, after the pending entry has been
            // saved, so only the finish of the purchase is lost.
            Action<string, string> block = (_, _) => Directory.CreateDirectory(blocker);
            c.Store.Confirmed += block;
            Assert.Equal(new[] { "superfork" }, c.Buy("superfork"));
            // The handler has to go before the next purchase, whose confirmation would otherwise
            // create the directory again.
            c.Store.Confirmed -= block;
            Assert.Contains(c.Log.Errors, e => e.StartsWith("Stored settings could not be written to " + file, StringComparison.Ordinal));
            Assert.Contains("pending/T1", File.ReadAllText(file)); // the finish never reached the disk
        }
        else
        {
            Assert.Contains(c.Log.Errors, e => e.StartsWith($"Stored settings {file} are corrupt", StringComparison.Ordinal));
            Assert.Equal(torn, File.ReadAllBytes(file + ".corrupt")); // kept aside as it was, for a look by hand
        }
        // A torn file has lost its pending purchase, so nothing is booked at start. In the
        // unwritable case the purchase was booked once in memory before its finish failed to reach
        // the disk.
        float money = fault == "unwritable" ? 4.99f : 0f;
        Assert.Equal(money, Money, 3);
        Assert.Equal(fault == "unwritable" ? 1 : 0, c.EventsNamed("purchase").Count());

        // The game plays on, and once the disk takes writes again the account catches up with the next purchase.
        if (Directory.Exists(blocker)) Directory.Delete(blocker);
        Assert.Equal(new[] { "woodenfork" }, c.Buy("woodenfork"));
        Assert.Equal(money + 1.99f, Money, 3);
        // The account is opened again from the disk, which shows that the finish of both purchases
        // was written and not just held in memory. The totals by now are 6.98 with two events, or
        // 1.99 with one.
        Assert.Empty(StoreAccount.Open(_account.Path, new Pelvrin.Platform.Diagnostics.Log()).Pending());
        Assert.Equal(fault == "unwritable" ? 2 : 1, c.EventsNamed("purchase").Count());
    }

    [Fact]
    public void Restore_is_not_offered_on_this_platform()
    {
        using var c = CommerceGame.Start(_account.Path);
        BridgeController.instance!.RestorePurchase();
        Assert.Contains("RestorePurchases FAIL. Not supported on this platform. Current = " + c.Store.PlatformName, c.Log.Infos);
    }

    [Theory]
    [InlineData("cancel", "UserCancelled")]
    [InlineData("decline", "PaymentDeclined")]
    [InlineData("withdrawn", "ProductUnavailable")]
    [InlineData("unrecordable", "Unknown")] // the store's account file refuses the confirmation
    public void A_purchase_that_does_not_complete_fails_with_its_reason_and_grants_nothing(string how, string reason)
    {
        using var c = CommerceGame.Start(_account.Path);
        if (how == "decline") c.Store.DeclineNext("superfork");
        var received = new List<string>();
        BridgeController.instance!.PurchaseProduct("superfork", new List<Action<string>> { received.Add });
        c.Host.Step(2);
        // The product is withdrawn only once the dialog is open. Withdrawn before the request, it
        // would be refused without a dialog and with a different log line.
        if (how == "withdrawn") c.Store.SetAvailable("superfork", false);
        string blocker = Path.Combine(_account.Path, "store-account.json.tmp");
        // The blocker is placed just before the press, so the account opens normally and only the
        // confirmation meets the failing write.
        if (how == "unrecordable") Directory.CreateDirectory(blocker);
        c.Host.Press("PurchaseDialog/Card/" + (how == "cancel" ? "Cancel" : "Buy"));
        c.Host.Step(3);
        if (Directory.Exists(blocker)) Directory.Delete(blocker);

        Assert.Contains($"OnPurchaseFailed: FAIL. Product: 'superfork', PurchaseFailureReason: {reason}", c.Log.Infos);
        Assert.Empty(received);
        Assert.Equal(0, Prefs.GetInt(Keys.IsBuyProduct));
        Assert.Empty(c.EventsNamed("purchase"));
        // No pending entry may remain either, or the failed purchase could still be delivered
        // later.
        Assert.Empty(c.Store.Account.Pending());
    }

    [Fact]
    public void A_product_the_store_does_not_sell_never_reaches_the_dialog()
    {
        using var c = CommerceGame.Start(_account.Path, script: s => s.SetAvailable("superscoop", false));
        BridgeController.instance!.PurchaseProduct("superscoop", null);
        c.Host.Step(2);
        Assert.Contains("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase", c.Log.Infos);
        Assert.Null(c.Host.Find("PurchaseDialog"));
    }

    [Fact]
    public void A_purchase_completes_for_the_newest_callback_list()
    {
        using var c = CommerceGame.Start(_account.Path);
        var older = new List<string>();
        var newer = new List<string>();
        BridgeController.instance!.PurchaseProduct("woodenfork", new List<Action<string>> { older.Add });
        c.Host.Step(2);
        // A second request while the dialog is open: the store refuses it, but its list becomes the current one.
        BridgeController.instance!.PurchaseProduct("superfork", new List<Action<string>> { newer.Add });
        c.Host.Step(2);
        c.Host.Press("PurchaseDialog/Card/Buy");
        c.Host.Step(3);
        // There is one current list for the whole game, read when a purchase completes. The newer
        // list was handed in for superfork but receives "woodenfork", so a callback must look at
        // the id it is given.
        Assert.Empty(older);
        Assert.Equal(new[] { "woodenfork" }, newer);
        Assert.Contains("OnPurchaseFailed: FAIL. Product: 'superfork', PurchaseFailureReason: ExistingPurchasePending", c.Log.Infos);
    }
}
