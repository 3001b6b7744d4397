using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Storage;

namespace Pelvrin.Platform.Store;

/// <summary>
/// The player's account at the stand-in store, in a file of the data folder: owned non-consumables and the
/// purchases confirmed but not yet finished by the game. Every change is on disk when its call returns (the file is
/// replaced atomically), so a purchase confirmed just before a crash is still there at the next start.
/// </summary>
public sealed class StoreAccount
{
    private const string OwnedPrefix = "owned/";
    private const string PendingPrefix = "pending/";
    private const string NextTransactionKey = "next-transaction";

    private readonly IStoredSettings _file;
    public StoreAccount(IStoredSettings file) => _file = file;

    /// <summary>The account file <c>store-account.json</c> in a folder.</summary>
    public static StoreAccount Open(string folder, Log log) => new(FileSettings.Open(Path.Combine(folder, "store-account.json"), log));

    public bool Owns(string productId) => _file.GetInt(OwnedPrefix + productId) == 1;

    /// <summary>Records a confirmed purchase as pending (and a non-consumable as owned); returns its transaction id.</summary>
    public string RecordConfirmed(string productId, ProductType type)
    {
        int n = _file.GetInt(NextTransactionKey, 1);
        string tx = "T" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _file.SetInt(NextTransactionKey, n + 1);
        _file.SetString(PendingPrefix + tx, productId);
        if (type == ProductType.NonConsumable) _file.SetInt(OwnedPrefix + productId, 1);
        return tx;
    }

    /// <summary>The game has taken the purchase: it is never reported as pending again.</summary>
    public void Finish(string transactionId) => _file.DeleteKey(PendingPrefix + transactionId);

    public string? PendingProduct(string transactionId) =>
        _file.HasKey(PendingPrefix + transactionId) ? _file.GetString(PendingPrefix + transactionId) : null;

    /// <summary>Pending purchases in the order they were confirmed.</summary>
    public List<(string Transaction, string ProductId)> Pending()
    {
        var list = new List<(string, string)>();
        int next = _file.GetInt(NextTransactionKey, 1);
        for (int n = 1; n < next; n++)
        {
            string tx = "T" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (PendingProduct(tx) is { } id) list.Add((tx, id));
        }
        return list;
    }
}
