/*
 * Carries catalogue data from JSON to ShopManager, which registers store-sold entries and finds
 * them again by productId when granting.
 */
using System.Text.Json.Serialization;
using CookieCarver.Engine.UI;
using CookieCarver.Platform.Store;

namespace CookieCarver.Game.Purchases;

/// <summary>One entry of the product catalogue.</summary>
[Serializable]
public sealed class PurchaseInfo
{
    /// <summary>
    /// Decides the grant: NoAds and UnlockAndNoAds both disable adverts; None grants nothing, yet
    /// the buyer's callback still gets true.
    /// </summary>
    [JsonInclude]
    public GameProductType type;

    [JsonInclude]
    public GameProductEnum gameProduct;

    [JsonInclude]
    public BuyProductType typeBuyProduct;

    [JsonInclude]
    public ProductType behavior = ProductType.NonConsumable;

    /// <summary>The product identifier; also its identifier on the Google Play store.</summary>
    [JsonInclude]
    public string productId = string.Empty;

    [JsonInclude]
    public string productIdIOS = string.Empty;

    /// <summary>
    /// In hundredths: 499 is registered as "4.99 $", zero or less as no price.
    /// </summary>
    [JsonInclude]
    public int cost;

    [JsonInclude]
    public string productTitle = string.Empty;

    [JsonInclude]
    public string productDescr = string.Empty;

    [JsonInclude]
    public int productValue;

    [JsonIgnore]
    public Sprite? productIcon;
}
