namespace Pelvrin.Platform.Store;

/// <summary>How the store treats a product: bought again and again, or owned for good.</summary>
public enum ProductType { Consumable, NonConsumable }

/// <summary>Why the store client could not start.</summary>
public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }

/// <summary>Why a purchase did not complete.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

/// <summary>What the listener answers for a reported purchase: done, or keep it pending until confirmed.</summary>
public enum PurchaseProcessingResult { Complete, Pending }

/// <summary>A product as the game declares it to the store.</summary>
public sealed record ProductDefinition(string id, ProductType type)
{
    /// <summary>The id in the store's own catalogue (the same as <see cref="id"/> here).</summary>
    public string storeSpecificId => id;
}

/// <summary>What the store shows of a product: its title and price in the player's currency.</summary>
public sealed record ProductMetadata(string localizedTitle, string localizedPriceString, decimal localizedPrice, string isoCurrencyCode);

/// <summary>A product of the store's collection.</summary>
public sealed class Product
{
    internal Product(ProductDefinition definition, ProductMetadata metadata, bool available)
    {
        this.definition = definition;
        this.metadata = metadata;
        availableToPurchase = available;
    }

    public ProductDefinition definition { get; }
    public ProductMetadata metadata { get; }
    public bool availableToPurchase { get; internal set; }
    /// <summary>The transaction of the purchase being reported, if any.</summary>
    public string? transactionID { get; internal set; }
    public bool hasReceipt => transactionID != null;
}

/// <summary>The products the store knows, looked up by id.</summary>
public sealed class ProductCollection
{
    private readonly List<Product> _all;

    internal ProductCollection(List<Product> all) => _all = all;

    public IReadOnlyList<Product> all => _all;

    /// <summary>The product with exactly this id, or null.</summary>
    public Product? WithID(string id) => _all.FirstOrDefault(p => string.Equals(p.definition.id, id, StringComparison.Ordinal));
}

/// <summary>What the store hands the listener for a completed purchase; the product carries its transaction id.</summary>
public sealed class PurchaseEventArgs(Product purchasedProduct, bool restored = false)
{
    public Product purchasedProduct { get; } = purchasedProduct;
    /// <summary>An owned non-consumable reported again at start: no new payment, its transaction finished long ago.</summary>
    public bool restored { get; } = restored;
}

/// <summary>The store's declared products, filled by the game before it starts the client.</summary>
public sealed class ConfigurationBuilder
{
    private readonly List<ProductDefinition> _products = new();

    private ConfigurationBuilder() { }

    /// <summary>A configuration over the platform's standard purchasing module.</summary>
    public static ConfigurationBuilder Instance(StandardPurchasingModule module) => new();

    public IReadOnlyList<ProductDefinition> products => _products;

    public ConfigurationBuilder AddProduct(string id, ProductType type)
    {
        _products.Add(new ProductDefinition(id, type));
        return this;
    }
}

/// <summary>The platform's standard purchasing module (one store per platform).</summary>
public sealed class StandardPurchasingModule
{
    private static readonly StandardPurchasingModule Shared = new();
    public static StandardPurchasingModule Instance() => Shared;
}
