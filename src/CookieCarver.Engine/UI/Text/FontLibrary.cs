using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;

namespace CookieCarver.Engine.UI.Text;

/// <summary>
/// Fonts from the current runtime's assets/fonts by name ("Title", "Text", "TextBold"; ".ttf" is added when
/// there is no extension), read once per assets folder (<see cref="AssetFolder"/> keeps them). A missing font
/// falls back to <see cref="DefaultFont"/>, and when even that is missing to metrics of a stand-in, so a broken
/// install shows text rather than nothing.
/// </summary>
public static class FontLibrary
{
    public const string DefaultFont = "Text";

    public static FontFace Get(string? name) => Get(Assets.Current, name);

    /// <summary>The bold sibling of a font: "Text" has "TextBold". A font without one is its own bold.</summary>
    public static FontFace BoldOf(FontFace face)
    {
        var assets = Assets.Current;
        lock (assets.Gate)
        {
            if (assets.BoldFonts.TryGetValue(face, out var bold))
            {
                return bold;
            }

            var stem = Path.GetFileNameWithoutExtension(face.Name);
            bold = stem.EndsWith("Bold", StringComparison.Ordinal) || face.IsStandIn
                ? face
                : (FontFileExists(assets, stem + "Bold") ? Get(assets, stem + "Bold") : face);
            assets.BoldFonts[face] = bold;
            return bold;
        }
    }

    private static FontFace Get(AssetFolder assets, string? name)
    {
        name = string.IsNullOrWhiteSpace(name) ? DefaultFont : name;
        lock (assets.Gate)
        {
            if (assets.Fonts.TryGetValue(name, out var face))
            {
                return face;
            }

            face = TryLoad(assets, name);
            if (face is null)
            {
                // A file that is there but is no font has had its fault logged as it was read.
                var what = FontFileExists(assets, name)
                    ? $"The font '{name}' cannot be used"
                    : $"The font '{name}' is missing from '{Path.Combine(assets.Root, "fonts")}'";
                face = name == DefaultFont ? FontFace.StandIn(name) : Get(assets, DefaultFont);
                var instead = face.IsStandIn ? "text is laid out with stand-in metrics instead" : $"using '{face.Name}' instead";
                Log.Error($"{what}; {instead}.");
            }

            assets.Fonts[name] = face;
            return face;
        }
    }

    private static FontFace? TryLoad(AssetFolder assets, string name)
    {
        var path = PathOf(assets, name);
        return path is not null && File.Exists(path) ? FontFace.Load(name, path) : null;
    }

    private static bool FontFileExists(AssetFolder assets, string name) => PathOf(assets, name) is { } path && File.Exists(path);

    private static string? PathOf(AssetFolder assets, string name)
    {
        var file = Path.HasExtension(name) ? name : name + ".ttf";
        return assets.PathOf(Path.Combine("fonts", file));
    }
}
