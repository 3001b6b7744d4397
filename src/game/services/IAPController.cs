using System.Globalization;
using Pelvrin.Platform;
using Pelvrin.Platform.Services;
using Pelvrin.Platform.Store;
using Quibra.Bridge;

namespace Quibra.Services;

/// <summary>
/// Connects the game to the store client: declares the catalogue, starts the client, starts purchases, and on every
/// completed purchase does the bookkeeping the rest of the game depends on (the facade's purchase switch, money
/// spent, owned non-consumables, the hints the product grants, analytics and attribution, the one-time
/// first-purchase report).
/// </summary>
/// <remarks>
/// Exactly once: a store transaction is booked and granted in one durable write of the stored settings, together
/// with the record of its id, so a store that delivers it again (it had not heard that the game took it, because the
/// game stopped in between) books nothing twice; one delivered again that was never booked is booked and granted then,
/// and the player is told it has arrived. Its events are owed in that same write and sent right after, or at the next
/// start. An owned non-consumable that the store reports again at start (restored, no new payment) is booked as it
/// always was and grants nothing.
/// </remarks>
public class IAPController : Component, IStoreListener
{
    /// <summary>One product of the catalogue: its store type, the amount added to money spent and the revenue text.</summary>
    public sealed record CatalogueEntry(string Id, ProductType Type, float Amount, string Revenue)
    {
        public bool NonConsumable => Type == ProductType.NonConsumable;
    }

    public const string WoodenFork = "woodenfork";
    public const string SuperFork = "superfork";
    public const string SuperSpoon = "superspoon";
    public const string SuperScoop = "superscoop";
    public const string RemoveAds = "removeads";
    public const string SpecialPacket = "specialpacket";

    /// <summary>The products in the order they are declared and matched.</summary>
    public static readonly IReadOnlyList<CatalogueEntry> Catalogue = new CatalogueEntry[]
    {
        new(WoodenFork, ProductType.Consumable, 1.99f, "1.99"),
        new(SuperFork, ProductType.Consumable, 4.99f, "4.99"),
        new(SuperSpoon, ProductType.Consumable, 9.99f, "9.99"),
        new(SuperScoop, ProductType.Consumable, 19.99f, "19.99"),
        // Ad removal is reported at a revenue below the amount it adds to money spent.
        new(RemoveAds, ProductType.NonConsumable, 9.99f, "2.99"),
        new(SpecialPacket, ProductType.NonConsumable, 34.99f, "34.99"),
    };

    // The store handles belong to the run, not to the component.
    [ThreadStatic] public static IStoreController? m_StoreController;
    [ThreadStatic] public static IExtensionProvider? m_StoreExtensionProvider;
    [ThreadStatic] private static IAPController? _live;

    public List<Action<string>>? onPurchaseCompletedEvent = new();
    public bool isFirstDay;
    public bool firstPurchase;

    private bool _duplicate;
    // The product of the purchase this run started: its completion is announced by the shop, not by a notice.
    private string? _awaiting;

    protected override void Awake()
    {
        // A copy under a duplicate service root waits for its object's end and does nothing.
        _duplicate = _live != null && _live.IsAlive && _live != this;
        if (!_duplicate) _live = this;
    }

    protected override void Start()
    {
        if (_duplicate) return;
        if (m_StoreController == null) InitializePurchasing();
        if (Prefs.GetInt(Keys.IsFirstDay) == 0)
        {
            var clock = CommerceClients.Current.ClockFor(Engine);
            string firstDay = clock.Now.Date.ToString(clock.Culture);
            Prefs.WriteTogether(() =>
            {
                Prefs.SetString(Keys.FirstDay, firstDay);
                Prefs.SetInt(Keys.FirstPurchase, 0);
                Prefs.SetInt(Keys.IsFirstDay, 1);
            });
        }
        else
        {
            firstPurchase = Prefs.GetInt(Keys.FirstPurchase) != 0;
        }
        isFirstDay = true;
        ReportOwedEvents();
    }

    /// <summary>Starts the store client with the catalogue, once; it answers later through the listener.</summary>
    public void InitializePurchasing()
    {
        if (IsInitialized()) return;
        var builder = ConfigurationBuilder.Instance(StandardPurchasingModule.Instance());
        foreach (var p in Catalogue) builder.AddProduct(p.Id, p.Type);
        CommerceClients.Current.StoreFor(Engine).Initialize(this, builder);
    }

    public bool IsInitialized() => m_StoreController != null && m_StoreExtensionProvider != null;

