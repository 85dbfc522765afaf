namespace CookieCarver.Platform.Ads;

/// <summary>How a full-screen advert ends when nobody presses its close button.</summary>
public enum ShowOutcome
{
    /// <summary>The advert stays until the player (or a test) closes it; its countdown runs on real time.</summary>
    WaitForPlayer = 0,

    /// <summary>The advert plays to its end (a rewarded video grants its reward) and closes, one frame after it opened.</summary>
    Finish = 1,

    /// <summary>The advert is closed one frame after it opened, before any reward.</summary>
    Skip = 2,

    /// <summary>The advert refuses to open: it reports a failure to show and nothing appears.</summary>
    FailToShow = 3,
}
