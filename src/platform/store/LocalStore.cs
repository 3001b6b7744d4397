using Pelvrin.Platform.Diagnostics;

namespace Pelvrin.Platform.Store;

/// <summary>
/// The desktop's stand-in store client. It starts a few frames after it is asked (or fails, when told to), serves
/// the products of its listing, asks the player through a purchase dialog, and keeps the account in a local file:
/// a confirmed purchase is recorded as pending before the game hears of it and finished when the game's
/// <c>ProcessPurchase</c> returns <see cref="PurchaseProcessingResult.Complete"/>. At every start it reports the
/// pending purchases again with their transaction ids, then the owned non-consumables as restored (with the
/// transaction that bought them), as a real store does after a crash or a reinstall.
/// Everything runs on the main thread, driven by a small component on a persistent object.
/// </summary>
public sealed class LocalStore : IStoreClient, IStoreController, IExtensionProvider
{
    private readonly Engine _engine;
    private readonly StoreAccount _account;
    private readonly IPurchaseDialog _dialog;
    private readonly Dictionary<string, StoreListing> _listings = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unavailable = new(StringComparer.Ordinal);
    private readonly HashSet<string> _declines = new(StringComparer.Ordinal);
    private readonly Queue<Action> _mainThread = new();
    private IStoreListener? _listener;
    private ProductCollection _products = new(new List<Product>());
    private Product? _inFlight;
    private int _startInFrames = -1;
    private List<ProductDefinition> _declared = new();

    public LocalStore(Engine engine, StoreAccount account, IPurchaseDialog dialog, IEnumerable<StoreListing> listings)
    {
        _engine = engine;
        _account = account;
        _dialog = dialog;
        foreach (var l in listings) _listings[l.Id] = l;
    }

    private Log Log => _engine.Log;

    /// <summary>Frames between the start request and the answer.</summary>
    public int StartFrames { get; set; } = 3;

    /// <summary>When set, the start fails with this reason.</summary>
    public InitializationFailureReason? FailStart { get; set; }

    public string PlatformName => OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Unknown";
    public bool IsApplePlatform => false;

    /// <summary>Raised after a purchase is recorded as pending, before the game is told (transaction, product id).</summary>
    public event Action<string, string>? Confirmed;

    /// <summary>Listed products that the store will not sell (found, but not available for purchase).</summary>
    public void SetAvailable(string productId, bool available)
    {
        if (available) _unavailable.Remove(productId);
        else _unavailable.Add(productId);
        if (_products.WithID(productId) is { } p) p.availableToPurchase = available && _listings.ContainsKey(productId);
    }

    /// <summary>The store refuses the next payment for this product.</summary>
    public void DeclineNext(string productId) => _declines.Add(productId);

    public StoreAccount Account => _account;

    // ----- IStoreClient -----

    public void Initialize(IStoreListener listener, ConfigurationBuilder builder)
    {
        if (_listener != null)
        {
            Log.Error("Store: Initialize called twice; ignored.");
            return;
        }
        _listener = listener;
        _declared = builder.products.ToList();
        _startInFrames = Math.Max(0, StartFrames);
        var pump = new GameObject("StoreClient");
        pump.AddComponent(new StoreClientPump(this));
        _engine.Persistent.AddRoot(pump);
    }

    internal void Tick()
    {
        if (_startInFrames > 0) { _startInFrames--; return; }
        if (_startInFrames == 0)
        {
            _startInFrames = -1;
            Start();
        }
        while (_mainThread.Count > 0) _mainThread.Dequeue()();
    }

