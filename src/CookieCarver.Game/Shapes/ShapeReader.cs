using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace CookieCarver.Game.Shapes;

/// <summary>
/// Reads a shape description of the level file into a <see cref="CookieShape"/>. Every mistake is a
/// <see cref="FormatException"/> whose message names the level and the field, so a designer can find it.
/// </summary>
/// <remarks>
/// The kinds, in cookie units (the cookie is the disc of radius 1, y points up the screen, angles are
/// degrees anticlockwise):
/// <c>circle</c> (center, radius), <c>ellipse</c> (center, radii [x, y], angle), <c>rect</c> (center, size [w, h], angle),
/// <c>polygon</c> (points), <c>capsule</c> (from, to, radius), <c>star</c> (center, points, outer, inner, angle),
/// <c>union</c> / <c>intersection</c> (of), <c>difference</c> (of: the first minus the others),
/// <c>repeat</c> (shape, count, center: copies turned evenly), <c>mirror</c> (shape, axis: joined with its mirror image),
/// <c>image</c> (file, threshold, invert, center, radius: a picture's silhouette) and <c>path</c> (d or file, rule,
/// center, radius: SVG path data or a .svg file); pictures and outlines are fitted into the circle of
/// <c>radius</c> (0.8) around <c>center</c>, and must be at least two pieces wide at the level's fineness.
/// A centre left out is the cookie's centre. Any shape may carry a <c>note</c> for the designer.
/// </remarks>
public static partial class ShapeReader
{
    public static readonly IReadOnlyList<string> Kinds = new[]
    {
        "circle", "ellipse", "rect", "polygon", "capsule", "star", "union", "intersection", "difference", "repeat", "mirror", "image", "path",
    };

    /// <param name="where">Where the shape sits, for messages: "Levels.json: level 4 'star'".</param>
    /// <param name="path">The shape's own field path within the level: "shape", "shape.of[2]".</param>
    /// <param name="sources">Where pictures and outlines named by the shape are found, and how finely the level is cracked.</param>
    public static CookieShape Read(JsonElement element, string where, string path, ShapeSources? sources = null)
    {
        RequireObject(element, where, path);
        var kind = RequireString(element, "kind", where, path);
        switch (kind)
        {
            case "circle":
                OnlyFields(element, where, path, "kind", "center", "radius");
                return CookieShape.Circle(OptionalPoint(element, "center", where, path), RequirePositive(element, "radius", where, path));
            case "ellipse":
                OnlyFields(element, where, path, "kind", "center", "radii", "angle");
                return CookieShape.Ellipse(
                    OptionalPoint(element, "center", where, path),
                    RequirePositivePair(element, "radii", where, path),
                    OptionalNumber(element, "angle", 0f, where, path));
            case "rect":
                OnlyFields(element, where, path, "kind", "center", "size", "angle");
                return CookieShape.Rect(
                    OptionalPoint(element, "center", where, path),
                    RequirePositivePair(element, "size", where, path),
                    OptionalNumber(element, "angle", 0f, where, path));
            case "polygon":
                OnlyFields(element, where, path, "kind", "points");
                return CookieShape.Polygon("polygon", RequirePoints(element, "points", where, path));
            case "capsule":
                OnlyFields(element, where, path, "kind", "from", "to", "radius");
                return CookieShape.Capsule(
                    RequirePoint(element, "from", where, path),
                    RequirePoint(element, "to", where, path),
                    RequirePositive(element, "radius", where, path));
            case "star":
                OnlyFields(element, where, path, "kind", "center", "points", "outer", "inner", "angle");
                var tips = RequireInt(element, "points", 3, 24, where, path);
                var outer = RequirePositive(element, "outer", where, path);
                var inner = RequirePositive(element, "inner", where, path);
                if (inner >= outer)
                {
                    throw Fail(where, Field(path, "inner"), "must be smaller than 'outer'");
                }

                return CookieShape.Star(OptionalPoint(element, "center", where, path), tips, outer, inner, OptionalNumber(element, "angle", 90f, where, path));
            case "union":
                OnlyFields(element, where, path, "kind", "of");
                return CookieShape.Union(ReadList(element, 1, where, path, sources));
            case "intersection":
                OnlyFields(element, where, path, "kind", "of");
                return CookieShape.Intersection(ReadList(element, 1, where, path, sources));
            case "difference":
                OnlyFields(element, where, path, "kind", "of");
                var parts = ReadList(element, 2, where, path, sources);
                return CookieShape.Difference(parts[0], parts.Skip(1).ToArray());
            case "repeat":
                OnlyFields(element, where, path, "kind", "shape", "count", "center");
                return CookieShape.Repeat(
                    ReadChild(element, "shape", where, path, sources),
                    RequireInt(element, "count", 2, 36, where, path),
                    OptionalPoint(element, "center", where, path));
            case "mirror":
                OnlyFields(element, where, path, "kind", "shape", "axis");
                return CookieShape.Mirror(ReadChild(element, "shape", where, path, sources), OptionalNumber(element, "axis", 0f, where, path));
            case "image":
                OnlyFields(element, where, path, "kind", "file", "threshold", "invert", "center", "radius");
                return ReadImage(element, where, path, sources ?? ShapeSources.Nowhere);
            case "path":
                OnlyFields(element, where, path, "kind", "d", "file", "rule", "center", "radius");
                return ReadPath(element, where, path, sources ?? ShapeSources.Nowhere);
            default:
                throw Fail(where, Field(path, "kind"), $"is '{kind}', which is not a shape; use one of {string.Join(", ", Kinds)}");
        }
    }

