using System.Globalization;
using System.Numerics;
using System.Xml;

namespace CookieCarver.Game.Shapes;

/// <summary>
/// The filled outline of SVG path data, or of a whole .svg file's <c>path</c> elements (with their
/// transforms and fill rules), fitted into the cookie. Paths inside definitions, clip paths, masks and
/// patterns draw nothing by themselves and are left out; unfilled paths count only when no path is filled.
/// </summary>
public static class SvgOutline
{
    /// <summary>Element names whose contents are never drawn directly.</summary>
    private static readonly HashSet<string> Hidden = new(StringComparer.Ordinal) { "defs", "clipPath", "mask", "pattern", "marker", "symbol", "metadata" };

    /// <summary>One <c>d</c> with its rule, fitted.</summary>
    /// <exception cref="FormatException">The data is not a path.</exception>
    /// <exception cref="CookieRefusedException">Empty or too large.</exception>
    public static CookieShape FromPathData(string name, string d, FillRule rule, ShapeFit fit) =>
        Build(name, new List<(List<SvgPathData.Segment>, Matrix3x2, FillRule)> { (SvgPathData.Parse(d), Matrix3x2.Identity, rule) }, fit);

    /// <summary>Every drawn <c>path</c> of an SVG document, fitted together.</summary>
    /// <exception cref="CookieRefusedException">Not SVG, no paths, bad path data, or too large.</exception>
    public static CookieShape FromDocument(string name, byte[] bytes, ShapeFit fit)
    {
        var filled = new List<(List<SvgPathData.Segment>, Matrix3x2, FillRule)>();
        var unfilled = new List<(List<SvgPathData.Segment>, Matrix3x2, FillRule)>();
        var settings = new XmlReaderSettings
        {
            // Outside input: no document type is acted on, and nothing is fetched from anywhere.
            DtdProcessing = DtdProcessing.Ignore,
            XmlResolver = null,
            IgnoreComments = true,
            MaxCharactersInDocument = CookieFile.MaxFileBytes,
        };
        var sawSvg = false;
        var paths = 0;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            using var reader = XmlReader.Create(stream, settings);
            var transforms = new Stack<Matrix3x2>();
            var hiddenDepth = -1;
            transforms.Push(Matrix3x2.Identity);
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.EndElement)
                {
                    if (hiddenDepth == reader.Depth)
                    {
                        hiddenDepth = -1;
                    }

                    transforms.Pop();
                    continue;
                }

                if (reader.NodeType != XmlNodeType.Element)
                {
                    continue;
                }

                var local = reader.LocalName;
                sawSvg |= local == "svg";
                var own = ParseTransform(reader.GetAttribute("transform"));
                var matrix = own * transforms.Peek();
                if (hiddenDepth < 0 && Hidden.Contains(local) && !reader.IsEmptyElement)
                {
                    hiddenDepth = reader.Depth;
                }

                if (local == "path" && hiddenDepth < 0 && sawSvg)
                {
                    paths++;
                    var d = reader.GetAttribute("d");
                    if (!string.IsNullOrWhiteSpace(d))
                    {
                        var style = Style(reader);
                        var rule = Property(reader, style, "fill-rule") == "evenodd" ? FillRule.EvenOdd : FillRule.NonZero;
                        var segments = ParsePath(d, paths);
                        var list = Property(reader, style, "fill") == "none" ? unfilled : filled;
                        list.Add((segments, matrix, rule));
                    }
                }

