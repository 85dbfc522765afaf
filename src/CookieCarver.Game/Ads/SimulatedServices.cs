using CookieCarver.Engine;
using CookieCarver.Engine.Logging;
using CookieCarver.Platform;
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
    public static void Apply(GameOptions options, AdSettings settings)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(settings);
        if (Read(options.AdsBehaviour ?? settings.AdsBehaviour, "adsBehaviour", GameOptions.AdsBehaviours, "advert network", out AdsBehaviour ads))
        {
            EngineRuntime.Require.Ads.Simulate(ads);
        }

        if (Read(options.StoreBehaviour ?? settings.StoreBehaviour, "storeBehaviour", GameOptions.StoreBehaviours, "store", out StoreBehaviour store))
        {
            EngineRuntime.Require.Store.Simulate(store);
        }
    }

    /// <summary>True for a behaviour other than the normal one, which is then logged.</summary>
    private static bool Read<T>(string? name, string field, string[] names, string service, out T behaviour)
        where T : struct, Enum
    {
        if (!SimulatedBehaviour.TryParse(name, out behaviour))
        {
            Log.Error($"ADS: '{AdSettings.AssetName}': {field} '{name}' is none of {string.Join(", ", names)}; the simulated {service} answers normally.");
            return false;
        }

        if (Convert.ToInt32(behaviour, System.Globalization.CultureInfo.InvariantCulture) == 0)
        {
            return false;
        }

        Log.Info($"ADS: the simulated {service} answers '{SimulatedBehaviour.NameOf(behaviour)}'.");
        return true;
    }
}
