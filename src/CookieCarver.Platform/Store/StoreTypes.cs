namespace CookieCarver.Platform.Store;

/// <summary>What a product is to the store.</summary>
public enum ProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

public enum InitializationFailureReason
{
    PurchasingUnavailable = 0,
    NoProductsAvailable = 1,
    AppNotKnown = 2,
}

public enum PurchaseFailureReason
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
}

public enum PurchaseProcessingResult
{
    Complete = 0,
    Pending = 1,
}

/// <summary>The platform the game runs on, as the store asks about it.</summary>
public enum RuntimePlatform
{
    LinuxPlayer = 0,
    WindowsPlayer = 1,
    OSXPlayer = 2,
    Android = 3,
    IPhonePlayer = 4,
}

/// <summary>How a purchase dialog ends when nobody presses its buttons.</summary>
public enum PurchaseOutcome
{
    /// <summary>The confirm dialog waits for the player (or a test) to confirm or cancel.</summary>
    AskPlayer = 0,

    /// <summary>The purchase goes through in the next frame.</summary>
    Succeed = 1,

    /// <summary>The player cancels in the next frame.</summary>
    Cancel = 2,

    /// <summary>The store declines the payment in the next frame.</summary>
    Decline = 3,
}

/// <summary>A product as registered: its identifier, kind and identifiers on particular stores.</summary>
public sealed record ProductDefinition(string Id, ProductType Type, IReadOnlyDictionary<string, string> StoreIds)
{
    /// <summary>The title the store shows; the identifier when none is given.</summary>
    public string? Title { get; init; }

    /// <summary>The price text the store shows; a default price when none is given.</summary>
    public string? Price { get; init; }

    public string StoreSpecificId(string store) => StoreIds.TryGetValue(store, out var id) ? id : Id;
}

/// <summary>A product the store knows, with its texts in the player's language.</summary>
public sealed class Product
{
    internal Product(ProductDefinition definition, string storeSpecificId, string localizedTitle, string localizedPriceString)
    {
        Definition = definition;
        StoreSpecificId = storeSpecificId;
        LocalizedTitle = localizedTitle;
        LocalizedPriceString = localizedPriceString;
    }

    public ProductDefinition Definition { get; }

    public string Id => Definition.Id;

    public string StoreSpecificId { get; }

    public bool AvailableToPurchase { get; set; } = true;

    public string LocalizedTitle { get; set; }

    public string LocalizedPriceString { get; set; }

    /// <summary>A non-consumable bought once stays owned.</summary>
    public bool Owned { get; internal set; }
}

/// <summary>What the store tells about a finished purchase.</summary>
public sealed record PurchaseEventArgs(Product PurchasedProduct);

/// <summary>The game's side of the store: it hears initialization and purchase outcomes, on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);

    void OnInitializeFailed(InitializationFailureReason reason);

    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchase);

    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
}

public interface IStoreController
{
    IReadOnlyList<Product> Products { get; }

    Product? WithId(string id);

    void InitiatePurchase(Product product);
}

public interface IAppleExtensions
{
    void RestoreTransactions(Action<bool> callback);
}

public interface IExtensionProvider
{
    IAppleExtensions Apple { get; }
}
