using System.Globalization;
using System.Numerics;
using System.Xml;
using System.Xml.Linq;

namespace CookieCarver.Game.Shapes;

/// <summary>
/// What an SVG document paints, in its own user units: the filled areas of its shapes with their rules,
/// and the bands its strokes paint. Every basic shape and path counts, with the transforms of the element
/// and of every group, nested <c>svg</c> and <c>use</c> around it; styles come from presentation attributes,
/// simple style sheets and <c>style="…"</c>, inherited as SVG inherits them. What is never drawn by itself
/// (definitions, symbols, clip paths, masks, patterns, markers) counts only where a <c>use</c> shows it.
/// </summary>
internal sealed class SvgDrawing
{
    /// <summary>More drawn shapes than this, counting every copy a <c>use</c> makes, is too large.</summary>
    public const int MaxElements = 100_000;

    /// <summary>How much a document's own entities may expand to, in all.</summary>
    public const long MaxEntityCharacters = 64 * 1024;

    /// <summary>Groups nested deeper than this are refused rather than followed.</summary>
    public const int MaxDepth = 256;

    private static readonly HashSet<string> NeverDrawn = new(StringComparer.Ordinal)
    {
        "defs", "symbol", "clipPath", "mask", "pattern", "marker", "linearGradient", "radialGradient", "filter",
        "metadata", "title", "desc", "style", "script", "foreignObject", "font", "font-face", "cursor", "view",
    };

    private static readonly HashSet<string> Groups = new(StringComparer.Ordinal) { "g", "a" };

    private readonly Dictionary<string, XElement> _ids = new(StringComparer.Ordinal);
    private readonly List<StyleRule> _rules = [];
    private readonly HashSet<XElement> _drawing = [];
    private readonly List<string> _notes = [];
    private int _elements;
    private readonly List<(List<SvgPathData.Segment> Segments, Context Context)> _shapes = [];
    private int _points;
    private int _paths;
    private bool _clipNoted;
    private int _pictures;

    private SvgDrawing()
    {
    }

    /// <summary>The filled areas, in user units, each with its rule.</summary>
    public List<(List<Vector2[]> Rings, FillRule Rule)> Fills { get; } = [];

    /// <summary>The strokes' bands, in user units.</summary>
    public ConvexPieces Strokes { get; } = new();

    /// <summary>Each stroke's line, so a hairline can be drawn again wider once the drawing's size on the cookie is known.</summary>
    public List<StrokeLine> StrokeLines { get; } = [];

    /// <summary>Areas painted neither filled nor stroked, the shape only when nothing else is drawn.</summary>
    public List<(List<Vector2[]> Rings, FillRule Rule)> Unpainted { get; } = [];

    /// <summary>What was left out that a player might miss, one line each.</summary>
    public IReadOnlyList<string> Notes => _notes;

    /// <summary>How many shapes were drawn, whatever they painted.</summary>
    public int Elements => _elements;

    /// <summary>How many embedded pictures were left out.</summary>
    public int Pictures => _pictures;

    /// <summary>Reads the document.</summary>
    /// <exception cref="CookieRefusedException">Not SVG, broken markup or path data, text, a reference loop, or too large.</exception>
    public static SvgDrawing Read(byte[] bytes)
    {
        var settings = new XmlReaderSettings
        {
            // Outside input: nothing is fetched from anywhere. The document's own entities are expanded (older
            // drawing programs name their namespaces with them), but only so far, so a file of entities of
            // entities cannot grow without end.
            DtdProcessing = DtdProcessing.Parse,
            MaxCharactersFromEntities = MaxEntityCharacters,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            MaxCharactersInDocument = CookieFile.MaxFileBytes,
        };
        XElement root;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            using var reader = XmlReader.Create(stream, settings);
            root = XDocument.Load(reader).Root ?? throw new CookieRefusedException(CookieRefusal.Unreadable, "it is not an SVG file: there is no <svg> element");
        }
        catch (XmlException e)
        {
            throw new CookieRefusedException(CookieRefusal.Unreadable, $"it is not a readable SVG file: {e.Message.TrimEnd('.')}");
        }

