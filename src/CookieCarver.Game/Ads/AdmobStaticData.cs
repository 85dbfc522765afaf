using CookieCarver.Engine;
using CookieCarver.Game.Core;
using CookieCarver.Game.Profile;

namespace CookieCarver.Game.Ads;

/// <summary>Whether adverts are off, and the objects to tell when the player buys them away.</summary>
public static class AdmobStaticData
{
    // Each runtime tells its own listeners.
    private static readonly RuntimeLocal<List<IDisableAdsListener>> Listeners = new(static () => new List<IDisableAdsListener>());

    /// <summary>
    /// True when the runtime configuration switches adverts off or the profile records the no-ads purchase.
    /// Asked afresh on every read. It never brings a manager into being: before the managers exist the
    /// profile has not been read, so there is nothing that could say adverts are off.
    /// </summary>
    public static bool AdsDisabled =>
        (GameManager.IsAwake && GameManager.Instance.RuntimeConfig?.DisableAds == true)
        || (DataManager.IsAwake && DataManager.Instance.IsAdsDisabled);

    public static void AddIDisableAdsListener(IDisableAdsListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var listeners = Listeners.Value;
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    public static void RemoveIDisableAdsListener(IDisableAdsListener listener) => Listeners.Value.Remove(listener);

    /// <summary>Tells every listener, in order of registration, that adverts are now off.</summary>
    public static void DisableAds()
    {
        // A listener that goes away while being told (a screen closing) must not cut the others off.
        foreach (var listener in Listeners.Value.ToArray())
        {
            listener.OnAdsDisabled();
        }
    }

    /// <summary>Forgets every listener of the current runtime.</summary>
    internal static void RemoveAllListeners() => Listeners.Value.Clear();
}
