using System.Globalization;
using Pelvrin.Platform;
using Pelvrin.Platform.Services;
using Pelvrin.Platform.Store;
using Quibra.Bridge;

namespace Quibra.Services;

/// <summary>
/// Connects the game to the store client: declares the catalogue, starts the client, starts purchases, and on every
/// completed purchase does the bookkeeping the rest of the game depends on (the facade's purchase switch, money
/// spent, owned non-consumables, analytics and attribution, the one-time first-purchase report). What a product
/// grants is the caller's completion callback's business.
/// </summary>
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
            Prefs.SetString(Keys.FirstDay, clock.Now.Date.ToString(clock.Culture));
            Prefs.SetInt(Keys.FirstPurchase, 0);
            Prefs.SetInt(Keys.IsFirstDay, 1);
        }
        else
        {
            firstPurchase = Prefs.GetInt(Keys.FirstPurchase) != 0;
        }
        isFirstDay = true;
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

    /// <summary>Bookkeeping of a completed purchase, whether or not it was started in this run; always acknowledged.</summary>
    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args)
    {
        if (!BridgeController.IsBuyProduct) BridgeController.IsBuyProduct = true;
        string id = args.purchasedProduct.definition.id;
        var entry = Catalogue.FirstOrDefault(p => string.Equals(p.Id, id, StringComparison.Ordinal));
        if (entry != null)
        {
            Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: PASS. Product: '{0}'", id));
            AddMoney(entry.Amount);
            if (entry.NonConsumable) BridgeController.instance?.AddNonConsumableLists(id);
            var clients = ServiceClients.Current;
            clients.Analytics.LogEvent("purchase", AnalyticsParameter.Of(id, 1L));
            clients.Attribution.TrackEvent("af_purchase", new KeyValuePair<string, string>[]
            {
                new("af_revenue", entry.Revenue),
                new("af_currency", "USD"),
                new("af_quantity", "1"),
                new("af_content_id", id),
            });
        }
        else
        {
            Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: FAIL. Unrecognized product: '{0}'", id));
        }
        LogFirstPurchase();
        if (onPurchaseCompletedEvent != null) Callbacks.Invoke(onPurchaseCompletedEvent, id);
        return PurchaseProcessingResult.Complete;
    }

    private void AddMoney(float amount)
    {
        var ads = ServiceController.instance?.Advertisement;
        if (ads == null) Engine.Log.Error("ProcessPurchase: no ad controller to add the money spent to.");
        else ads.SetMoney(amount);
    }

    /// <summary>
    /// Reports the days from the first start to the first purchase, once. A first-start date that no longer reads
    /// back in the device's culture (its regional format changed) skips the report; the purchase is not held up.
    /// </summary>
    public void LogFirstPurchase()
    {
        if (!Prefs.HasKey(Keys.FirstDay) || firstPurchase) return;
        firstPurchase = true;
        Prefs.SetInt(Keys.FirstPurchase, 1);
        var clock = CommerceClients.Current.ClockFor(Engine);
        string stored = Prefs.GetString(Keys.FirstDay);
        if (!DateTime.TryParse(stored, clock.Culture, DateTimeStyles.None, out var firstDay))
        {
            Engine.Log.Error($"LogFirstPurchase: the first-start date '{stored}' does not read in the culture '{clock.Culture.Name}'; first purchase not reported.");
            return;
        }
        long days = (long)Math.Truncate((clock.Now - firstDay).TotalDays);
        var firebase = ServiceController.instance?.Firebase;
        if (firebase == null) Engine.Log.Error("LogFirstPurchase: no analytics controller below the service root.");
        else firebase.LogFirstPurchase(days);
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) =>
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product.definition.storeSpecificId, reason));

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
