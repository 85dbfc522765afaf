using CookieCarver.Engine;

namespace CookieCarver.Game.Localization;

/// <summary>The game-wide text source over the text file "Localization", made on first use.</summary>
public sealed class KelLocalizationManager : KelTextSource
{
    // Each runtime has its own, made on first use.
    private static readonly RuntimeLocal<KelLocalizationManager?> Instances = new(static () => null);

    public KelLocalizationManager()
        : base(TextResources.LOCALIZATION)
    {
    }

    public static KelLocalizationManager Instance
    {
        get
        {
            if (Instances.Value is not { } instance)
            {
                instance = new KelLocalizationManager { resource = TextResources.LOCALIZATION, runtimeLanguageDefinition = true };
                instance.Init(false);
                Instances.Value = instance;
            }

            return instance;
        }
    }
}
