namespace CookieCarver.Platform.Ads;

/// <summary>How the simulated network answers, so a tester can watch each path of the game's adverts.</summary>
public enum AdsBehaviour
{
    /// <summary>Adverts load and show as a real network's would.</summary>
    Normal = 0,

    /// <summary>"no-fill": every load fails for want of an advert (banner, interstitials and videos).</summary>
    NoFill = 1,

    /// <summary>"refuse": adverts load, but the network refuses to show any full-screen advert.</summary>
    Refuse = 2,

    /// <summary>"skip": every rewarded video closes before its reward.</summary>
    Skip = 3,

    /// <summary>"fail": the network raises an error when a rewarded video is to be shown.</summary>
    Fail = 4,
}
