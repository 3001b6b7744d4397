/*
 * Checks FileSettings.WriteTogether against a real settings.json in a temporary folder. Each test
 * saves Hint as 3 first, then runs a batch and compares the raw file text or the values in the
 * open store with what was there before. Where durability is at stake, a second store is opened on
 * the same path, because the first one could answer from memory alone.
 */
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Storage;

namespace Pelvrin.Tests.Platform.Storage;

/// <summary>Changes made together reach the disk in one replace of the file, or not at all.</summary>
public class WriteTogetherTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string FilePath => _dir.File("settings.json");

    private FileSettings Open() => FileSettings.Open(FilePath, new Log());

    [Fact]
    public void Nothing_reaches_the_disk_until_the_last_change_then_all_of_them_do()
    {
        var store = Open();
        store.SetInt("Hint", 3);
        string before = File.ReadAllText(FilePath);
        bool durable = store.WriteTogether(() =>
        {
            store.SetInt("Hint", 28);
            store.SetFloat("moneyToalBought", 1.99f);
            // A crash here finds the old file: neither change alone.
            Assert.Equal(before, File.ReadAllText(FilePath));
            store.SetString("Purchase/T1-ab", "woodenfork");
            // An inner call joins the outer batch: its end must not write, so the file still holds
            // the old text on the next line.
            store.WriteTogether(() => store.SetInt("IsBuyProduct", 1));
            Assert.Equal(before, File.ReadAllText(FilePath));
        });
        Assert.True(durable);
        var reopened = Open();
        Assert.Equal((28, 1.99f, "woodenfork", 1), (reopened.GetInt("Hint"), reopened.GetFloat("moneyToalBought"), reopened.GetString("Purchase/T1-ab"), reopened.GetInt("IsBuyProduct")));
    }

    [Fact]
    public void A_failure_half_way_undoes_every_change()
    {
        var store = Open();
        store.SetInt("Hint", 3);
        string before = File.ReadAllText(FilePath);
        Assert.Throws<InvalidOperationException>(() => store.WriteTogether(() =>
        {
            store.SetInt("Hint", 28);
            // Hint is set and then deleted, so undoing must bring back 3 and not just the previous
            // step's 28.
            store.DeleteKey("Hint");
            store.SetString("Purchase/T1-ab", "woodenfork");
            throw new InvalidOperationException("half way");
        }));
        Assert.Equal(3, store.GetInt("Hint"));
        Assert.False(store.HasKey("Purchase/T1-ab"));
        Assert.Equal(before, File.ReadAllText(FilePath));
    }

    [Fact]
    public void Changes_the_disk_refuses_are_kept_in_memory_and_said_to_be_not_durable()
    {
        var store = Open();
        store.SetInt("Hint", 3);
        // A directory that already holds the .tmp name makes the write fail, while settings.json
        // stays readable.
        Directory.CreateDirectory(FilePath + ".tmp");
        Assert.False(store.WriteTogether(() => store.SetInt("Hint", 28)));
        Assert.Equal(28, store.GetInt("Hint"));
        Assert.Equal(3, Open().GetInt("Hint"));
        // EnumerateFiles skips directories, so the blocking one made above does not count here.
        Assert.DoesNotContain(Directory.EnumerateFiles(_dir.Path), p => p.EndsWith(".tmp", StringComparison.Ordinal));
    }
}
