using CookieCarver.Game.Core;

namespace CookieCarver.Game.Purchases;

/// <summary>The in-app purchase manager. Lives across scene loads; the boot object hands it the catalogue.</summary>
public sealed class ShopManager : Singleton<ShopManager>
{
    public PurchaseConfig? purchaseConfig;

    protected override void OnCreate() => GameObject.KeepAcrossScenes();
}
