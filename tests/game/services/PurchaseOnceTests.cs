using System.Globalization;
using Pelvrin.Platform.Files;
using Pelvrin.Platform.Storage;
using Pelvrin.Tests.Platform;
using Quibra.Services;

namespace Pelvrin.Tests.Game.Services;

/// <summary>What keeps a purchase to once when the disk or the calendar misbehaves.</summary>
[Collection("game")]
public class PurchaseOnceTests : IDisposable
{
    private readonly TempFolder _account = new();

    public void Dispose() => _account.Dispose();

    private static float Money => Prefs.GetFloat(Keys.MoneyTotalBought);

    /// <summary>Settings whose grouped writes never reach the disk, as on a full one: the values stay in memory.</summary>
    private sealed class RefusingDisk(IStoredSettings memory) : IStoredSettings
    {
        public int GetInt(string key, int defaultValue = 0) => memory.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0) => memory.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => memory.GetString(key, defaultValue);
        public void SetInt(string key, int value) => memory.SetInt(key, value);
        public void SetFloat(string key, float value) => memory.SetFloat(key, value);
        public void SetString(string key, string value) => memory.SetString(key, value);
        public bool HasKey(string key) => memory.HasKey(key);
        public void DeleteKey(string key) => memory.DeleteKey(key);
        public void DeleteAll() => memory.DeleteAll();
        public void Save() { }

        public bool WriteTogether(Action writes)
        {
            memory.WriteTogether(writes);
            return false;
        }
    }

    [Fact]
    public void A_booking_the_disk_refused_stays_pending_at_the_store_and_is_granted_at_the_next_start()
    {
        using (var c = CommerceGame.Start(_account.Path, script: _ => Prefs.Store = new RefusingDisk(Prefs.Store)))
        {
            int before = Prefs.GetInt(Keys.Hint);
            Assert.Equal(new[] { "superfork" }, c.Buy("superfork"));
            // This run plays on with the grant in memory.
            Assert.Equal(before + 75, Prefs.GetInt(Keys.Hint));
            Assert.Contains(c.Log.Errors, e => e.StartsWith("ProcessPurchase: the booking of transaction T1-", StringComparison.Ordinal) && e.EndsWith("did not reach the disk; the store keeps it pending until the next start.", StringComparison.Ordinal));
            Assert.Single(c.Store.Account.Pending());
        }

        // The next start has only what reached the disk: nothing of the purchase, which the store delivers again.
        using (var c = CommerceGame.Start(_account.Path, s => s.SetInt(Keys.IsFirstDay, 1)))
        {
            c.Host.Step(3);
            Assert.Equal(3 + 75, Prefs.GetInt(Keys.Hint));
            Assert.Equal(4.99f, Money, 3);
            Assert.Single(c.EventsNamed("purchase"));
            Assert.Empty(c.Store.Account.Pending());
            Assert.Equal("Your purchase of 75 hints has arrived", c.Host.Get("Notices/Box/Text").GetComponent<Pelvrin.Platform.Ui.Label>()!.Text);
        }
    }

    [Fact]
    public void A_first_start_date_that_reads_as_a_later_day_skips_the_first_purchase_report_with_one_line()
    {
        // Stored as 2 January in the United States' format, read back after the region changed to Britain: 1 February.
        var clock = new ManualLocalClock(new DateTime(2026, 1, 6, 12, 0, 0), CultureInfo.GetCultureInfo("en-GB"));
        string stored = new DateTime(2026, 1, 2).ToString(CultureInfo.GetCultureInfo("en-US"));
        using var c = CommerceGame.Start(_account.Path, s =>
        {
            s.SetInt(Keys.IsFirstDay, 1);
            s.SetString(Keys.FirstDay, stored);
        }, clock);

        Assert.Equal(new[] { "woodenfork" }, c.Buy("woodenfork"));
        Assert.Empty(c.EventsNamed("muahang"));
        Assert.Equal($"LogFirstPurchase: the first-start date '{stored}' reads as 25 days after today in the culture 'en-GB'; first purchase not reported.",
            Assert.Single(c.Log.Errors, e => e.StartsWith("LogFirstPurchase", StringComparison.Ordinal)));
        Assert.Equal(1, Prefs.GetInt(Keys.FirstPurchase));
        Assert.Single(c.EventsNamed("purchase"));

        // Reported at most once, so the next purchase says nothing more.
        c.Buy("superfork");
        Assert.Single(c.Log.Errors, e => e.StartsWith("LogFirstPurchase", StringComparison.Ordinal));
    }
}
