using System.Globalization;
using CookieCarver.Engine;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Routines;
using CookieCarver.Game.Core;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Profile;
using CookieCarver.Game.UI;
using CookieCarver.Platform;
using CookieCarver.Platform.Store;

namespace CookieCarver.Game.Purchases;

/// <summary>
/// The in-app purchase manager. It registers the catalogue with the store at start, buys a product on
/// request, grants what it is worth (adverts off for good) one frame after the store's notice and tells
/// the requester. In a development build's fake shop a purchase is granted at once, with no store.
/// Lives across scene loads; the boot object hands it the catalogue.
/// </summary>
public sealed class ShopManager : Singleton<ShopManager>, IStoreListener
{
    public const string FakePrice = "99.99 $";

    public PurchaseConfig? purchaseConfig;

    private IStoreController? controller;
    private IExtensionProvider? extensions;
    private Action<bool, PurchaseInfo?>? onPurchaseCompleted;
    private bool _initializeRequested;

    public PurchaseConfig? PurchaseConfig => purchaseConfig;

    /// <summary>Purchases may be attempted.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>A purchase has been asked for and its outcome is not told yet.</summary>
    public bool IsPurchaseInProgress => onPurchaseCompleted is not null;

    public void Init(PurchaseConfig purchaseConfig) => this.purchaseConfig = purchaseConfig;

    /// <summary>Registers the store-sold entries of the catalogue with the store.</summary>
    public void InitializePurchasing()
    {
        _initializeRequested = true;
        var products = new List<ProductDefinition>();
        foreach (var info in purchaseConfig?.purchases ?? Array.Empty<PurchaseInfo>())
        {
            if (info.typeBuyProduct != BuyProductType.Real)
            {
                continue;
            }

            products.Add(new ProductDefinition(info.productId, info.behavior, new Dictionary<string, string>
            {
                [StoreService.GooglePlay] = info.productId,
                [StoreService.AppleAppStore] = info.productIdIOS,
            })
            {
                Title = info.productTitle,
                Price = info.cost > 0 ? PriceText.InDollars(info.cost / 100m, KelLocalizationManager.Instance.language) : null,
            });
        }

        EngineRuntime.Require.Store.Initialize(this, products);
        if (IsFakeShop)
        {
            IsInitialized = true;
        }
    }

    /// <summary>
    /// Buys one product. <paramref name="onPurchaseCompleted"/> receives (true, entry) after the grant, or
    /// (false, entry) after a failure the store reports; when the purchase cannot even start, a toast says
    /// so and the callback is not called.
    /// </summary>
    public void BuyProductID(string productId, Action<bool, PurchaseInfo?>? onPurchaseCompleted)
    {
        if (IsFakeShop)
        {
            var info = FindPurchase(productId);
            this.onPurchaseCompleted = onPurchaseCompleted;
            StartRoutine(OnBuyPurchase(info));
            return;
        }

        if (IsInitialized && controller is not null)
        {
            this.onPurchaseCompleted = onPurchaseCompleted;
            var product = controller.WithId(productId);
            if (product is { AvailableToPurchase: true })
            {
                controller.InitiatePurchase(product);
                return;
            }
        }

        ShowToast(TextKeys.CANNOT_PURCHASE);
    }

    /// <summary>Restores earlier purchases; only the Apple platforms have it.</summary>
    public void RestorePurchases()
    {
        if (!IsInitialized)
        {
            return;
        }

        var platform = EngineRuntime.Require.Store.Platform;
        if (platform is not (RuntimePlatform.IPhonePlayer or RuntimePlatform.OSXPlayer))
        {
            Log.Error("RestorePurchases FAIL. Not supported on this platform. Current = " + platform);
            return;
        }

        var apple = (extensions ?? EngineRuntime.Require.Store).Apple;
        apple.RestoreTransactions(result =>
            Log.Error("RestorePurchases continuing: " + (result ? "True" : "False") + ". If no further messages, no purchases available to restore."));
    }

    public string GetPurchasePrice(string id)
    {
        if (IsInitialized && IsFakeShop)
        {
            return FakePrice;
        }

        if (IsInitialized && controller?.WithId(id) is { } product)
        {
            return PriceOf(product);
        }

        return KelLocalizationManager.Instance.GetLocalText(TextKeys.BUY);
    }

    /// <summary>
    /// The product's price as the player's language writes it now (the language may have changed since the
    /// store was opened); the store's own text for a product the catalogue gives no cost.
    /// </summary>
    public string PriceOf(Product product)
    {
        var info = FindPurchase(product.Id);
        return info is { cost: > 0 }
            ? PriceText.InDollars(info.cost / 100m, KelLocalizationManager.Instance.language)
            : product.LocalizedPriceString;
    }

    /// <summary>The product's title without a store's parenthesised suffix ("No Ads (Cookie Carver)" gives "No Ads").</summary>
    public string GetPurchaseTitle(string id)
    {
        if (!IsInitialized)
        {
            return string.Empty;
        }

        var title = IsFakeShop ? FindPurchase(id)?.productTitle ?? string.Empty : controller?.WithId(id)?.LocalizedTitle ?? string.Empty;
        var bracket = title.IndexOf('(', StringComparison.Ordinal);
        return bracket > 0 ? title[..(bracket - 1)] : title;
    }

    public PurchaseInfo? FindPurchase(string id)
    {
        foreach (var info in purchaseConfig?.purchases ?? Array.Empty<PurchaseInfo>())
        {
            if (string.Equals(info.productId, id, StringComparison.Ordinal))
            {
                return info;
            }
        }

        return null;
    }

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        this.controller = controller;
        this.extensions = extensions;
        IsInitialized = true;
    }

    public void OnInitializeFailed(InitializationFailureReason reason) =>
        Log.Error("OnInitializeFailed InitializationFailureReason:" + reason);

    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        StartRoutine(OnBuyPurchase(FindPurchase(purchase.PurchasedProduct.Id)));
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason)
    {
        ArgumentNullException.ThrowIfNull(product);
        Log.Error($"OnPurchaseFailed: FAIL. Product: '{product.StoreSpecificId}', PurchaseFailureReason: {reason}");
        if (reason != PurchaseFailureReason.UserCancelled)
        {
            ShowToast(TextKeys.CANNOT_PURCHASE);
        }

        var callback = onPurchaseCompleted;
        onPurchaseCompleted = null;
        callback?.Invoke(false, FindPurchase(product.Id));
    }

    protected override void OnCreate()
    {
        GameObject.KeepAcrossScenes();
        if (EngineRuntime.Current is { } runtime && runtime.FindFirst<StoreDialog>() is null)
        {
            StoreDialog.Build();
        }
    }

    protected override void OnStart()
    {
        if (!_initializeRequested)
        {
            InitializePurchasing();
        }
    }

    private static bool IsFakeShop => GameManager.IsAwake && GameManager.Instance.IsFakeShop;

    private static void ShowToast(string key) => ToastMessage.Show(KelLocalizationManager.Instance.GetLocalText(key));

    private static void BuyNoAds(PurchaseInfo info) => DataManager.Instance.DisableAds();

    private IEnumerator<object?> OnBuyPurchase(PurchaseInfo? info)
    {
        yield return Wait.NextFrame;
        if (info is null)
        {
            Log.Error("Purchased unknown product!");
            yield break;
        }

        switch (info.type)
        {
            case GameProductType.NoAds:
            case GameProductType.UnlockAndNoAds:
                BuyNoAds(info);
                break;
        }

        var callback = onPurchaseCompleted;
        onPurchaseCompleted = null;
        callback?.Invoke(true, info);
    }
}
