using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Logging;
using CookieCarver.Platform.Ads;
using CookieCarver.Platform.Store;

namespace CookieCarver.Game.Ads;

/// <summary>
/// Makes the simulated advert network and store answer the way a tester asked: --ads and --store on the
/// command line, else "adsBehaviour" and "storeBehaviour" in the advert settings. A name neither knows is
/// logged and the service answers normally.
/// </summary>
public static class SimulatedServices
{
    public static void Apply(LaunchOptions options, AdSettings settings)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(settings);
        var ads = options.AdsBehaviour ?? settings.AdsBehaviour;
        if (!AdsBehaviours.TryParse(ads, out var adsBehaviour))
        {
            Log.Error($"ADS: '{AdSettings.AssetName}': adsBehaviour '{ads}' is none of {string.Join(", ", LaunchOptions.AdsBehaviours)}; the network answers normally.");
        }
        else if (adsBehaviour != AdsBehaviour.Normal)
        {
            AdsService.Shared.Simulate(adsBehaviour);
            Log.Info($"ADS: the simulated network answers '{ads}'.");
        }

        var store = options.StoreBehaviour ?? settings.StoreBehaviour;
        if (!StoreBehaviours.TryParse(store, out var storeBehaviour))
        {
            Log.Error($"'{AdSettings.AssetName}': storeBehaviour '{store}' is none of {string.Join(", ", LaunchOptions.StoreBehaviours)}; the store answers normally.");
        }
        else if (storeBehaviour != StoreBehaviour.Normal)
        {
            StoreService.Shared.Simulate(storeBehaviour);
            Log.Info($"The simulated store answers '{store}'.");
        }
    }
}
