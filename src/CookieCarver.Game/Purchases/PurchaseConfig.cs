using System.Text.Json;
using System.Text.Json.Serialization;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;

namespace CookieCarver.Game.Purchases;

/// <summary>The product catalogue handed to the purchase manager at boot, read from the asset "PurchaseConfig.json".</summary>
public sealed class PurchaseConfig
{
    public const string AssetName = "PurchaseConfig.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The catalogue, in order.</summary>
    [JsonInclude]
    public PurchaseInfo[] purchases = Array.Empty<PurchaseInfo>();

    /// <summary>The shipped catalogue; a missing or unreadable asset gives an empty one (logged).</summary>
    public static PurchaseConfig Load()
    {
        var text = Assets.ReadText(AssetName, optional: true);
        if (text is null)
        {
            Log.Error("The product catalogue '" + AssetName + "' is missing; nothing can be bought.");
            return new PurchaseConfig();
        }

        return Parse(text);
    }

    public static PurchaseConfig Parse(string text)
    {
        try
        {
            var config = JsonSerializer.Deserialize<PurchaseConfig>(text, Options) ?? new PurchaseConfig();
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
