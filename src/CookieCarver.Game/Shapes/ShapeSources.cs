namespace CookieCarver.Game.Shapes;

/// <summary>
/// Where the pictures and outlines a level file names are looked for (the level file's own folder, then
/// the player's data folder), and how finely the level that names them is cracked.
/// </summary>
/// <param name="Cells">The level's pieces across; a picture or outline must be at least two pieces wide at it. None skips the check.</param>
public sealed record ShapeSources(string? LevelFolder, string? DataFolder, int? Cells = null)
{
    /// <summary>No folder at all: a shape that names a file finds nothing.</summary>
    public static ShapeSources Nowhere { get; } = new(null, null);

    /// <summary>
    /// The file a level names, found inside one of the two folders. A name that could lead anywhere else
    /// (an absolute path, a drive, a "..") is refused, so a level file only ever opens what sits beside it.
    /// </summary>
    /// <returns>The full path; or none, with <paramref name="problem"/> saying why.</returns>
    public string? Resolve(string name, out string problem)
    {
        var parts = name.Split('/', '\\');
        if (Path.IsPathRooted(name) || name.Contains(':', StringComparison.Ordinal) || parts.Any(p => p == ".."))
        {
            problem = $"is '{name}', which leads outside the level file's folder and the data folder; name a file inside one of them, without '..' or a leading '/'";
            return null;
        }

        foreach (var folder in new[] { LevelFolder, DataFolder })
        {
            if (string.IsNullOrEmpty(folder))
            {
                continue;
            }

            var root = Path.GetFullPath(folder);
            var full = Path.GetFullPath(Path.Combine(root, name));
            var inside = full.StartsWith(Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
            if (inside && File.Exists(full))
            {
                problem = string.Empty;
                return full;
            }
        }

        var looked = string.Join(" or ", new[] { LevelFolder, DataFolder }.Where(f => !string.IsNullOrEmpty(f)).Select(f => $"'{f}'"));
        problem = $"is '{name}', which is not there (looked in {looked})";
        return null;
    }
}
