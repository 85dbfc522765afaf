using System.Text.Json;
using System.Text.Json.Serialization;
using CookieCarver.Engine;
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

    // The setters are internal rather than init: the generated reader sets init-only members in one
    // constructor call, which would put false, 0 or null over the defaults here for every member the
    // file leaves out.
    [JsonInclude]
    public bool DisableLogs { get; internal set; } = true;

    [JsonInclude]
    public bool DisableAds { get; internal set; }

    [JsonInclude]
    public bool UnlockAll { get; internal set; }

    // The run in which an unusable asset was reported: the switches are looked for again at every read
    // while there are none, and one line a run says all there is to say.
    private static readonly WeakReference<EngineRuntime?> ReportedIn = new(null);

    /// <summary>The asset, or none when it is missing or unreadable (logged once a run).</summary>
    public static RuntimeConsoleConfig? Load()
    {
        var text = Assets.ReadText(AssetName + ".json", optional: true);
        if (text is null)
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize(text, RuntimeConsoleConfigJson.Default.RuntimeConsoleConfig);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            var run = EngineRuntime.Current;
            if (run is null || !ReportedIn.TryGetTarget(out var reported) || !ReferenceEquals(run, reported))
            {
                ReportedIn.SetTarget(run);
                Log.Error($"The asset '{AssetName}.json' is not valid and is ignored: {e.Message}");
            }

            return null;
        }
    }
}

[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(RuntimeConsoleConfig))]
internal sealed partial class RuntimeConsoleConfigJson : JsonSerializerContext;
