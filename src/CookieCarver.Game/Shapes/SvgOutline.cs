using System.Numerics;
using System.Xml;

namespace CookieCarver.Game.Shapes;

/// <summary>
/// The filled outline of SVG path data, or everything a whole .svg file paints (see <see cref="SvgDrawing"/>),
/// fitted into the cookie. Path data alone is answered exactly from its edges; a document, which may hold
/// thousands of shapes and strokes, is painted onto a <see cref="CoverageMask"/> and answered from that.
/// </summary>
public static class SvgOutline
{
    /// <summary>One <c>d</c> with its rule, fitted.</summary>
    /// <exception cref="FormatException">The data is not a path.</exception>
    /// <exception cref="CookieRefusedException">Empty or too large.</exception>
    public static CookieShape FromPathData(string name, string d, FillRule rule, ShapeFit fit) =>
        Build(name, new List<(List<SvgPathData.Segment>, Matrix3x2, FillRule)> { (SvgPathData.Parse(d), Matrix3x2.Identity, rule) }, fit);

    /// <summary>Everything an SVG document paints, fitted together.</summary>
    /// <exception cref="CookieRefusedException">Not SVG, nothing drawn, bad path data, text, a reference loop, or too large.</exception>
    public static CookieShape FromDocument(string name, byte[] bytes, ShapeFit fit) => FromDocument(name, bytes, fit, out _);

    /// <param name="notes">What was left out that a player might miss, one line each.</param>
    public static CookieShape FromDocument(string name, byte[] bytes, ShapeFit fit, out IReadOnlyList<string> notes)
    {
        var drawing = SvgDrawing.Read(bytes);
        notes = drawing.Notes;
        var fills = drawing.Fills;
        var strokes = drawing.Strokes;
        if (fills.Count == 0 && strokes.Count == 0)
        {
            // Outlines drawn with neither fill nor stroke still show the shape meant when nothing else is drawn.
            fills = drawing.Unpainted;
        }

        if (fills.Count == 0 && strokes.Count == 0)
        {
            throw new CookieRefusedException(CookieRefusal.Empty, drawing.Elements > 0
                ? "the outline is empty: it encloses no area and has no stroke"
                : drawing.Pictures > 0
                    ? "the SVG file is empty: it only holds embedded pictures, which are left out; make the cookie from the picture itself"
                    : "the SVG file is empty: it draws no shape (path, rect, circle, ellipse, line, polyline or polygon) to make the cookie from");
        }

        var bounds = FitBounds.Of(fills.SelectMany(fill => fill.Rings), strokes.Corners);
        if (bounds.IsFlat)
        {
            throw new CookieRefusedException(CookieRefusal.Empty, "the outline is empty: it encloses no area");
        }

        var toCookie = fit.From(bounds);
        var scale = MathF.Abs(toCookie.M11);
        var corner1 = Vector2.Transform(bounds.Min, toCookie);
        var corner2 = Vector2.Transform(bounds.Max, toCookie);
        var mask = new CoverageMask(Vector2.Min(corner1, corner2), Vector2.Max(corner1, corner2));
        var toPixels = toCookie * mask.FromCookie;
        long crossings = 0;
        foreach (var (rings, _) in fills)
        {
            foreach (var ring in rings)
            {
                for (var k = 0; k < ring.Length; k++)
                {
                    ring[k] = Vector2.Transform(ring[k], toPixels);
                }

                crossings += CoverageMask.CrossingsOf(ring);
            }
        }

        // The strokes' pieces are counted where they stand, scaled as the painting will scale them.
        var pixels = scale * CoverageMask.PixelsPerUnit;
        for (var i = 0; i < strokes.Count; i++)
        {
            crossings += CoverageMask.CrossingsOf(strokes[i], pixels);
        }

        CoverageMask.CheckCrossings(crossings);
        foreach (var (rings, rule) in fills)
        {
            mask.Fill(rings, rule);
        }

        // A hairline is drawn at least as wide as a cell of the thin check, so it shows there unbroken.
        var widened = new ConvexPieces();
        Span<Vector2> corners = stackalloc Vector2[256];
        foreach (var line in drawing.StrokeLines)
        {
            var width = line.Style.Width * line.Scale * scale;
            var least = 2f / ShapeDetail.GridSize;
            var pieces = strokes;
            var (first, end) = (line.FirstPiece, line.EndPiece);
            if (width < least && line.Scale > 0)
            {
                first = widened.Count;
                var style = line.Style with { Width = least / (line.Scale * scale) };
                for (var i = 0; i < line.Lines.Count; i++)
                {
                    StrokeBand.Add(widened, line.Lines[i], line.Closed[i], style, line.Transform, line.Tolerance);
                }

                pieces = widened;
                end = widened.Count;
            }

            for (var i = first; i < end; i++)
            {
                var piece = pieces[i];
                var into = piece.Length <= corners.Length ? corners[..piece.Length] : new Vector2[piece.Length];
                for (var k = 0; k < piece.Length; k++)
                {
                    into[k] = Vector2.Transform(piece[k], toPixels);
                }

                mask.FillConvex(into);
            }
        }

        mask.Finish();
        return new CookieShape(name, mask.Contains);
    }

    private static CookieShape Build(string name, List<(List<SvgPathData.Segment> Segments, Matrix3x2 Transform, FillRule Rule)> paths, ShapeFit fit)
    {
        var flattened = new List<(List<Vector2[]> Rings, FillRule Rule)>();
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
            }

            flattened.Add((rings, rule));
        }

        var bounds = FitBounds.Of(flattened.SelectMany(path => path.Rings));
        if (bounds.IsFlat)
        {
            throw new CookieRefusedException(CookieRefusal.Empty, "the outline is empty: it encloses no area");
        }

        var toCookie = fit.From(bounds);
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
            // Spelled as path data spells them: "translate(10-5)" is 10, −5, as a minifier writes it.
            var numbers = SvgPathData.Numbers(text[(open + 1)..close]);
            float N(int i, float fallback = 0f) => i < numbers.Count ? numbers[i] : fallback;
            var step = name switch
            {
                "matrix" when numbers.Count == 6 => new Matrix3x2(N(0), N(1), N(2), N(3), N(4), N(5)),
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
