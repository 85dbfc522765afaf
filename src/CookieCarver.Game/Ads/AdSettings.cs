using System.Text.Json;
using System.Text.Json.Serialization;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;

namespace CookieCarver.Game.Ads;

/// <summary>
/// Every advert identifier and tuning value, read from the asset "AdSettings.json". The shipped file holds
/// placeholders for the simulated network; a real build puts its own account's values there, never in code.
/// A missing or unreadable file gives empty identifiers and the defaults below (logged).
/// </summary>
public sealed class AdSettings
{
    public const string AssetName = "AdSettings.json";

    /// <summary>Seconds of game time between the last full-screen advert and the next interstitial.</summary>
    public float TimeBetweenAds { get; init; } = 60f;

    /// <summary>Banner height announced before any banner has loaded, in pixels.</summary>
    public float MinBannerHeight { get; init; } = 50f;

    public AdmobIdsProperty Android { get; init; } = new();

    public AdmobIdsProperty Ios { get; init; } = new();

    /// <summary>Devices that receive test adverts.</summary>
    public List<string> TestDeviceIds { get; init; } = new();

    /// <summary>The unit identifier the second mediation network starts with.</summary>
    public string MediationUnitId { get; init; } = string.Empty;

    /// <summary>Text key of the toast after a skipped rewarded video; empty for none.</summary>
    public string MsgSkipped { get; init; } = string.Empty;

    /// <summary>Text key of the toast when no rewarded video could be shown; empty for none.</summary>
    public string MsgError { get; init; } = string.Empty;

    /// <summary>How the simulated network answers ("no-fill", "refuse", "skip", "fail"); empty answers normally. --ads overrides it.</summary>
    public string AdsBehaviour { get; init; } = string.Empty;

    /// <summary>How the simulated store answers ("decline", "fail-start"); empty answers normally. --store overrides it.</summary>
    public string StoreBehaviour { get; init; } = string.Empty;

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    public static AdSettings Load()
    {
        var text = Assets.ReadText(AssetName, optional: true);
        if (text is null)
        {
            Log.Error("ADS: the settings asset '" + AssetName + "' is missing; adverts use empty identifiers.");
            return new AdSettings();
        }

        return Parse(text);
    }

    public static AdSettings Parse(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<AdSettings>(text, Options) ?? new AdSettings();
        }
        catch (JsonException e)
        {
            Log.Error("ADS: the settings asset '" + AssetName + "' is not valid and is ignored: " + e.Message);
            return new AdSettings();
        }
    }
}
