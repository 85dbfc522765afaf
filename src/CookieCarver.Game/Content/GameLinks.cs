using System.Text.Json;
using System.Text.Json.Serialization;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;
using CookieCarver.Platform.Web;

namespace CookieCarver.Game.Content;

/// <summary>
/// The addresses the game may open, kept in the asset "GameLinks.json": web addresses, or the name of a page
/// shipped among the assets ("privacy.html"), which is opened from there. Only these are ever opened; a
/// missing or malformed entry is logged and the link it belongs to does nothing.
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
        if (ShippedPage(links.PrivacyPolicyUrl) is { } page)
        {
            links.PrivacyPolicyUrl = page.AbsoluteUri;
        }
        else if (!WebAddressOpener.IsWebAddress(links.PrivacyPolicyUrl, out _))
        {
            Log.Error($"The asset '{assetName}' has no web address or shipped page in the field PrivacyPolicyUrl: '{links.PrivacyPolicyUrl}'");
            return new GameLinks();
        }

        return links;
    }

    /// <summary>
    /// The address to open for a player of the language <paramref name="languageCode"/>: a shipped page holds
    /// every language, each under its code ("#ru"), so it opens at the player's; a web address is kept as it is.
    /// </summary>
    public static string ForLanguage(string address, string? languageCode)
    {
        if (string.IsNullOrWhiteSpace(languageCode)
            || !Uri.TryCreate(address, UriKind.Absolute, out var uri)
            || !uri.IsFile
            || uri.Fragment.Length > 0)
        {
            return address;
        }

        return address + "#" + languageCode.Trim().ToLowerInvariant();
    }

    /// <summary>The file address of a page shipped in the assets folder, named by its plain file name; none for anything else.</summary>
    private static Uri? ShippedPage(string name)
    {
        if (string.IsNullOrWhiteSpace(name)
            || name.IndexOfAny(['/', '\\', ':']) >= 0
            || name.Contains("..", StringComparison.Ordinal)
            || !name.EndsWith(".html", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var path = Path.GetFullPath(Path.Combine(Assets.Root, name));
        if (!WebAddressOpener.IsLocalPage(new Uri(path).AbsoluteUri, out var uri))
        {
            return null;
        }

        if (!LooksWhole(path))
        {
            Log.Error($"The shipped page '{name}' is damaged (it is not a whole HTML page); its link opens it as it is.");
        }

        return uri;
    }

    /// <summary>Whether a shipped page reads as text and ends its HTML: a cut or overwritten file does not.</summary>
    private static bool LooksWhole(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Length > 1024 * 1024)
            {
                return false;
            }

            var text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(File.ReadAllBytes(path));
            return text.Contains("<html", StringComparison.OrdinalIgnoreCase) && text.TrimEnd().EndsWith("</html>", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            return false;
        }
    }
}

[JsonSerializable(typeof(GameLinks))]
internal sealed partial class GameLinksJson : JsonSerializerContext;
