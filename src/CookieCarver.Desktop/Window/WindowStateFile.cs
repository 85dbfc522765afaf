using System.Text.Json;
using System.Text.Json.Serialization;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;

namespace CookieCarver.Desktop.Window;

/// <summary>
/// The window's state in the player's data folder ("window.json"), written through the atomic path. A file
/// that is missing, too large or not a window state is read as none (a damaged one is said so once) and
/// replaced at the next exit: nothing in it is worth more than a window of the default size.
/// </summary>
internal static class WindowStateFile
{
    public const string FileName = "window.json";

    private const int MaxBytes = 4096;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    public static WindowState? Load(string dataFolder)
    {
        var path = PathIn(dataFolder);
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path))
            {
                return null;
            }

            // Only a plain file of a window state's size is read: a pipe or a device in its place never blocks.
            if (!AtomicFile.TryReadAllText(path, MaxBytes, out var text, out var error))
            {
                Log.Warning($"The window state '{path}' cannot be read ({error}); the window opens at its default size.");
                return null;
            }

            var state = JsonSerializer.Deserialize(text, WindowStateJson.Default.WindowState);
            if (state is null || state.Width <= 0 || state.Height <= 0)
            {
                Log.Warning($"The window state '{path}' holds no window; the window opens at its default size.");
                return null;
            }

            return state;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"The window state '{path}' could not be read ({e.Message}); the window opens at its default size.");
            return null;
        }
    }

    /// <returns>Whether the file was written; a failure is logged, never thrown.</returns>
    public static bool Save(string dataFolder, WindowState state)
    {
        var path = PathIn(dataFolder);
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(state, WindowStateJson.Default.WindowState));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window state could not be written to '{path}': {e.Message}");
            return false;
        }
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(WindowState))]
internal sealed partial class WindowStateJson : JsonSerializerContext;