    private void Start()
    {
        var listener = _listener!;
        if (FailStart is { } reason)
        {
            _listener = null;
            listener.OnInitializeFailed(reason);
            return;
        }
        // Products the game declares but the store does not list are left out, as a real store does.
        var products = new List<Product>();
        foreach (var d in _declared)
        {
            if (!_listings.TryGetValue(d.id, out var l)) continue;
            var meta = new ProductMetadata(l.Title, l.PriceText, l.Price, l.Currency);
            products.Add(new Product(d, meta, !_unavailable.Contains(d.id)));
        }
        if (products.Count == 0)
        {
            _listener = null;
            listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
            return;
        }
        _products = new ProductCollection(products);
        listener.OnInitialized(this, this);
        ReportOwned();
    }

    /// <summary>Pending purchases first, in order, then owned non-consumables that are not among them.</summary>
    private void ReportOwned()
    {
        var reported = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (tx, id) in _account.Pending())
        {
            if (_products.WithID(id) is not { } p)
            {
                Log.Error($"Store: pending purchase {tx} of '{id}', a product the game no longer declares; kept.");
                continue;
            }
            reported.Add(id);
            Deliver(p, tx, restored: false);
        }
        foreach (var p in _products.all)
        {
            string id = p.definition.id;
            if (p.definition.type != ProductType.NonConsumable || reported.Contains(id) || !_account.Owns(id)) continue;
            Deliver(p, _account.OwnedTransaction(id) ?? "owned-" + id, restored: true);
        }
    }

    // ----- IStoreController -----

    public ProductCollection products => _products;

    public void InitiatePurchase(Product product)
    {
        var listener = _listener;
        if (listener == null) return;
        if (_inFlight != null)
        {
            listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        if (!product.availableToPurchase || !_listings.ContainsKey(product.definition.id))
        {
            Post(() => listener.OnPurchaseFailed(product, PurchaseFailureReason.ProductUnavailable));
            return;
        }
        _inFlight = product;
        _dialog.Ask(product, buy => Post(() => Answer(product, buy)));
    }

    private void Answer(Product product, bool buy)
    {
        _inFlight = null;
        var listener = _listener!;
        if (!buy)
        {
            listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);
            return;
        }
        if (_declines.Remove(product.definition.id))
        {
            listener.OnPurchaseFailed(product, PurchaseFailureReason.PaymentDeclined);
            return;
        }
        // Availability may have changed while the dialog was open.
        if (!product.availableToPurchase)
        {
            listener.OnPurchaseFailed(product, PurchaseFailureReason.ProductUnavailable);
            return;
        }
        if (_account.RecordConfirmed(product.definition.id, product.definition.type) is not { } tx)
        {
            Log.Error($"Store: the account file cannot be written; the purchase of '{product.definition.id}' is not made.");
            listener.OnPurchaseFailed(product, PurchaseFailureReason.Unknown);
            return;
        }
        Log.Info($"Store: purchase {tx} of '{product.definition.id}' confirmed.");
        Confirmed?.Invoke(tx, product.definition.id);
        Post(() => Deliver(product, tx, restored: false));
    }

    /// <summary>Reports a purchase; a completed one that was pending is finished in the account.</summary>
    private void Deliver(Product product, string tx, bool restored)
    {
        product.transactionID = tx;
        PurchaseProcessingResult result;
        try { result = _listener!.ProcessPurchase(new PurchaseEventArgs(product, restored)); }
        catch (Exception e)
        {
            // Left pending: reported again at the next start.
            Log.Error($"Store: ProcessPurchase of '{product.definition.id}' failed: {e.Message}");
            return;
        }
        if (result == PurchaseProcessingResult.Complete && !restored) _account.Finish(tx);
    }

    public void ConfirmPendingPurchase(Product product)
    {
        if (product.transactionID is { } tx && _account.PendingProduct(tx) != null) _account.Finish(tx);
    }

    private void Post(Action action) => _mainThread.Enqueue(action);

    // ----- IExtensionProvider -----

    public T? GetExtension<T>() where T : class => this as T;
}

/// <summary>Drives the stand-in store from the frame loop.</summary>
internal sealed class StoreClientPump(LocalStore store) : Component
{
    protected internal override void Update() => store.Tick();
}