    internal static FormatException Fail(string where, string field, string problem) => new($"{where}: '{field}' {problem}");

    internal static string Field(string path, string name) => path.Length == 0 ? name : path + "." + name;

    internal static void RequireObject(JsonElement element, string where, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Fail(where, path, $"must be an object {{…}}, not {Describe(element)}");
        }
    }

    /// <summary>
    /// Unknown fields are refused: a misspelt one would otherwise be ignored without a word. A "note"
    /// is always welcome; designers leave themselves reminders in it.
    /// </summary>
    internal static void OnlyFields(JsonElement element, string where, string path, params string[] allowed)
    {
        foreach (var property in element.EnumerateObject())
        {
            if (property.Name == "note" || allowed.Contains(property.Name, StringComparer.Ordinal))
            {
                continue;
            }

            var known = string.Join(", ", allowed.Append("note").Select(a => "'" + a + "'"));
            throw Fail(where, Field(path, property.Name), $"is not a known field here; the fields are {known}");
        }
    }

    internal static bool TryGet(JsonElement element, string name, out JsonElement value) =>
        element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;

    /// <summary>The field <paramref name="name"/>, which must be there and not null.</summary>
    internal static JsonElement Required(JsonElement element, string name, string where, string path) =>
        TryGet(element, name, out var value) ? value : throw Fail(where, Field(path, name), "is missing");

    internal static string RequireString(JsonElement element, string name, string where, string path)
    {
        var value = Required(element, name, where, path);
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
        {
            throw Fail(where, Field(path, name), $"must be a non-empty text in quotes, not {Describe(value)}");
        }

        return value.GetString()!;
    }

    internal static float RequireNumber(JsonElement element, string name, string where, string path) =>
        Number(Required(element, name, where, path), where, Field(path, name));

    internal static float OptionalNumber(JsonElement element, string name, float fallback, string where, string path) =>
        TryGet(element, name, out var value) ? Number(value, where, Field(path, name)) : fallback;

    internal static float RequirePositive(JsonElement element, string name, string where, string path)
    {
        var value = RequireNumber(element, name, where, path);
        return value > 0 ? value : throw Fail(where, Field(path, name), $"must be above 0, not {Format(value)}");
    }

    internal static int RequireInt(JsonElement element, string name, int min, int max, string where, string path) =>
        Int(Required(element, name, where, path), min, max, where, Field(path, name));

    internal static int Int(JsonElement value, int min, int max, string where, string field)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw Fail(where, field, $"must be a whole number, not {Describe(value)}");
        }

        if (!value.TryGetDouble(out var number) || number != Math.Floor(number))
        {
            throw Fail(where, field, $"must be a whole number, not {value.GetRawText()}");
        }

        if (number < min || number > max)
        {
            throw Fail(where, field, $"must be between {min} and {max}, not {value.GetRawText()}");
        }

        return (int)number;
    }

    internal static float Number(JsonElement value, string where, string field)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw Fail(where, field, $"must be a number, not {Describe(value)}");
        }

        var number = value.TryGetDouble(out var d) ? (float)d : float.NaN;
        return float.IsFinite(number) ? number : throw Fail(where, field, $"is too large: {value.GetRawText()}");
    }

    internal static Vector2 RequirePoint(JsonElement element, string name, string where, string path) =>
        Point(Required(element, name, where, path), where, Field(path, name));

    internal static Vector2 OptionalPoint(JsonElement element, string name, string where, string path) =>
        TryGet(element, name, out var value) ? Point(value, where, Field(path, name)) : Vector2.Zero;

    internal static Vector2 Point(JsonElement value, string where, string field)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2)
        {
            throw Fail(where, field, $"must be a pair of numbers [x, y], not {Describe(value)}");
        }

        return new Vector2(Number(value[0], where, field + "[0]"), Number(value[1], where, field + "[1]"));
    }

    private static Vector2 RequirePositivePair(JsonElement element, string name, string where, string path)
    {
        var pair = RequirePoint(element, name, where, path);
        return pair.X > 0 && pair.Y > 0
            ? pair
            : throw Fail(where, Field(path, name), $"must hold two numbers above 0, not [{Format(pair.X)}, {Format(pair.Y)}]");
    }

    private static Vector2[] RequirePoints(JsonElement element, string name, string where, string path)
    {
        var field = Field(path, name);
        var value = Required(element, name, where, path);
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < 3)
        {
            throw Fail(where, field, $"must be a list of at least three points [[x, y], …], not {Describe(value)}");
        }

        var points = new Vector2[value.GetArrayLength()];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = Point(value[i], where, $"{field}[{i}]");
        }

        return points;
    }

    private static CookieShape ReadChild(JsonElement element, string name, string where, string path, ShapeSources? sources) =>
        Read(Required(element, name, where, path), where, Field(path, name), sources);

    private static CookieShape[] ReadList(JsonElement element, int atLeast, string where, string path, ShapeSources? sources)
    {
        var field = Field(path, "of");
        var value = Required(element, "of", where, path);

        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < atLeast)
        {
            var need = atLeast == 1 ? "at least one shape" : $"at least {atLeast} shapes";
            throw Fail(where, field, $"must be a list of {need}, not {Describe(value)}");
        }

        var shapes = new CookieShape[value.GetArrayLength()];
        for (var i = 0; i < shapes.Length; i++)
        {
            shapes[i] = Read(value[i], where, $"{field}[{i}]", sources);
        }

        return shapes;
    }

    internal static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => value.GetArrayLength() == 0 ? "an empty list" : $"a list of {value.GetArrayLength()}",
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Null => "null",
        _ => value.GetRawText(),
    };

    internal static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