    /// <summary>Starts a purchase; the callback list becomes the current one even when the purchase cannot start.</summary>
    public void BuyProduct(string productId, List<Action<string>>? onPurchaseCompletedEvent)
    {
        this.onPurchaseCompletedEvent = onPurchaseCompletedEvent;
        if (!IsInitialized())
        {
            Engine.Log.Info("BuyProductID FAIL. Not initialized.");
            return;
        }
        var product = m_StoreController!.products.WithID(productId);
        if (product != null && product.availableToPurchase)
        {
            Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Purchasing product asychronously: '{0}'", product.definition.id));
            _awaiting = product.definition.id;
            m_StoreController.InitiatePurchase(product);
        }
        else
        {
            Engine.Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
        }
    }

    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            Engine.Log.Info("RestorePurchases FAIL. Not initialized.");
            return;
        }
        var store = CommerceClients.Current.StoreFor(Engine);
        var apple = store.IsApplePlatform ? m_StoreExtensionProvider!.GetExtension<IAppleExtensions>() : null;
        if (apple == null)
        {
            Engine.Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + store.PlatformName);
            return;
        }
        Engine.Log.Info("RestorePurchases started ...");
        apple.RestoreTransactions(result =>
            Engine.Log.Info("RestorePurchases continuing: " + (result ? "True" : "False") + ". If no further messages, no purchases available to restore."));
    }

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        Engine.Log.Info("OnInitialized: PASS");
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
    }

    public void OnInitializeFailed(InitializationFailureReason error) =>
        Engine.Log.Info("OnInitializeFailed InitializationFailureReason:" + error);

    /// <summary>
    /// Bookkeeping of a completed purchase, whether or not it was started in this run. Acknowledged at once, unless
    /// the disk refused the booking: the store then keeps it pending and delivers it again at the next start.
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args)
    {
        var product = args.purchasedProduct;
        string id = product.definition.id;
        bool live = _awaiting == id;
        if (live) _awaiting = null;
        string? tx = args.restored ? null : product.transactionID;
        var entry = Catalogue.FirstOrDefault(p => string.Equals(p.Id, id, StringComparison.Ordinal));
        if (tx != null && Prefs.HasKey(Keys.BookedPurchase(tx)))
        {
            Engine.Log.Info($"ProcessPurchase: transaction {tx} of '{id}' was booked before; nothing is booked again.");
            // Owned all the same: in this run the store reports it only as this delivery.
            if (entry is { NonConsumable: true }) BridgeController.instance?.AddNonConsumableLists(id);
            return PurchaseProcessingResult.Complete;
        }
        int grant = entry == null || args.restored ? 0 : HintsOf(id);
        long? firstPurchaseDays = null;
        bool durable = Prefs.Store.WriteTogether(() =>
        {
            if (!BridgeController.IsBuyProduct) BridgeController.IsBuyProduct = true;
            if (entry != null)
            {
                Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: PASS. Product: '{0}'", id));
                AddMoney(entry.Amount);
                if (entry.NonConsumable) BridgeController.instance?.AddNonConsumableLists(id);
            }
            else
            {
                Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: FAIL. Unrecognized product: '{0}'", id));
            }
            firstPurchaseDays = BookFirstPurchase();
            if (grant > 0) Prefs.SetInt(Keys.Hint, Prefs.GetInt(Keys.Hint) + grant);
            if (tx == null) return;
            Prefs.SetString(Keys.BookedPurchase(tx), id);
            if (entry != null || firstPurchaseDays != null) Owe(tx, id, firstPurchaseDays);
        });
        Report(id, entry != null, firstPurchaseDays);
        if (tx != null) Settle(tx);
        if (grant > 0 && !live) GameNotices.Post(ArrivedNotice, grant);
        if (onPurchaseCompletedEvent != null) Callbacks.Invoke(onPurchaseCompletedEvent, id);
        if (durable || tx == null) return PurchaseProcessingResult.Complete;
        Engine.Log.Error($"ProcessPurchase: the booking of transaction {tx} did not reach the disk; the store keeps it pending until the next start.");
        return PurchaseProcessingResult.Pending;
    }

    /// <summary>The notice for a purchase granted after a restart: "{0}" is the hints it brought.</summary>
    public const string ArrivedNotice = "notice.purchase_arrived";

    /// <summary>The hints a product grants: those of its shop offer (none for ad removal).</summary>
    public static int HintsOf(string productId) =>
        ShopScreen.Offers.FirstOrDefault(o => string.Equals(o.ProductId, productId, StringComparison.Ordinal))?.Hints ?? 0;

    private void AddMoney(float amount)
    {
        var ads = ServiceController.instance?.Advertisement;
        if (ads == null) Engine.Log.Error("ProcessPurchase: no ad controller to add the money spent to.");
        else ads.SetMoney(amount);
    }

    /// <summary>The purchase's analytics and attribution events, then the first-purchase report when it has one.</summary>
    private void Report(string id, bool known, long? firstPurchaseDays)
    {
        if (known)
        {
            var clients = ServiceClients.Current;
            var entry = Catalogue.First(p => string.Equals(p.Id, id, StringComparison.Ordinal));
            clients.Analytics.LogEvent("purchase", AnalyticsParameter.Of(id, 1L));
            clients.Attribution.TrackEvent("af_purchase", new KeyValuePair<string, string>[]
            {
                new("af_revenue", entry.Revenue),
                new("af_currency", "USD"),
                new("af_quantity", "1"),
                new("af_content_id", id),
            });
        }
        if (firstPurchaseDays is not long days) return;
        var firebase = ServiceController.instance?.Firebase;
        if (firebase == null) Engine.Log.Error("LogFirstPurchase: no analytics controller below the service root.");
        else firebase.LogFirstPurchase(days);
    }

    // Owed events: one "transaction product days" line each ("-" for no first-purchase report).
    private static void Owe(string tx, string id, long? days) =>
        Prefs.SetString(Keys.UnreportedPurchases, Prefs.GetString(Keys.UnreportedPurchases) +
            tx + " " + id + " " + (days?.ToString(CultureInfo.InvariantCulture) ?? "-") + "\n");

    private static void Settle(string tx)
    {
        string owed = Prefs.GetString(Keys.UnreportedPurchases);
        if (owed.Length == 0) return;
        var rest = owed.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith(tx + " ", StringComparison.Ordinal));
        Prefs.SetString(Keys.UnreportedPurchases, string.Concat(rest.Select(l => l + "\n")));
    }

    /// <summary>Sends the events of purchases booked just before the game stopped.</summary>
    private void ReportOwedEvents()
    {
        foreach (var line in Prefs.GetString(Keys.UnreportedPurchases).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(' ');
            if (parts.Length == 3)
            {
                long? days = long.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out long d) ? d : null;
                bool known = Catalogue.Any(p => string.Equals(p.Id, parts[1], StringComparison.Ordinal));
                Engine.Log.Info($"ProcessPurchase: sending the events of transaction {parts[0]} of '{parts[1]}', booked before the game stopped.");
                Report(parts[1], known, days);
            }
            Settle(parts[0]);
        }
    }

    /// <summary>
    /// Reports the days from the first start to the first purchase, once. A first-start date that no longer reads
    /// back in the device's culture (its regional format changed), or reads as a day after today, skips the report;
    /// the purchase is not held up.
    /// </summary>
    public void LogFirstPurchase()
    {
        if (BookFirstPurchase() is long days) Report("", known: false, days);
    }

    /// <summary>The stored half of the first-purchase report: marks it done and returns the days to report, if any.</summary>
    private long? BookFirstPurchase()
    {
        if (!Prefs.HasKey(Keys.FirstDay) || firstPurchase) return null;
        firstPurchase = true;
        Prefs.SetInt(Keys.FirstPurchase, 1);
        var clock = CommerceClients.Current.ClockFor(Engine);
        string stored = Prefs.GetString(Keys.FirstDay);
        if (!DateTime.TryParse(stored, clock.Culture, DateTimeStyles.None, out var firstDay))
        {
            Engine.Log.Error($"LogFirstPurchase: the first-start date '{stored}' does not read in the culture '{clock.Culture.Name}'; first purchase not reported.");
            return null;
        }
        long days = (long)Math.Truncate((clock.Now - firstDay).TotalDays);
        if (days < 0)
        {
            Engine.Log.Error($"LogFirstPurchase: the first-start date '{stored}' reads as {-days} days after today in the culture '{clock.Culture.Name}'; first purchase not reported.");
            return null;
        }
        return days;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason)
    {
        if (_awaiting == product.definition.id) _awaiting = null;
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product.definition.storeSpecificId, reason));
    }

    protected override void OnDestroy()
    {
        if (_live == this) _live = null;
    }

    /// <summary>Back to a fresh process: no store handles, no live controller.</summary>
    internal static void ResetStatics()
    {
        m_StoreController = null;
        m_StoreExtensionProvider = null;
        _live = null;
    }
}