        var svg = root.Name.LocalName == "svg" ? root : root.Descendants().FirstOrDefault(e => e.Name.LocalName == "svg");
        if (svg is null)
        {
            throw new CookieRefusedException(CookieRefusal.Unreadable, "it is not an SVG file: there is no <svg> element");
        }

        var drawing = new SvgDrawing();
        foreach (var element in svg.DescendantsAndSelf())
        {
            if (element.Attribute("id")?.Value is { Length: > 0 } id)
            {
                drawing._ids.TryAdd(id, element);
            }

            if (element.Name.LocalName == "style")
            {
                StyleRule.Parse(element.Value, drawing._rules);
            }
        }

        var viewport = RootViewport(svg);
        drawing.Draw(svg, new Context(Matrix3x2.Identity, Look.Initial, viewport), 0, viewportOverride: null);
        drawing.PaintAll();
        return drawing;
    }

    /// <summary>The root's own size, for lengths given in percent: its width and height, else its view box.</summary>
    private static Vector2 RootViewport(XElement svg)
    {
        var box = ViewBox(svg);
        var fallback = box is { } b ? new Vector2(b.Z, b.W) : new Vector2(100f, 100f);
        var width = Length(svg, "width", fallback.X, fallback.X);
        var height = Length(svg, "height", fallback.Y, fallback.Y);
        return new Vector2(width > 0 ? width : fallback.X, height > 0 ? height : fallback.Y);
    }

    private void Draw(XElement element, Context outer, int depth, Vector2? viewportOverride)
    {
        if (depth > MaxDepth)
        {
            throw new CookieRefusedException(CookieRefusal.TooLarge, $"the SVG file nests its groups more than {MaxDepth} deep, more than a cookie can be made from");
        }

        var name = element.Name.LocalName;
        var properties = Properties(element);
        if (properties.TryGetValue("display", out var display) && display == "none")
        {
            return;
        }

        if (properties.TryGetValue("opacity", out var opacity) && IsZero(opacity))
        {
            return;
        }

        if (!_clipNoted && (IsSet(properties, "clip-path") || IsSet(properties, "mask")))
        {
            _clipNoted = true;
            _notes.Add("its clip paths and masks are left out: each clipped or masked element counts whole");
        }

        var look = outer.Look.With(properties, outer.Viewport);
        var transform = SvgOutline.ParseTransform(element.Attribute("transform")?.Value) * outer.Transform;
        var context = outer with { Look = look, Transform = transform };
        if (!_drawing.Add(element))
        {
            throw Loop($"#{element.Attribute("id")?.Value}");
        }

        try
        {
            switch (name)
            {
                case "svg":
                    DrawChildren(element, Viewport(element, context, depth == 0, viewportOverride), depth);
                    break;
                case "use":
                    DrawUse(element, context, depth);
                    break;
                // Letters the file would need its fonts for; an empty text element draws nothing and is passed over.
                case "text" or "flowRoot" when look.Visible && (look.Fill || look.Stroke) && !string.IsNullOrWhiteSpace(element.Value):
                    throw new CookieRefusedException(CookieRefusal.Unreadable, "the SVG file has text, which must be converted to outlines (paths) in the drawing program first: a cookie is cut from drawn shapes, not from letters");
                case "image" when look.Visible:
                    _pictures++;
                    break;
                case "switch":
                    // Only the first child a viewer can show is drawn: one that asks for no extension.
                    if (element.Elements().FirstOrDefault(c => string.IsNullOrWhiteSpace(c.Attribute("requiredExtensions")?.Value)) is { } chosen)
                    {
                        Draw(chosen, context, depth + 1, viewportOverride: null);
                    }

                    break;
                default:
                    if (Groups.Contains(name))
                    {
                        DrawChildren(element, context, depth);
                    }
                    else if (!NeverDrawn.Contains(name) && Shape(element, context.Viewport) is { } geometry)
                    {
                        if (++_elements > MaxElements)
                        {
                            throw new CookieRefusedException(CookieRefusal.TooLarge, $"the SVG file draws more than {MaxElements:N0} shapes (counting every copy a <use> makes), more than a cookie can be made from");
                        }

                        _shapes.Add((geometry, context));
                    }

                    break;
            }
        }
        finally
        {
            _drawing.Remove(element);
        }
    }

    private void DrawChildren(XElement element, Context context, int depth)
    {
        foreach (var child in element.Elements())
        {
            Draw(child, context, depth + 1, viewportOverride: null);
        }
    }

    /// <summary>A <c>use</c>: what it names, moved by its x and y, sized by its width and height where that names a symbol or an svg.</summary>
    private void DrawUse(XElement use, Context context, int depth)
    {
        var href = use.Attributes().FirstOrDefault(a => a.Name.LocalName == "href")?.Value.Trim();
        if (href is null || !href.StartsWith('#') || !_ids.TryGetValue(href[1..], out var target))
        {
            // A reference to another file, or to nothing: nothing is fetched.
            return;
        }

        if (_drawing.Contains(target))
        {
            throw Loop(href);
        }

        var x = Length(use, "x", context.Viewport.X, 0f);
        var y = Length(use, "y", context.Viewport.Y, 0f);
        var placed = context with { Transform = Matrix3x2.CreateTranslation(x, y) * context.Transform };
        Vector2? size = use.Attribute("width") is null && use.Attribute("height") is null
            ? null
            : new Vector2(Length(use, "width", context.Viewport.X, context.Viewport.X), Length(use, "height", context.Viewport.Y, context.Viewport.Y));
        if (target.Name.LocalName == "symbol")
        {
            if (!_drawing.Add(target))
            {
                throw Loop(href);
            }

            try
            {
                var properties = Properties(target);
                var look = placed.Look.With(properties, placed.Viewport);
                var viewport = size ?? (ViewBox(target) is { } box ? new Vector2(box.Z, box.W) : placed.Viewport);
                DrawChildren(target, ViewBoxed(target, placed with { Look = look }, Vector2.Zero, viewport), depth + 1);
            }
            finally
            {
                _drawing.Remove(target);
            }

            return;
        }

        Draw(target, placed, depth + 1, target.Name.LocalName == "svg" ? size : null);
    }

    private static CookieRefusedException Loop(string href) =>
        new(CookieRefusal.Unreadable, $"the SVG file's <use> of '{href}' leads back to itself, a loop that would never end");

    /// <summary>A nested svg's viewport: its x, y, width and height, and its view box fitted into them.</summary>
    private static Context Viewport(XElement svg, Context context, bool isRoot, Vector2? sizeOverride)
    {
        var x = isRoot ? 0f : Length(svg, "x", context.Viewport.X, 0f);
        var y = isRoot ? 0f : Length(svg, "y", context.Viewport.Y, 0f);
        var box = ViewBox(svg);
        var fallback = isRoot && box is { } b ? new Vector2(b.Z, b.W) : context.Viewport;
        var size = sizeOverride ?? new Vector2(Length(svg, "width", context.Viewport.X, fallback.X), Length(svg, "height", context.Viewport.Y, fallback.Y));
        return ViewBoxed(svg, context, new Vector2(x, y), size);
    }

    /// <summary>The view box of an svg or symbol mapped onto the viewport at <paramref name="at"/> of <paramref name="size"/>, by its preserveAspectRatio.</summary>
    private static Context ViewBoxed(XElement element, Context context, Vector2 at, Vector2 size)
    {
        if (ViewBox(element) is not { } box || size.X <= 0 || size.Y <= 0)
        {
            return context with { Transform = Matrix3x2.CreateTranslation(at) * context.Transform, Viewport = size.X > 0 && size.Y > 0 ? size : context.Viewport };
        }

        var words = (element.Attribute("preserveAspectRatio")?.Value ?? "xMidYMid meet").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var align = words.FirstOrDefault(w => w != "defer") ?? "xMidYMid";
        var slice = words.Contains("slice");
        var sx = size.X / box.Z;
        var sy = size.Y / box.W;
        var offset = Vector2.Zero;
        if (align != "none")
        {
            sx = sy = slice ? MathF.Max(sx, sy) : MathF.Min(sx, sy);
            var spare = size - (new Vector2(box.Z, box.W) * sx);
            offset.X = align.Contains("xMid", StringComparison.Ordinal) ? spare.X / 2 : align.Contains("xMax", StringComparison.Ordinal) ? spare.X : 0f;
            offset.Y = align.Contains("YMid", StringComparison.Ordinal) ? spare.Y / 2 : align.Contains("YMax", StringComparison.Ordinal) ? spare.Y : 0f;
        }

        var map = Matrix3x2.CreateTranslation(-box.X, -box.Y) * Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateTranslation(at + offset);
        return context with { Transform = map * context.Transform, Viewport = new Vector2(box.Z, box.W) };
    }

    /// <summary>x, y, width and height of a view box; none when absent or without area.</summary>
    private static Vector4? ViewBox(XElement element)
    {
        var numbers = SvgPathData.Numbers(element.Attribute("viewBox")?.Value);
        return numbers.Count == 4 && numbers[2] > 0 && numbers[3] > 0 ? new Vector4(numbers[0], numbers[1], numbers[2], numbers[3]) : null;
    }

    /// <summary>A shape's outline; broken path data names the path by its place in the file.</summary>
    private List<SvgPathData.Segment>? Shape(XElement element, Vector2 viewport)
    {
        if (element.Name.LocalName != "path")
        {
            return Geometry(element, viewport);
        }

        _paths++;
        try
        {
            return Geometry(element, viewport);
        }
        catch (FormatException e)
        {
            throw new CookieRefusedException(CookieRefusal.Unreadable, $"path {_paths}'s data {e.Message}");
        }
    }

    /// <summary>A shape's outline as path segments, in its own units.</summary>
    private static List<SvgPathData.Segment>? Geometry(XElement element, Vector2 viewport)
    {
        float L(string name, float of, float fallback = 0f) => Length(element, name, of, fallback);
        var diagonal = MathF.Sqrt(((viewport.X * viewport.X) + (viewport.Y * viewport.Y)) / 2f);
        switch (element.Name.LocalName)
        {
            case "path":
                var d = element.Attribute("d")?.Value;
                return string.IsNullOrWhiteSpace(d) ? null : SvgPathData.Parse(d);
            case "rect":
            {
                var x = L("x", viewport.X);
                var y = L("y", viewport.Y);
                var w = L("width", viewport.X);
                var h = L("height", viewport.Y);
                if (!(w > 0 && h > 0))
                {
                    return null;
                }

                var hasRx = element.Attribute("rx") is { } rxText && rxText.Value.Trim() != "auto";
                var hasRy = element.Attribute("ry") is { } ryText && ryText.Value.Trim() != "auto";
                var rx = hasRx ? L("rx", viewport.X) : 0f;
                var ry = hasRy ? L("ry", viewport.Y) : 0f;
                rx = hasRx ? rx : ry;
                ry = hasRy ? ry : rx;
                rx = Math.Clamp(rx, 0f, w / 2);
                ry = Math.Clamp(ry, 0f, h / 2);
                return Rect(x, y, w, h, rx, ry);
            }

            case "circle":
            {
                var r = L("r", diagonal);
                return r > 0 ? Ellipse(L("cx", viewport.X), L("cy", viewport.Y), r, r) : null;
            }

            case "ellipse":
            {
                var hasRx = element.Attribute("rx") is { } rxText && rxText.Value.Trim() != "auto";
                var hasRy = element.Attribute("ry") is { } ryText && ryText.Value.Trim() != "auto";
                var rx = hasRx ? L("rx", viewport.X) : L("ry", viewport.Y);
                var ry = hasRy ? L("ry", viewport.Y) : rx;
                return rx > 0 && ry > 0 ? Ellipse(L("cx", viewport.X), L("cy", viewport.Y), rx, ry) : null;
            }

            case "line":
                return
                [
                    new(SvgPathData.SegmentKind.Move, Vector2.Zero, new Vector2(L("x1", viewport.X), L("y1", viewport.Y))),
                    new(SvgPathData.SegmentKind.Line, new Vector2(L("x1", viewport.X), L("y1", viewport.Y)), new Vector2(L("x2", viewport.X), L("y2", viewport.Y))),
                ];
            case "polyline" or "polygon":
            {
                var numbers = SvgPathData.Numbers(element.Attribute("points")?.Value);
                if (numbers.Count < 2)
                {
                    return null;
                }

                var segments = new List<SvgPathData.Segment>(numbers.Count / 2 + 1);
                var first = new Vector2(numbers[0], numbers[1]);
                var last = first;
                segments.Add(new(SvgPathData.SegmentKind.Move, Vector2.Zero, first));
                for (var i = 2; i + 1 < numbers.Count; i += 2)
                {
                    var p = new Vector2(numbers[i], numbers[i + 1]);
                    segments.Add(new(SvgPathData.SegmentKind.Line, last, p));
                    last = p;
                }

                if (element.Name.LocalName == "polygon")
                {
                    segments.Add(new(SvgPathData.SegmentKind.Close, last, first));
                }

                return segments;
            }

            default:
                return null;
        }
    }

    private static List<SvgPathData.Segment> Rect(float x, float y, float w, float h, float rx, float ry)
    {
        var segments = new List<SvgPathData.Segment>(10);
        void Line(Vector2 from, Vector2 to) => segments.Add(new(SvgPathData.SegmentKind.Line, from, to));
        void Corner(Vector2 from, Vector2 to) =>
            segments.Add(new(SvgPathData.SegmentKind.Arc, from, to, new Vector2(rx, ry), Vector2.Zero) { Sweep = true });

        var a = new Vector2(x + rx, y);
        segments.Add(new(SvgPathData.SegmentKind.Move, Vector2.Zero, a));
        var b = new Vector2(x + w - rx, y);
        Line(a, b);
        var c = new Vector2(x + w, y + ry);
        if (rx > 0 && ry > 0)
        {
            Corner(b, c);
        }

        var e = new Vector2(x + w, y + h - ry);
        Line(c, e);
        var f = new Vector2(x + w - rx, y + h);
        if (rx > 0 && ry > 0)
        {
            Corner(e, f);
        }

        var g = new Vector2(x + rx, y + h);
        Line(f, g);
        var k = new Vector2(x, y + h - ry);
        if (rx > 0 && ry > 0)
        {
            Corner(g, k);
        }

        var m = new Vector2(x, y + ry);
        Line(k, m);
        if (rx > 0 && ry > 0)
        {
            Corner(m, a);
        }

        segments.Add(new(SvgPathData.SegmentKind.Close, a, a));
        return segments;
    }

    private static List<SvgPathData.Segment> Ellipse(float cx, float cy, float rx, float ry)
    {
        var radii = new Vector2(rx, ry);
        var right = new Vector2(cx + rx, cy);
        var left = new Vector2(cx - rx, cy);
        return
        [
            new(SvgPathData.SegmentKind.Move, Vector2.Zero, right),
            new(SvgPathData.SegmentKind.Arc, right, left, radii, Vector2.Zero) { Sweep = true },
            new(SvgPathData.SegmentKind.Arc, left, right, radii, Vector2.Zero) { Sweep = true },
            new(SvgPathData.SegmentKind.Close, right, right),
        ];
    }

    /// <summary>
    /// Flattens and strokes every shape once all are known, curves to within a thousandth of the whole
    /// drawing's size: a tiny shape in a large drawing needs no more points than its size on the cookie shows.
    /// </summary>
    private void PaintAll()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (segments, context) in _shapes)
        {
            var (low, high) = SvgPathData.Bounds(segments, context.Transform);
            var reach = context.Look.Stroke ? new Vector2(context.Look.StrokeWidth * Scale(context.Transform)) : Vector2.Zero;
            if (float.IsFinite(low.X) && float.IsFinite(low.Y) && float.IsFinite(high.X) && float.IsFinite(high.Y))
            {
                min = Vector2.Min(min, low - reach);
                max = Vector2.Max(max, high + reach);
            }
        }

        var size = max.X >= min.X ? MathF.Max(max.X - min.X, max.Y - min.Y) : 0f;
        var tolerance = MathF.Max(size * 1e-3f, 1e-6f);
        foreach (var (segments, context) in _shapes)
        {
            Paint(segments, context, tolerance);
        }

        _shapes.Clear();
    }

    private static float Scale(Matrix3x2 transform) => MathF.Sqrt(MathF.Abs(transform.GetDeterminant()));

    /// <summary>The areas and bands one shape paints, by its look.</summary>
    private void Paint(List<SvgPathData.Segment> segments, Context context, float within)
    {
        var look = context.Look;
        if (!look.Visible || segments.Count == 0)
        {
            return;
        }

        var stroked = look.Stroke && look.StrokeWidth > 0;
        if (look.Fill || !stroked)
        {
            var rings = Count(SvgPathData.Flatten(segments, context.Transform, within: within));
            if (rings.Count > 0)
            {
                (look.Fill ? Fills : Unpainted).Add((rings, look.Rule));
            }
        }

        if (!stroked)
        {
            return;
        }

        // A stroke is laid along the line in the shape's own units, so a transform widens it as it does the line.
        var scale = Scale(context.Transform);
        if (!(scale > 0f))
        {
            return;
        }

        var closed = new List<bool>();
        var tolerance = within / scale;
        var lines = Count(SvgPathData.Flatten(segments, Matrix3x2.Identity, closed, tolerance));
        var style = new StrokeStyle(look.StrokeWidth, look.Cap, look.Join, look.MiterLimit);
        var first = Strokes.Count;
        var enclosed = new List<Vector2[]>();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];

            // A line that comes back to where it began is closed to the eye, Z or not.
            var isClosed = closed[i] || (line.Length > 2 && Vector2.DistanceSquared(line[0], line[^1]) <= MathF.Pow(look.StrokeWidth * 0.01f, 2));
            StrokeBand.Add(Strokes, line, isClosed, style, context.Transform, tolerance);
            if (isClosed && !look.Fill && line.Length >= 3)
            {
                var ring = new Vector2[line.Length];
                for (var k = 0; k < line.Length; k++)
                {
                    ring[k] = Vector2.Transform(line[k], context.Transform);
                }

                enclosed.Add(ring);
            }
        }

        if (Strokes.CornerCount > SvgPathData.MaxPoints * 8)
        {
            throw new CookieRefusedException(CookieRefusal.TooLarge, $"the drawing's strokes have more than {SvgPathData.MaxPoints * 8:N0} corners, more than a cookie can carry");
        }

        StrokeLines.Add(new StrokeLine(lines, closed, style, context.Transform, tolerance, first, Strokes.Count));

        // What a closed stroked outline encloses is part of the shape a person sees, filled or not.
        if (enclosed.Count > 0)
        {
            Fills.Add((enclosed, look.Rule));
        }
    }

    private List<Vector2[]> Count(List<Vector2[]> rings)
    {
        foreach (var ring in rings)
        {
            _points += ring.Length;
        }

        if (_points > SvgPathData.MaxPoints)
        {
            throw new CookieRefusedException(CookieRefusal.TooLarge, $"the outline has more than {SvgPathData.MaxPoints:N0} points once its curves are flattened, more than a cookie can carry");
        }

        return rings;
    }

    /// <summary>An element's own style: presentation attributes, then the style sheets' rules, then its style attribute.</summary>
    private Dictionary<string, string> Properties(XElement element)
    {
        var properties = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var attribute in element.Attributes())
        {
            if (attribute.Name.Namespace == XNamespace.None && Look.Names.Contains(attribute.Name.LocalName))
            {
                properties[attribute.Name.LocalName] = attribute.Value.Trim();
            }
        }

        if (_rules.Count > 0)
        {
            foreach (var rule in StyleRule.Matching(_rules, element))
            {
                foreach (var (key, value) in rule.Declarations)
                {
                    properties[key] = value;
                }
            }
        }

        if (element.Attribute("style")?.Value is { } style)
        {
            foreach (var (key, value) in StyleRule.Declare(style))
            {
                properties[key] = value;
            }
        }

        return properties;
    }

    private static bool IsSet(Dictionary<string, string> properties, string name) =>
        properties.TryGetValue(name, out var value) && value.Length > 0 && value != "none";

    private static bool IsZero(string value) =>
        (value.EndsWith('%') ? Number(value[..^1]) / 100f : Number(value)) is var n && n <= 0f;

    /// <summary>A length attribute in user units: a number, with CSS units or a percentage of <paramref name="of"/>.</summary>
    internal static float Length(XElement element, string name, float of, float fallback) =>
        element.Attribute(name)?.Value is { } text ? LengthOf(text, of, fallback) : fallback;

    internal static float LengthOf(string text, float of, float fallback)
    {
        text = text.Trim();
        var unit = text.Length;
        while (unit > 0 && (char.IsAsciiLetter(text[unit - 1]) || text[unit - 1] == '%'))
        {
            unit--;
        }

        if (!float.TryParse(text.AsSpan(0, unit), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            return fallback;
        }

        return text[unit..] switch
        {
            "" or "px" => value,
            "%" => value * of / 100f,
            "pt" => value * 4f / 3f,
            "pc" => value * 16f,
            "in" => value * 96f,
            "cm" => value * 96f / 2.54f,
            "mm" => value * 96f / 25.4f,
            "em" => value * 16f,
            "ex" => value * 8f,
            _ => fallback,
        };
    }

    private static float Number(string text) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 1f;

    /// <summary>Where a shape is drawn: its transform to the root's user units, its inherited look, and the viewport percentages refer to.</summary>
    private readonly record struct Context(Matrix3x2 Transform, Look Look, Vector2 Viewport);

    /// <summary>One stroke's flattened lines, in the element's own units, and the pieces its band became.</summary>
    internal sealed record StrokeLine(List<Vector2[]> Lines, List<bool> Closed, StrokeStyle Style, Matrix3x2 Transform, float Tolerance, int FirstPiece, int EndPiece)
    {
        /// <summary>How much the transform widens the stroke, on average over directions.</summary>
        public float Scale => MathF.Sqrt(MathF.Abs(Transform.GetDeterminant()));
    }

    /// <summary>The inherited part of the style, as SVG inherits it.</summary>
    private sealed record Look(bool Fill, FillRule Rule, bool Stroke, float StrokeWidth, LineCap Cap, LineJoin Join, float MiterLimit, bool Visible)
    {
        public static readonly HashSet<string> Names = new(StringComparer.Ordinal)
        {
            "fill", "fill-rule", "fill-opacity", "stroke", "stroke-width", "stroke-linecap", "stroke-linejoin", "stroke-miterlimit",
            "stroke-opacity", "visibility", "display", "opacity", "clip-path", "mask",
        };

        public static Look Initial { get; } = new(true, FillRule.NonZero, false, 1f, LineCap.Butt, LineJoin.Miter, 4f, true);

        public Look With(Dictionary<string, string> properties, Vector2 viewport)
        {
            if (properties.Count == 0)
            {
                return this;
            }

            var look = this;
            foreach (var (name, raw) in properties)
            {
                var value = raw.EndsWith("!important", StringComparison.Ordinal) ? raw[..^10].Trim() : raw;
                if (value == "inherit")
                {
                    continue;
                }

                look = name switch
                {
                    "fill" => look with { Fill = Paints(value) },
                    "fill-rule" => look with { Rule = value == "evenodd" ? FillRule.EvenOdd : value == "nonzero" ? FillRule.NonZero : look.Rule },
                    "fill-opacity" when IsZero(value) => look with { Fill = false },
                    "stroke" => look with { Stroke = Paints(value) },
                    "stroke-opacity" when IsZero(value) => look with { Stroke = false },
                    "stroke-width" => look with { StrokeWidth = MathF.Max(0f, LengthOf(value, MathF.Sqrt(((viewport.X * viewport.X) + (viewport.Y * viewport.Y)) / 2f), look.StrokeWidth)) },
                    "stroke-linecap" => look with { Cap = value switch { "round" => LineCap.Round, "square" => LineCap.Square, "butt" => LineCap.Butt, _ => look.Cap } },
                    "stroke-linejoin" => look with { Join = value switch { "round" => LineJoin.Round, "bevel" => LineJoin.Bevel, "miter" or "miter-clip" or "arcs" => LineJoin.Miter, _ => look.Join } },
                    "stroke-miterlimit" => look with { MiterLimit = Number(value) is var m && m >= 1f ? m : look.MiterLimit },
                    "visibility" => look with { Visible = value is not ("hidden" or "collapse") },
                    _ => look,
                };
            }

            return look;
        }

        /// <summary>Whether a paint shows: not none, not fully transparent.</summary>
        private static bool Paints(string value)
        {
            if (value is "none" or "transparent")
            {
                return false;
            }

            var compact = value.Replace(" ", string.Empty, StringComparison.Ordinal);
            return !((compact.StartsWith("rgba(", StringComparison.Ordinal) || compact.StartsWith("hsla(", StringComparison.Ordinal))
                && (compact.EndsWith(",0)", StringComparison.Ordinal) || compact.EndsWith(",0%)", StringComparison.Ordinal)));
        }
    }
}
