/*
 * Offers callers a purchase API that runs without a store: lookups answer null, empty or false,
 * and delegates passed in are dropped. Callers reach it through one shared instance, made on first
 * use and cleared by a callback registered with FrameworkReset. Instantiate and InitShopContent do
 * nothing, so they need no particular order. The product and purchase types only carry data.
 */
namespace Framework.InAppPurchase;

public enum StoreId
{
    Apple = 0,
    Google = 1,
    Amazon = 2,
    Other = 3,
}

/// <summary>The purchase wrapper. No store stands behind it here: every answer says nothing can be bought.</summary>
public sealed class InAppPurchaser
{
    private static InAppPurchaser? instance;

    /// <summary>
    /// Runs once per process, so the reset callback is registered once however many instances
    /// follow.
    /// </summary>
    static InAppPurchaser() => FrameworkReset.Register(static () => instance = null);

    private InAppPurchaser()
    {
    }

    public delegate void OnInitializationDel(bool isSuccess);

    public delegate void OnPurchaseDel(bool isSuccess, PurchasedProduct? purchase);

    /// <summary>Never raised: there is no store to initialise.</summary>
    public static event OnInitializationDel? OnInitializationEnd
    {
        // Handlers are not stored, so the event keeps no subscriber alive and removing an unknown
        // one is harmless.
        add { }
        remove { }
    }

    /// <summary>
    /// After a reset the next read makes a new instance with an empty BundleIDs; a reference kept
    /// from before still points to the old one.
    /// </summary>
    public static InAppPurchaser Instance => instance ??= new InAppPurchaser();

    /// <summary>
    /// Callers can change this list, but HasBundle and GetBundle do not consult it.
    /// </summary>
    public List<string> BundleIDs { get; } = [];

    /// <summary>Always false; setting it changes nothing.</summary>
    public bool CanMakePurchase
    {
        get => false;
        set { }
    }

    public static void Instantiate(List<ProductDefinition>? additionalProducts)
    {
    }

    public StoreId GetStore() => StoreId.Google;

    /// <summary>
    /// The recovery delegate is never called, so nothing may wait for it.
    /// </summary>
    public void InitShopContent(IReadOnlyList<object>? availablePurchase, OnPurchaseDel? recoveryDelegate)
    {
    }

    public string PriceStringForProductId(string productId) => string.Empty;

    public Product? GetProduct(string productId) => null;

    public bool HasBundle(string productId) => false;

    public object? GetBundle(string productId) => null;

    /// <summary>False: nothing can be bought, and the callback is never called.</summary>
    public bool Purchase(string productId, string? productContent, OnPurchaseDel? paymentCallback) => false;

    public sealed class Product
    {
        public ProductMetadata? metadata;
    }

    public sealed class ProductDefinition
    {
        public string? id;
        public string? storeSpecificId;
        public bool enabled;
    }

    public sealed class ProductMetadata
    {
        public string? isoCurrencyCode;
        public string? localizedDescription;
        public decimal localizedPrice;
        public string? localizedPriceString;
        public string? localizedTitle;
    }
}

/// <summary>A product as each store names it.</summary>
public sealed class InAppProduct(string _iOSProductID, string _AndroidProductID, bool isSubscription)
{
    public string iOSProductID = _iOSProductID;
    public string AndroidProductID = _AndroidProductID;
    public bool IsSubscription = isSubscription;
    public bool IsActive = true;

    /// <summary>
    /// Follows later changes to iOSProductID; GetStore plays no part.
    /// </summary>
    public string DefaultProductID => iOSProductID;
}

/// <summary>The record of one purchase.</summary>
public sealed class PurchasedProduct
{
    public string? ProductID;
    public string? TransactionID;
    public PurchaseSource purchaseSource;
    public int Quantity = 1;
    public double Price;
    public string? CurrencyCode;
    public string? Receipt;
    public string? Name;
    public string? Content;

    public enum PurchaseSource
    {
        Unknown = 0,
        ManualFromUser = 1,
        AutomaticFromStore = 2,
    }

    /// <summary>
    /// Null texts add nothing after their label, and the invariant culture writes 4.99 with a point
    /// on any machine. Quantity and purchaseSource are left out.
    /// </summary>
    public string GetDebugString() =>
        "ProductID=" + ProductID + "   TransactionID=" + TransactionID + "\nPrice=" + Price.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + "   CurrencyCode=" + CurrencyCode + "\nName=" + Name + "\nContent=" + Content + "\nReceipt=" + Receipt;
}
