namespace Pelvrin.Platform.Store;

/// <summary>What the store client calls back, always on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);
    void OnInitializeFailed(InitializationFailureReason error);
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e);
    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
}

/// <summary>The ready store: its products and the start of a purchase.</summary>
public interface IStoreController
{
    ProductCollection products { get; }
    /// <summary>Starts a purchase; the outcome arrives through the listener.</summary>
    void InitiatePurchase(Product product);
    /// <summary>Finishes a purchase the listener left pending.</summary>
    void ConfirmPendingPurchase(Product product);
}

/// <summary>Store-specific extras; a store without an extension answers null.</summary>
public interface IExtensionProvider
{
    T? GetExtension<T>() where T : class;
}

/// <summary>The Apple stores' restore of earlier transactions (no such store on the desktop).</summary>
public interface IAppleExtensions
{
    void RestoreTransactions(Action<bool> callback);
}

/// <summary>The store purchasing client the game starts.</summary>
public interface IStoreClient
{
    /// <summary>The platform's name, as store clients report it ("Linux", "Android", ...).</summary>
    string PlatformName { get; }
    /// <summary>True on the Apple platforms, whose store restores transactions on request.</summary>
    bool IsApplePlatform { get; }
    /// <summary>Starts the client; completes later through the listener's OnInitialized or OnInitializeFailed.</summary>
    void Initialize(IStoreListener listener, ConfigurationBuilder builder);
}

/// <summary>Asks the player to confirm a purchase; the answer (true: buy) comes back on the main thread.</summary>
public interface IPurchaseDialog
{
    void Ask(Product product, Action<bool> answer);
}
