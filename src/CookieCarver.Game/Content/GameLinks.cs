using System.Text.Json;
using System.Text.Json.Serialization;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;
using CookieCarver.Platform.Web;

namespace CookieCarver.Game.Content;

/// <summary>
/// The web addresses the game may open, kept in the asset "GameLinks.json". Only these are ever opened;
/// a missing or malformed entry is logged and the link it belongs to does nothing.
/// </summary>
public sealed class GameLinks
{
    public const string ASSET_NAME = "GameLinks.json";

    // The setters are internal rather than init: the generated reader sets init-only members in one
    // constructor call, which would put false, 0 or null over the defaults here for every member the
    // file leaves out.
    [JsonInclude]
    public string PrivacyPolicyUrl { get; internal set; } = string.Empty;

    public static GameLinks Load() => Load(ASSET_NAME);

    public static GameLinks Load(string assetName)
    {
        var text = Assets.ReadText(assetName);
        if (text is null)
        {
            return new GameLinks();
        }

        GameLinks? links;
        try
        {
            links = JsonSerializer.Deserialize(text, GameLinksJson.Default.GameLinks);
        }
        catch (JsonException e)
        {
            Log.Error($"The asset '{assetName}' is not valid JSON and is ignored: {e.Message}");
            return new GameLinks();
        }

        links ??= new GameLinks();
        if (!WebAddressOpener.IsWebAddress(links.PrivacyPolicyUrl, out _))
        {
            Log.Error($"The asset '{assetName}' has no web address in the field PrivacyPolicyUrl: '{links.PrivacyPolicyUrl}'");
            return new GameLinks();
        }

        return links;
    }
}

[JsonSerializable(typeof(GameLinks))]
internal sealed partial class GameLinksJson : JsonSerializerContext;
