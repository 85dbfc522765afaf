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

    // The setters are internal rather than init: the generated reader sets init-only members in one
    // constructor call, which would put false, 0 or null over the defaults here for every member the
    // file leaves out.

    /// <summary>Seconds of game time between the last full-screen advert and the next interstitial.</summary>
    [JsonInclude]
    public float TimeBetweenAds { get; internal set; } = 60f;

    /// <summary>Banner height announced before any banner has loaded, in pixels.</summary>
    [JsonInclude]
    public float MinBannerHeight { get; internal set; } = 50f;

    [JsonInclude]
    public AdmobIdsProperty Android { get; internal set; } = new();

    [JsonInclude]
    public AdmobIdsProperty Ios { get; internal set; } = new();

    /// <summary>Devices that receive test adverts.</summary>
    [JsonInclude]
    public List<string> TestDeviceIds { get; internal set; } = new();

    /// <summary>The unit identifier the second mediation network starts with.</summary>
    [JsonInclude]
    public string MediationUnitId { get; internal set; } = string.Empty;

    /// <summary>Text key of the toast after a skipped rewarded video; empty for none.</summary>
    [JsonInclude]
    public string MsgSkipped { get; internal set; } = string.Empty;

    /// <summary>Text key of the toast when no rewarded video could be shown; empty for none.</summary>
    [JsonInclude]
    public string MsgError { get; internal set; } = string.Empty;

    /// <summary>How the simulated network answers ("no-fill", "refuse", "skip", "fail"); empty answers normally. --ads overrides it.</summary>
    [JsonInclude]
    public string AdsBehaviour { get; internal set; } = string.Empty;

    /// <summary>How the simulated store answers ("decline", "fail-start"); empty answers normally. --store overrides it.</summary>
    [JsonInclude]
    public string StoreBehaviour { get; internal set; } = string.Empty;

    public static AdSettings Load()
    {
        if (!Assets.TryReadText(AssetName, out var text, out var problem))
        {
            Log.Error(problem is null
                ? "ADS: the settings asset '" + AssetName + "' is missing; adverts use empty identifiers."
                : "ADS: the settings asset '" + AssetName + "' cannot be read (" + problem + "); adverts use empty identifiers.");
            return new AdSettings();
        }

        return Parse(text);
    }

    public static AdSettings Parse(string text)
    {
        try
        {
            return JsonSerializer.Deserialize(text, AdSettingsJson.Default.AdSettings) ?? new AdSettings();
        }
        catch (JsonException e)
        {
            Log.Error("ADS: the settings asset '" + AssetName + "' is not valid and is ignored: " + e.Message);
            return new AdSettings();
        }
    }
}

/// <summary>The settings are written by hand: names in any letter case, comments, trailing commas and numbers in quotes are fine.</summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(AdSettings))]
internal sealed partial class AdSettingsJson : JsonSerializerContext;
