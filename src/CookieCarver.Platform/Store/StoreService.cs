using CookieCarver.Engine;

namespace CookieCarver.Platform.Store;

/// <summary>
/// Stand-in for the in-app purchasing service. It registers products, answers a purchase request with a
/// confirm dialog (the game draws it from <see cref="Pending"/>) and tells the listener how it ended,
/// always from a later frame on the main thread.
/// <para>
/// Tests steer it with <see cref="Outcome"/> (every purchase succeeds, is cancelled or declined by
/// itself), or act on the open dialog with <see cref="Confirm"/>, <see cref="Cancel"/> and
/// <see cref="Decline"/>; <see cref="FailInitialization"/> makes the start-up fail.
/// </para>
/// </summary>
public sealed class StoreService : IStoreController, IExtensionProvider, IAppleExtensions
{
    public const string GooglePlay = "GooglePlay";
    public const string AppleAppStore = "AppleAppStore";
    public const string DefaultPrice = "1.99 $";

    private readonly List<Product> _products = new();
    private IStoreListener? _listener;

    /// <summary>The store the simulated device buys from; its identifiers are used.</summary>
    public string StoreName { get; set; } = GooglePlay;

    /// <summary>The platform the store reports the game runs on.</summary>
    public RuntimePlatform Platform { get; set; } = OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>When set, initialization fails with this reason.</summary>
    public InitializationFailureReason? FailInitialization { get; set; }

    public PurchaseOutcome Outcome { get; set; } = PurchaseOutcome.AskPlayer;

    /// <summary>Answer of the Apple restore.</summary>
    public bool RestoreSucceeds { get; set; } = true;

    public bool IsInitialized { get; private set; }

    /// <summary>The product whose confirm dialog is open, if any.</summary>
    public Product? Pending { get; private set; }

    public int RestoreCount { get; private set; }

    public IReadOnlyList<Product> Products => _products;

    public IAppleExtensions Apple => this;

    /// <summary>Makes the store answer the way a tester asked for (see <see cref="StoreBehaviour"/>).</summary>
    public void Simulate(StoreBehaviour behaviour)
    {
        switch (behaviour)
        {
            case StoreBehaviour.Decline:
                Outcome = PurchaseOutcome.Decline;
                break;
            case StoreBehaviour.FailStart:
                FailInitialization = InitializationFailureReason.PurchasingUnavailable;
                break;
        }
    }

    /// <summary>Registers the products and tells the listener the outcome in a later frame.</summary>
    public void Initialize(IStoreListener listener, IEnumerable<ProductDefinition> products)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listener = listener;
        _products.Clear();
        foreach (var definition in products)
        {
            var storeId = definition.StoreSpecificId(StoreName);
            _products.Add(new Product(definition, storeId, definition.Title ?? definition.Id, definition.Price ?? DefaultPrice));
        }

        Later(() =>
        {
            if (FailInitialization is { } reason)
            {
                listener.OnInitializeFailed(reason);
                return;
            }

            IsInitialized = true;
            listener.OnInitialized(this, this);
        });
    }

    public Product? WithId(string id)
    {
        foreach (var product in _products)
        {
            if (string.Equals(product.Id, id, StringComparison.Ordinal))
            {
                return product;
            }
        }

        return null;
    }

    public void InitiatePurchase(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (Pending is not null)
        {
            Later(() => _listener?.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending));
            return;
        }

        if (!product.AvailableToPurchase || (product.Owned && product.Definition.Type != ProductType.Consumable))
        {
            Later(() => _listener?.OnPurchaseFailed(product, product.Owned ? PurchaseFailureReason.DuplicateTransaction : PurchaseFailureReason.ProductUnavailable));
            return;
        }

        Pending = product;
        var outcome = Outcome;
        if (outcome != PurchaseOutcome.AskPlayer)
        {
            Later(() =>
            {
                if (Pending != product)
                {
                    return;
                }

                _ = outcome switch
                {
                    PurchaseOutcome.Succeed => Confirm(),
                    PurchaseOutcome.Cancel => Cancel(),
                    _ => Decline(),
                };
            });
        }
    }

    /// <summary>The dialog's buy button: the purchase goes through and the listener is told in the next frame.</summary>
    public bool Confirm() => Finish(null);

    /// <summary>The dialog's cancel button.</summary>
    public bool Cancel() => Finish(PurchaseFailureReason.UserCancelled);

    /// <summary>The payment is declined.</summary>
    public bool Decline(PurchaseFailureReason reason = PurchaseFailureReason.PaymentDeclined) => Finish(reason);

    public void RestoreTransactions(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RestoreCount++;
        var result = RestoreSucceeds;
        Later(() => callback(result));
    }

    private bool Finish(PurchaseFailureReason? failure)
    {
        if (Pending is not { } product)
        {
            return false;
        }

        Pending = null;
        var listener = _listener;
        Later(() =>
        {
            if (listener is null)
            {
                return;
            }

            if (failure is { } reason)
            {
                listener.OnPurchaseFailed(product, reason);
                return;
            }

            if (product.Definition.Type != ProductType.Consumable)
            {
                product.Owned = true;
            }

            listener.ProcessPurchase(new PurchaseEventArgs(product));
        });
        return true;
    }

    private static void Later(Action action)
    {
        if (EngineRuntime.Current is { } runtime)
        {
            runtime.Delays.Schedule(0f, action);
        }
        else
        {
            action();
        }
    }
}
