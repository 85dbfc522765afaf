/*
 * Holds one shared text source per engine run: Instance builds and loads it on first access, then
 * returns the same one until EngineRuntime.Current changes.
 */
using CookieCarver.Engine;

namespace CookieCarver.Game.Localization;

/// <summary>The game-wide text source over the text file "Localization", made on first use.</summary>
public sealed class KelLocalizationManager : KelTextSource
{
    private static KelLocalizationManager? instance;
    private static EngineRuntime? instanceRuntime;

    public KelLocalizationManager()
        : base(TextResources.LOCALIZATION)
    {
    }

    public static KelLocalizationManager Instance
    {
        get
        {
            if (instance is null || instanceRuntime != EngineRuntime.Current)
            {
                var manager = new KelLocalizationManager { resource = TextResources.LOCALIZATION, runtimeLanguageDefinition = true };
                manager.Init(false);
                // Stored only after Init has returned, so if loading throws, the next access tries
                // again.
                instance = manager;
                instanceRuntime = EngineRuntime.Current;
            }

            return instance;
        }
    }
}
