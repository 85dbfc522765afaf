using CookieCarver.Engine.Storage;
using CookieCarver.Game.Shapes;

namespace CookieCarver.Game.Board;

/// <summary>
/// Where the board's drawings go: SVG files in the data folder's cookies/, named by the player. A name is
/// only ever a file's name in that folder: characters a file name cannot hold are refused, so no name
/// reaches another folder, and a file is written whole or not at all.
/// </summary>
public static class BoardFiles
{
    public const string Extension = ".svg";

    /// <summary>The default names count up from this: drawing-1, drawing-2 …</summary>
    public const string DefaultStem = "drawing-";

    public const int MaxNameLength = 60;

    // Names Windows keeps for devices, whatever the extension: a drawing must open on every desktop.
    private static readonly string[] Reserved = ["CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9"];

    /// <summary>Whether a character can stand in a drawing's name on every desktop.</summary>
    public static bool IsNameCharacter(char c) =>
        !char.IsControl(c) && c is not ('/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|') && !char.IsSurrogate(c);

    /// <summary>Why <paramref name="name"/> cannot name a drawing, or none when it can.</summary>
    public static NameProblem? Check(string name)
    {
        if (name.Length == 0 || name.Trim().Length == 0)
        {
            return NameProblem.Empty;
        }

        if (name.Length > MaxNameLength)
        {
            return NameProblem.TooLong;
        }

        if (!name.All(IsNameCharacter))
        {
            return NameProblem.BadCharacter;
        }

        // A leading dot hides the file (and the game passes hidden files by); a trailing dot or space Windows drops.
        if (name.StartsWith('.') || name.EndsWith('.') || name.EndsWith(' ') || name.StartsWith(' '))
        {
            return NameProblem.BadEnds;
        }

        var stem = name.Split('.')[0];
        return Reserved.Contains(stem, StringComparer.OrdinalIgnoreCase) ? NameProblem.Reserved : null;
    }

    /// <summary>The name as typed, less an ".svg" the player added.</summary>
    public static string StemOf(string typed)
    {
        var name = typed.Trim();
        return name.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) && name.Length > Extension.Length ? name[..^Extension.Length] : name;
    }

    public static string FolderOf(string dataFolder) => Path.Combine(dataFolder, Content.PlayerCookies.FolderName);

    /// <summary>The path a checked name is saved to: always straight inside the cookies folder.</summary>
    public static string PathOf(string folder, string stem)
    {
        if (Check(stem) is { } problem)
        {
            throw new ArgumentException($"'{stem}' cannot name a drawing ({problem}).", nameof(stem));
        }

        var path = Path.GetFullPath(Path.Combine(folder, stem + Extension));
        if (!string.Equals(Path.GetDirectoryName(path), Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{stem}' would be saved outside the cookies folder.", nameof(stem));
        }

        return path;
    }

    /// <summary>The first of drawing-1, drawing-2 … not yet in the folder.</summary>
    public static string DefaultName(string folder)
    {
        for (var i = 1; ; i++)
        {
            var stem = DefaultStem + i;
            if (!File.Exists(Path.Combine(folder, stem + Extension)))
            {
                return stem;
            }
        }
    }

    /// <summary>Writes the outline under the name, whole or not at all, and gives the file's path.</summary>
    /// <exception cref="IOException">The folder or the file could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static string Save(string folder, string stem, string svg)
    {
        var path = PathOf(folder, stem);
        AtomicFile.WriteAllText(path, svg);
        return path;
    }

    /// <summary>A saved drawing (or any picture or outline) read back as the shape the board puts in its grid.</summary>
    /// <exception cref="CookieRefusedException">The file cannot be read as a shape.</exception>
    public static CookieShape Open(string path) => CookieFile.ReadShape(path);
}

/// <summary>Why a typed name cannot name a drawing.</summary>
public enum NameProblem
{
    Empty,
    TooLong,
    BadCharacter,

    /// <summary>Begins with a dot or a space, or ends with one.</summary>
    BadEnds,

    /// <summary>A name Windows keeps for a device.</summary>
    Reserved,
}
