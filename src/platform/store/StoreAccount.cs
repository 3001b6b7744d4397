using System.Globalization;
using System.Security.Cryptography;
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Storage;

namespace Pelvrin.Platform.Store;

/// <summary>
/// The player's account at the stand-in store, in a file of the data folder: owned non-consumables with the
/// transaction that bought them, and the purchases confirmed but not yet finished by the game. Every change is on
/// disk when its call returns (the file is replaced atomically, a confirmation's keys in one write), so a purchase
/// confirmed just before a crash is still there at the next start.
/// </summary>
/// <remarks>
/// Transaction ids are "T" and a running number, then "-" and the account's own random id, so a new account file
/// never repeats the ids of an old one that the game may have booked. Files from before the account id
/// ("pending/T3") are still read.
/// </remarks>
public sealed class StoreAccount
{
    private const string OwnedPrefix = "owned/";
    private const string OwnedTransactionPrefix = "owned-transaction/";
    private const string PendingPrefix = "pending/";
    private const string NextTransactionKey = "next-transaction";
    private const string AccountIdKey = "account-id";

    private readonly IStoredSettings _file;
    public StoreAccount(IStoredSettings file) => _file = file;

    /// <summary>The account file <c>store-account.json</c> in a folder.</summary>
    public static StoreAccount Open(string folder, Log log) => new(FileSettings.Open(Path.Combine(folder, FileName), log));

    public const string FileName = "store-account.json";

    public bool Owns(string productId) => _file.GetInt(OwnedPrefix + productId) == 1;

    /// <summary>The transaction that bought an owned non-consumable; null for one recorded before transactions were kept.</summary>
    public string? OwnedTransaction(string productId) =>
        _file.HasKey(OwnedTransactionPrefix + productId) ? _file.GetString(OwnedTransactionPrefix + productId) : null;

    /// <summary>
    /// Records a confirmed purchase as pending (and a non-consumable as owned) and returns its transaction id; null
    /// when the file cannot be written, and then the account is left as it was: a purchase the store cannot record
    /// is not made, so nothing is charged that a later start would not know of.
    /// </summary>
    public string? RecordConfirmed(string productId, ProductType type)
    {
        string tx = "";
        bool hadAccountId = _file.HasKey(AccountIdKey);
        bool owned = Owns(productId);
        string? ownedTransaction = OwnedTransaction(productId);
        int n = _file.GetInt(NextTransactionKey, 1);
        bool durable = _file.WriteTogether(() =>
        {
            if (!hadAccountId) _file.SetString(AccountIdKey, Convert.ToHexString(RandomNumberGenerator.GetBytes(4)).ToLowerInvariant());
            tx = TransactionId(n);
            _file.SetInt(NextTransactionKey, n + 1);
            _file.SetString(PendingPrefix + tx, productId);
            if (type != ProductType.NonConsumable) return;
            _file.SetInt(OwnedPrefix + productId, 1);
            _file.SetString(OwnedTransactionPrefix + productId, tx);
        });
        if (durable) return tx;
        _file.WriteTogether(() =>
        {
            _file.DeleteKey(PendingPrefix + tx);
            if (n == 1) _file.DeleteKey(NextTransactionKey); else _file.SetInt(NextTransactionKey, n);
            if (!hadAccountId) _file.DeleteKey(AccountIdKey);
            if (type != ProductType.NonConsumable) return;
            if (!owned) _file.DeleteKey(OwnedPrefix + productId);
            if (ownedTransaction == null) _file.DeleteKey(OwnedTransactionPrefix + productId);
            else _file.SetString(OwnedTransactionPrefix + productId, ownedTransaction);
        });
        return null;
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
            foreach (var tx in new[] { TransactionId(n), OldTransactionId(n) })
                if (PendingProduct(tx) is { } id) list.Add((tx, id));
        }
        return list;
    }

    private string TransactionId(int n) => OldTransactionId(n) + "-" + _file.GetString(AccountIdKey);

    private static string OldTransactionId(int n) => "T" + n.ToString(CultureInfo.InvariantCulture);
}
