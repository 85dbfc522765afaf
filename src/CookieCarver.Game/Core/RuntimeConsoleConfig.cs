using System.Text.Json;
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

    public bool DisableLogs { get; init; } = true;

    public bool DisableAds { get; init; }

    public bool UnlockAll { get; init; }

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
            return JsonSerializer.Deserialize<RuntimeConsoleConfig>(text, new JsonSerializerOptions { PropertyNameCaseInsensitive = true });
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
