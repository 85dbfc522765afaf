namespace CookieCarver.Game.Purchases;

/// <summary>The product catalogue handed to the purchase manager at boot.</summary>
public sealed class PurchaseConfig
{
    public List<string> ProductIds { get; init; } = new();
}
