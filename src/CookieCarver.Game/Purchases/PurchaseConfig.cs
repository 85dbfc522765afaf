using System.Text.Json;
using System.Text.Json.Serialization;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;

namespace CookieCarver.Game.Purchases;

/// <summary>The product catalogue handed to the purchase manager at boot, read from the asset "PurchaseConfig.json".</summary>
public sealed class PurchaseConfig
{
    public const string AssetName = "PurchaseConfig.json";

    /// <summary>The catalogue, in order.</summary>
    [JsonInclude]
    public PurchaseInfo[] purchases = Array.Empty<PurchaseInfo>();

    /// <summary>The shipped catalogue; a missing or unreadable asset gives an empty one (logged).</summary>
    public static PurchaseConfig Load()
    {
        if (!Assets.TryReadText(AssetName, out var text, out var problem))
        {
            Log.Error(problem is null
                ? "The product catalogue '" + AssetName + "' is missing; nothing can be bought."
                : "The product catalogue '" + AssetName + "' cannot be read (" + problem + "); nothing can be bought.");
            return new PurchaseConfig();
        }

        return Parse(text);
    }

    public static PurchaseConfig Parse(string text)
    {
        try
        {
            var config = JsonSerializer.Deserialize(text, PurchaseConfigJson.Default.PurchaseConfig) ?? new PurchaseConfig();
            config.purchases ??= Array.Empty<PurchaseInfo>();
            return config;
        }
        catch (JsonException e)
        {
            Log.Error("The product catalogue '" + AssetName + "' is not valid and is ignored: " + e.Message);
            return new PurchaseConfig();
        }
    }
}

/// <summary>The catalogue is written by hand: names in any letter case, comments and trailing commas are fine, and the kinds of product are spelled by name (or by number).</summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(PurchaseConfig))]
internal sealed partial class PurchaseConfigJson : JsonSerializerContext;
