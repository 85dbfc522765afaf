using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;

namespace CookieCarver.Engine.UI.Text;

/// <summary>
/// Fonts from assets/fonts by name ("Title", "Text", "TextBold"; ".ttf" is added when there is no extension),
/// read once. A missing font falls back to <see cref="DefaultFont"/>, and when even that is missing to metrics
/// of a stand-in, so a broken install shows text rather than nothing.
/// </summary>
public static class FontLibrary
{
    public const string DefaultFont = "Text";

    private static readonly Dictionary<string, FontFace> Faces = new(StringComparer.Ordinal);
    private static readonly Dictionary<FontFace, FontFace> BoldFaces = new();
    private static string? _root;

    public static FontFace Get(string? name)
    {
        ForgetWhenAssetsMoved();
        name = string.IsNullOrWhiteSpace(name) ? DefaultFont : name;
        if (Faces.TryGetValue(name, out var face))
        {
            return face;
        }

        face = TryLoad(name);
        if (face is null)
        {
            // A file that is there but is no font has had its fault logged as it was read.
            var what = FontFileExists(name)
                ? $"The font '{name}' cannot be used"
                : $"The font '{name}' is missing from '{Path.Combine(Assets.Root, "fonts")}'";
            face = name == DefaultFont ? FontFace.StandIn(name) : Get(DefaultFont);
            var instead = face.IsStandIn ? "text is laid out with stand-in metrics instead" : $"using '{face.Name}' instead";
            Log.Error($"{what}; {instead}.");
        }

        Faces[name] = face;
        return face;
    }

    /// <summary>The bold sibling of a font: "Text" has "TextBold". A font without one is its own bold.</summary>
    public static FontFace BoldOf(FontFace face)
    {
        ForgetWhenAssetsMoved();
        if (BoldFaces.TryGetValue(face, out var bold))
        {
            return bold;
        }

        var stem = Path.GetFileNameWithoutExtension(face.Name);
        bold = stem.EndsWith("Bold", StringComparison.Ordinal) || face.IsStandIn
            ? face
            : (FontFileExists(stem + "Bold") ? Get(stem + "Bold") : face);
        BoldFaces[face] = bold;
        return bold;
    }

    private static FontFace? TryLoad(string name)
    {
        var path = PathOf(name);
        return path is not null && File.Exists(path) ? FontFace.Load(name, path) : null;
    }

    private static bool FontFileExists(string name) => PathOf(name) is { } path && File.Exists(path);

    private static string? PathOf(string name)
    {
        var file = Path.HasExtension(name) ? name : name + ".ttf";
        return Assets.PathOf(Path.Combine("fonts", file));
    }

    private static void ForgetWhenAssetsMoved()
    {
        if (_root == Assets.Root)
        {
            return;
        }

        _root = Assets.Root;
        Faces.Clear();
        BoldFaces.Clear();
    }
}
