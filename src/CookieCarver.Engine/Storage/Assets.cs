using System.Diagnostics.CodeAnalysis;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Logging;

namespace CookieCarver.Engine.Storage;

/// <summary>
/// The game's content files, by name, from the assets folder next to the program. A name never
/// leaves that folder.
/// </summary>
public static class Assets
{
    private static readonly Dictionary<string, AudioClip?> Clips = new(StringComparer.Ordinal);

    /// <summary>The assets folder; tests may point it elsewhere.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Full path of an asset, or none when the name would leave the assets folder.</summary>
    public static string? PathOf(string name)
    {
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, name));
        var inside = full.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside ? full : null;
    }

    public static bool Exists(string name) => PathOf(name) is { } path && File.Exists(path);

    /// <summary>The largest text asset read; the game's own are a few kilobytes.</summary>
    public const int TextReadLimit = 4 * 1024 * 1024;

    /// <summary>
    /// The text of an asset, or none when it is missing (logged at error level unless optional) or is no
    /// regular file of a sane size (a pipe or a device in its place is never opened; logged).
    /// </summary>
    public static string? ReadText(string name, bool optional = false)
    {
        if (TryReadText(name, out var text, out var problem))
        {
            return text;
        }

        if (problem is not null)
        {
            Log.Error($"The asset '{name}' could not be read: {problem}.");
        }
        else if (!optional)
        {
            Log.Error($"The asset '{name}' is missing (looked in '{Root}').");
        }

        return null;
    }

    /// <summary>
    /// The text of an asset, without a word in the log: false with no <paramref name="problem"/> when it is
    /// missing, false with the reason when it is there but no regular file of a sane size (never opened then).
    /// </summary>
    public static bool TryReadText(string name, [NotNullWhen(true)] out string? text, out string? problem)
    {
        text = null;
        problem = null;
        var path = PathOf(name);
        if (path is null || !File.Exists(path))
        {
            return false;
        }

        return AtomicFile.TryReadAllText(path, TextReadLimit, out text, out problem);
    }

    /// <summary>
    /// A sound from assets/sounds by file name without extension, checked in full; none (and one log line
    /// naming the file) when it is missing or damaged, so the game plays on without it.
    /// </summary>
    public static AudioClip? LoadClip(string name)
    {
        if (Clips.TryGetValue(name, out var cached))
        {
            return cached;
        }

        var path = PathOf(Path.Combine("sounds", name + ".wav"));
        AudioClip? clip = null;
        if (path is null || !File.Exists(path))
        {
            Log.Warning($"The sound '{name}' is missing (looked for sounds/{name}.wav in '{Root}'); it stays silent.");
        }
        else if (WavFile.TryLoad(path, out _, out var format, out var problem))
        {
            clip = new AudioClip(name, path, format.Length);
        }
        else
        {
            Log.Error($"The sound '{name}' ('{path}') {problem}; it stays silent.");
        }

        Clips[name] = clip;
        return clip;
    }
}
