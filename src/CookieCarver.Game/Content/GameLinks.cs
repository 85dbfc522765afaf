using System.Text.Json;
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

    public string PrivacyPolicyUrl { get; init; } = string.Empty;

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
            links = JsonSerializer.Deserialize<GameLinks>(text);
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
