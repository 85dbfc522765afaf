using CookieCarver.Engine.Storage;

namespace CookieCarver.Game.Localization;

/// <summary>
/// Text assets shipped in the game's assets folder, loaded by name: the asset "Localization" is the file
/// "Localization.xml".
/// </summary>
public static class TextAssets
{
    public const string EXTENSION = ".xml";

    /// <summary>The engine's assets folder, next to the program unless pointed elsewhere.</summary>
    public static string DefaultFolder => Assets.Root;

    /// <summary>The file that holds the text asset <paramref name="name"/> in <paramref name="folder"/>.</summary>
    /// <exception cref="ArgumentException">The name is empty or reaches outside the folder.</exception>
    public static string PathOf(string folder, string name)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (string.IsNullOrWhiteSpace(name)
            || Path.IsPathRooted(name)
            || name.IndexOfAny(['/', '\\']) >= 0
            || name.Contains("..", StringComparison.Ordinal)
            || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            throw new ArgumentException("Имя текстового ресурса «" + name + "» недопустимо.", nameof(name));
        }

        return Path.Combine(folder, name + EXTENSION);
    }

    /// <summary>Reads the whole text asset <paramref name="name"/> from the default assets folder.</summary>
    /// <exception cref="IOException">The file is missing or cannot be read.</exception>
    public static string Read(string name) => Read(DefaultFolder, name);

    /// <summary>
    /// Reads the whole text asset <paramref name="name"/> from <paramref name="folder"/>, when it is a regular file
    /// of a sane size: a pipe or a device in its place is never opened.
    /// </summary>
    /// <exception cref="IOException">The file is missing or cannot be read; the message says why.</exception>
    public static string Read(string folder, string name)
    {
        var path = PathOf(folder, name);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Could not find file '{path}'.", path);
        }

        return AtomicFile.TryReadAllText(path, Assets.TextReadLimit, out var text, out var error)
            ? text
            : throw new IOException($"'{path}' cannot be read: {error}.");
    }
}
