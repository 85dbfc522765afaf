/*
 * Turns the two shape kinds whose outline comes from elsewhere, a picture or SVG path data, into a
 * cookie shape. ReadImage and ReadPath check the element's own fields first, so a bad setting is
 * reported before any file is opened. File-based shapes then go through FromFile, which gets the
 * bytes from OpenFile and runs the decoder it was handed; inline path data skips that step. Both
 * routes end in Checked, which measures the shape against the level's piece count. As Read calls
 * these for nested shapes too, a picture inside a union is measured alone, before it is combined.
 */
using System.Numerics;
using System.Text.Json;

namespace CookieCarver.Game.Shapes;

/// <summary>The shapes drawn elsewhere: a picture's silhouette and SVG path data.</summary>
public static partial class ShapeReader
{
    private static CookieShape ReadImage(JsonElement element, string where, string path, ShapeSources sources)
    {
        var name = RequireString(element, "file", where, path);
        var threshold = OptionalNumber(element, "threshold", Silhouette.DefaultThreshold, where, path);
        // The upper end is included and the lower is not: 1 passes, 0 is refused.
        if (!(threshold > 0 && threshold <= 1))
        {
            throw Fail(where, Field(path, "threshold"), $"must be above 0 and at most 1, not {Format(threshold)}");
        }

        // A missing or null "invert" means false; Flag runs only on a value that is there, and
        // refuses anything but true or false.
        var invert = TryGet(element, "invert", out var flag) && Flag(flag, where, Field(path, "invert"));
        var fit = ReadFit(element, where, path);
        return FromFile(name, where, path, sources, (stem, bytes) => Silhouette.Decode(bytes, threshold, invert).ToShape(stem, fit));
    }

    private static CookieShape ReadPath(JsonElement element, string where, string path, ShapeSources sources)
    {
        var hasData = TryGet(element, "d", out _);
        var hasFile = TryGet(element, "file", out _);
        // Equal flags mean both or neither were given. Null counts as absent, so "d": null beside
        // a "file" is accepted.
        if (hasData == hasFile)
        {
            // A top-level shape can have an empty path, which would leave the message quoting no
            // field, so it points at "kind" instead.
            throw Fail(where, path.Length == 0 ? "kind" : path, "needs either 'd' (SVG path data) or 'file' (a .svg file), and not both");
        }

        var fit = ReadFit(element, where, path);
        if (hasFile)
        {
            // Refused rather than ignored, since the rule given here would have no effect on a
            // .svg file.
            if (TryGet(element, "rule", out _))
            {
                throw Fail(where, Field(path, "rule"), "belongs with 'd'; a .svg file gives each path's fill rule itself");
            }

            var name = RequireString(element, "file", where, path);
            return FromFile(name, where, path, sources, (stem, bytes) => SvgOutline.FromDocument(stem, bytes, fit));
        }

        var d = RequireString(element, "d", where, path);
        var ruleName = TryGet(element, "rule", out _) ? RequireString(element, "rule", where, path) : "nonzero";
        var rule = ruleName switch
        {
            "nonzero" => FillRule.NonZero,
            "evenodd" => FillRule.EvenOdd,
            _ => throw Fail(where, Field(path, "rule"), $"is '{ruleName}'; use \"nonzero\" or \"evenodd\""),
        };
        try
        {
            return Checked(SvgOutline.FromPathData("path", d, rule, fit), where, Field(path, "d"), sources);
        }
        catch (FormatException e)
        {
            throw Fail(where, Field(path, "d"), e.Message);
        }
        catch (CookieRefusedException e)
        {
            throw Fail(where, Field(path, "d"), $"cannot be a cookie: {e.Message}");
        }
    }

    /// <summary>The circle a picture or outline is fitted into: the cookie's middle and radius 0.8 unless given.</summary>
    private static ShapeFit ReadFit(JsonElement element, string where, string path)
    {
        var radius = OptionalNumber(element, "radius", ShapeFit.DefaultRadius, where, path);
        if (!(radius > 0))
        {
            throw Fail(where, Field(path, "radius"), $"must be above 0, not {Format(radius)}");
        }

        return new ShapeFit(OptionalPoint(element, "center", where, path), radius);
    }

    /// <summary>
    /// The shape <paramref name="read"/> makes of the file a level names (given the file's name without its
    /// extension and its bytes), checked for the level; what keeps it from being a cookie is the level's fault
    /// at its "file".
    /// </summary>
    private static CookieShape FromFile(string name, string where, string path, ShapeSources sources, Func<string, byte[], CookieShape> read)
    {
        // Outside the try because OpenFile's failures already name the level and field.
        var file = OpenFile(name, where, path, sources, out var bytes);
        try
        {
            return Checked(read(Path.GetFileNameWithoutExtension(file), bytes), where, Field(path, "file"), sources);
        }
        catch (CookieRefusedException e)
        {
            throw Fail(where, Field(path, "file"), $"('{name}') cannot be a cookie: {e.Message}");
        }
        catch (Exception e) when (e is not (FormatException or OutOfMemoryException))
        {
            // FormatException passes through because Checked reports with it, and wrapping would
            // repeat the level and field. Running out of memory is not blamed on the file.
            throw Fail(where, Field(path, "file"), $"('{name}') could not be read ({e.Message.TrimEnd('.')})");
        }
    }

    private static string OpenFile(string name, string where, string path, ShapeSources sources, out byte[] bytes)
    {
        // A null result means the name was not resolved, and the problem text says why.
        var file = sources.Resolve(name, out var problem) ?? throw Fail(where, Field(path, "file"), problem);
        try
        {
            bytes = CookieFile.Read(file);
            return file;
        }
        catch (CookieRefusedException e)
        {
            throw Fail(where, Field(path, "file"), $"('{name}') cannot be a cookie: {e.Message}");
        }
    }

    /// <summary>A picture or outline must not vanish between the pieces of its level.</summary>
    private static CookieShape Checked(CookieShape shape, string where, string field, ShapeSources sources)
    {
        // Without a piece count there is no fineness to measure against, so the shape is accepted
        // as it is.
        if (sources.Cells is not { } cells)
        {
            return shape;
        }

        var detail = ShapeDetail.Of(shape);
        // Must come before the thinness test: an empty grid is never carvable, and ThinAt would
        // report it as 100% thin around (0, 0).
        if (detail.Count == 0)
        {
            throw Fail(where, field, "is too thin to carve: it is narrower than a piece everywhere");
        }

        // At 32 pieces across, one piece is 512 / 32 = 16 grid cells, so parts under about 32 grid
        // cells wide count as thin; more than a fifth of the shape being thin refuses it.
        if (!detail.IsCarvableAt(cells))
        {
            var (share, around) = detail.ThinAt(cells);
            // Searches upwards from the count that just failed; null means even MaxCells would not
            // do, so only bolder drawing is advised.
            var needed = detail.CoarsestCarvable(cells, CrackingLimits.MaxCells);
            var advice = needed is { } n ? $"give the level at least {n} cells or draw it bolder" : "draw it bolder";
            // The share is a fraction, so 0.346 is shown as 35%.
            throw Fail(where, field, $"is too thin to carve at {cells} pieces across: {MathF.Round(share * 100f)}% of it is narrower than two pieces, most of that around ({Format(around.X)}, {Format(around.Y)}); {advice}");
        }

        return shape;
    }

    private static bool Flag(JsonElement value, string where, string field) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(where, field, $"must be true or false, not {Describe(value)}"),
    };
}
