using System.Text.Json;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;

namespace CookieCarver.Game.Core;

/// <summary>
/// Switches read at run time from the asset "RuntimeConsoleConfig" (a JSON file). A missing asset
/// means every switch is off.
/// </summary>
public sealed class RuntimeConsoleConfig
{
    public const string AssetName = "RuntimeConsoleConfig";

    public bool DisableLogs { get; init; } = true;

    public bool DisableAds { get; init; }

    public bool UnlockAll { get; init; }

    /// <summary>The asset, or none when it is missing or unreadable (logged).</summary>
    public static RuntimeConsoleConfig? Load()
    {
        var text = Assets.ReadText(AssetName + ".json", optional: true);
        if (text is null)
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<RuntimeConsoleConfig>(text, new JsonSerializerOptions { PropertyNameCaseInsensitive = true });
        }
        catch (JsonException e)
        {
            Log.Error($"The asset '{AssetName}.json' is not valid and is ignored: {e.Message}");
            return null;
        }
    }
}