                if (!reader.IsEmptyElement)
                {
                    transforms.Push(matrix);
                }
            }
        }
        catch (XmlException e)
        {
            throw new CookieRefusedException(CookieRefusal.Unreadable, $"it is not a readable SVG file: {e.Message.TrimEnd('.')}");
        }

        if (!sawSvg)
        {
            throw new CookieRefusedException(CookieRefusal.Unreadable, "it is not an SVG file: there is no <svg> element");
        }

        if (filled.Count == 0 && unfilled.Count == 0)
        {
            throw new CookieRefusedException(CookieRefusal.Empty, paths == 0
                ? "the SVG file is empty: it has no <path> element to make the shape from (shapes drawn as rect, circle or text must be turned into paths first)"
                : "the SVG file is empty: its paths have no drawing in them");
        }

        return Build(name, filled.Count > 0 ? filled : unfilled, fit);
    }

    private static List<SvgPathData.Segment> ParsePath(string d, int number)
    {
        try
        {
            return SvgPathData.Parse(d);
        }
        catch (FormatException e)
        {
            throw new CookieRefusedException(CookieRefusal.Unreadable, $"path {number}'s data {e.Message}");
        }
    }

    private static CookieShape Build(string name, List<(List<SvgPathData.Segment> Segments, Matrix3x2 Transform, FillRule Rule)> paths, ShapeFit fit)
    {
        var flattened = new List<(List<Vector2[]> Rings, FillRule Rule)>();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var points = 0;
        foreach (var (segments, transform, rule) in paths)
        {
            var rings = SvgPathData.Flatten(segments, transform);
            foreach (var ring in rings)
            {
                points += ring.Length;
                if (points > SvgPathData.MaxPoints)
                {
                    throw new CookieRefusedException(CookieRefusal.TooLarge, $"the outline has more than {SvgPathData.MaxPoints:N0} points once its curves are flattened, more than a cookie can carry");
                }

                foreach (var p in ring)
                {
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
            }

            flattened.Add((rings, rule));
        }

        if (points == 0 || !(max.X > min.X) || !(max.Y > min.Y))
        {
            throw new CookieRefusedException(CookieRefusal.Empty, "the outline is empty: it encloses no area");
        }

        var middle = (min + max) / 2;
        var farthest = 0f;
        foreach (var (rings, _) in flattened)
        {
            foreach (var ring in rings)
            {
                foreach (var p in ring)
                {
                    farthest = MathF.Max(farthest, Vector2.DistanceSquared(p, middle));
                }
            }
        }

        var toCookie = fit.From(min, max, MathF.Sqrt(farthest));
        var outlines = new Outline[flattened.Count];
        for (var i = 0; i < outlines.Length; i++)
        {
            var rings = flattened[i].Rings;
            for (var r = 0; r < rings.Count; r++)
            {
                var ring = rings[r];
                for (var k = 0; k < ring.Length; k++)
                {
                    ring[k] = Vector2.Transform(ring[k], toCookie);
                }
            }

            outlines[i] = new Outline(rings, flattened[i].Rule);
        }

        if (outlines.Length == 1)
        {
            var only = outlines[0];
            return new CookieShape(name, only.Contains);
        }

        return new CookieShape(name, p =>
        {
            foreach (var outline in outlines)
            {
                if (outline.Contains(p))
                {
                    return true;
                }
            }

            return false;
        });
    }

    /// <summary>The inline style's declarations, "fill:none;fill-rule:evenodd".</summary>
    private static string? Style(XmlReader reader) => reader.GetAttribute("style");

    private static string? Property(XmlReader reader, string? style, string name)
    {
        if (style is not null)
        {
            foreach (var declaration in style.Split(';'))
            {
                var colon = declaration.IndexOf(':', StringComparison.Ordinal);
                if (colon > 0 && declaration[..colon].Trim() == name)
                {
                    return declaration[(colon + 1)..].Trim();
                }
            }
        }

        return reader.GetAttribute(name)?.Trim();
    }

    /// <summary>An SVG transform list: matrix, translate, scale, rotate, skewX and skewY, the leftmost applied last.</summary>
    internal static Matrix3x2 ParseTransform(string? text)
    {
        var result = Matrix3x2.Identity;
        if (string.IsNullOrWhiteSpace(text))
        {
            return result;
        }

        var at = 0;
        while (at < text.Length)
        {
            var open = text.IndexOf('(', at);
            if (open < 0)
            {
                break;
            }

            var close = text.IndexOf(')', open);
            if (close < 0)
            {
                break;
            }

            var name = text[at..open].Trim(' ', ',', '\t', '\n', '\r');
            var numbers = text[(open + 1)..close]
                .Split(new[] { ' ', ',', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries)
                .Select(n => float.TryParse(n, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f)
                .ToArray();
            float N(int i, float fallback = 0f) => i < numbers.Length ? numbers[i] : fallback;
            var step = name switch
            {
                "matrix" when numbers.Length == 6 => new Matrix3x2(N(0), N(1), N(2), N(3), N(4), N(5)),
                "translate" => Matrix3x2.CreateTranslation(N(0), N(1)),
                "scale" => Matrix3x2.CreateScale(N(0, 1f), N(1, N(0, 1f))),
                "rotate" => Matrix3x2.CreateRotation(N(0) * MathF.PI / 180f, new Vector2(N(1), N(2))),
                "skewX" => Matrix3x2.CreateSkew(N(0) * MathF.PI / 180f, 0f),
                "skewY" => Matrix3x2.CreateSkew(0f, N(0) * MathF.PI / 180f),
                _ => Matrix3x2.Identity,
            };

            // "a b" applies b first, then a.
            result = step * result;
            at = close + 1;
        }

        return result;
    }
}
