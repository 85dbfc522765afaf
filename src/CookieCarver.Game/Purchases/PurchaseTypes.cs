namespace CookieCarver.Game.Purchases;

/// <summary>What a completed purchase grants.</summary>
public enum GameProductType
{
    None = 0,
    NoAds = 1,
    UnlockAndNoAds = 2,
}

/// <summary>Whether a catalogue entry is sold through the store.</summary>
public enum BuyProductType
{
    Real = 0,
    WatchAds = 1,
}

/// <summary>Which product an entry is for the interface.</summary>
public enum GameProductEnum
{
    None = 0,
    NoAds = 1,
    UnlockAndNoAds = 2,
}
