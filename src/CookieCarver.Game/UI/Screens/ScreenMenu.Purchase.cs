using CookieCarver.Engine.Logging;
using CookieCarver.Game.Purchases;

namespace CookieCarver.Game.UI.Screens;

/// <summary>The menu's no-ads purchase through the purchase manager.</summary>
public sealed partial class ScreenMenu
{
    /// <summary>The purchase's completion: nothing to do here, the profile tells the listeners.</summary>
    public void OnPurchaseAction(bool isComplete, PurchaseInfo? info)
    {
    }

    partial void StartNoAdsPurchase()
    {
        var purchases = ShopManager.Instance.PurchaseConfig?.purchases;
        if (purchases is null)
        {
            return;
        }

        foreach (var entry in purchases)
        {
            if (entry is not null && entry.gameProduct == GameProductEnum.NoAds)
            {
                ShopManager.Instance.BuyProductID(entry.productId, OnPurchaseAction);
                return;
            }
        }

        Log.Warning("The product catalogue has no no-ads product.");
    }
}
