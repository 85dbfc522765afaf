/*
 * Feeds small SVG documents to SvgOutline.FromDocument and checks the shape by sampling it.
 * Document wraps a body in a root element, Measure finds the painted bounds and area in cookie
 * units, and the feature test turns those back into document units through a scale taken from the
 * painted width. The remaining tests cover what the table cannot hold: switch elements, entities,
 * the notes on what was left out, and a very large drawing. Corner, Sharp and Nested write the
 * markup that differs between cases by one attribute.
 */
using System.Numerics;
using System.Text;
using CookieCarver.Game.Shapes;

namespace CookieCarver.Game.Tests.Shapes;

/// <summary>
/// Small SVG documents, one feature each, read into the cookie's shape and measured: the drawing's bounds
/// and area (in the document's own units, worked out by hand) and a few points that must fall in or out.
/// </summary>
public sealed class SvgDrawingTests
{
    /// <summary>One document: its body, the painted bounds (x0, y0, x1, y1) and area in its own units, and points in and out.</summary>
    public sealed record Case(string Body, Vector4 Bounds, float? Area, Vector2[] In, Vector2[] Out)
    {
        /// <summary>
        /// Keeps a case's label short in test results; a record would otherwise print all its
        /// members.
        /// </summary>
        public override string ToString() => Body.Length > 60 ? Body[..60] : Body;
    }

    /// <summary>
    /// Stands for no points to probe. The feature test loops over both lists, so a case passes this
    /// and not null.
    /// </summary>
    private static readonly Vector2[] None = [];

    /// <summary>
    /// Bounds and points are in document units with y down; a null area is not compared. A rounded
    /// corner with radii rx and ry loses (1 - π/4) * rx * ry, so four lose (4 - π) * rx * ry. In
    /// the corner cases, two strokes of 2000 overlap by 100, leaving 3900; the outer corner then
    /// adds 100 for a miter, a quarter disc of 25π for a round join, or 50 for a bevel. Extra plain
    /// rects widen the bounds, so that a wrong transform or viewport moves the others relative to
    /// them.
    /// </summary>
    public static TheoryData<string, Case> Features => new()
    {
        // Each basic shape.
        { "rect", new("<rect x=\"10\" y=\"20\" width=\"40\" height=\"20\"/>", new(10, 20, 50, 40), 800f, None, None) },
        { "rect with rx", new("<rect width=\"40\" height=\"40\" rx=\"10\"/>", new(0, 0, 40, 40), 1600f - ((4f - MathF.PI) * 100f), [new(20, 20)], [new(1, 1)]) },
        { "rect with rx and ry", new("<rect width=\"40\" height=\"20\" rx=\"10\" ry=\"5\"/>", new(0, 0, 40, 20), 800f - ((4f - MathF.PI) * 50f), None, [new(0.5f, 0.5f)]) },
        { "rect with rx alone, too large", new("<rect width=\"40\" height=\"20\" rx=\"30\"/>", new(0, 0, 40, 20), MathF.PI * 20f * 10f, [new(20, 10)], [new(3, 3)]) },
        { "circle", new("<circle cx=\"50\" cy=\"50\" r=\"20\"/>", new(30, 30, 70, 70), MathF.PI * 400f, [new(50, 50)], [new(32, 32)]) },
        { "ellipse", new("<ellipse cx=\"50\" cy=\"50\" rx=\"30\" ry=\"10\"/>", new(20, 40, 80, 60), MathF.PI * 300f, None, [new(25, 42)]) },
        { "polygon", new("<polygon points=\"0,0 40,0 0,30\"/>", new(0, 0, 40, 30), 600f, [new(5, 5)], [new(35, 25)]) },
        { "polyline, filled as SVG fills it", new("<polyline points=\"0 0 40 0 0 30\"/>", new(0, 0, 40, 30), 600f, [new(5, 5)], [new(35, 25)]) },
        { "path, even-odd", new("<path fill-rule=\"evenodd\" d=\"M0 0h40v40H0z M10 10h20v20H10z\"/>", new(0, 0, 40, 40), 1200f, None, [new(20, 20)]) },
        { "path, non-zero", new("<path d=\"M0 0h40v40H0z M10 10h20v20H10z\"/>", new(0, 0, 40, 40), 1600f, [new(20, 20)], None) },

        // Strokes, open and closed, with their caps and joins.
        { "line, butt ends", new("<line x1=\"0\" y1=\"50\" x2=\"80\" y2=\"50\" stroke=\"black\" stroke-width=\"10\"/>", new(0, 45, 80, 55), 800f, None, None) },
        { "line, round ends", new("<line x1=\"0\" y1=\"50\" x2=\"80\" y2=\"50\" stroke=\"black\" stroke-width=\"10\" stroke-linecap=\"round\"/>", new(-5, 45, 85, 55), 800f + (MathF.PI * 25f), [new(-4, 50)], [new(-4.5f, 46)]) },
        { "line, square ends", new("<line x1=\"0\" y1=\"50\" x2=\"80\" y2=\"50\" stroke=\"black\" stroke-width=\"10\" stroke-linecap=\"square\"/>", new(-5, 45, 85, 55), 900f, [new(-4.5f, 45.5f)], None) },
        { "corner, miter join", new(Corner("miter"), new(0, -10, 110, 100), 4000f, [new(108, -8)], [new(50, 50)]) },
        { "corner, round join", new(Corner("round"), new(0, -10, 110, 100), 3900f + (MathF.PI * 25f), [new(106, -6)], [new(108, -8)]) },
        { "corner, bevel join", new(Corner("bevel"), new(0, -10, 110, 100), 3950f, [new(104, -4)], [new(106, -6)]) },
        { "sharp corner within the miter limit", new(Sharp(20), new(-0.392f, -2.02f, 120.2f, 21.961f), null, [new(115, -1.5f)], None) },
        { "sharp corner past the miter limit, bevelled", new(Sharp(4), new(-0.392f, -2f, 100.392f, 21.961f), null, None, [new(100.3f, -1.8f)]) },
        { "stroked circle with no fill, filled as seen", new("<circle cx=\"50\" cy=\"50\" r=\"20\" fill=\"none\" stroke=\"black\" stroke-width=\"4\"/>", new(28, 28, 72, 72), MathF.PI * 22f * 22f, [new(50, 50)], None) },
        { "open stroke, a line and no more", new("<path d=\"M10 10 H50\" fill=\"none\" stroke=\"black\" stroke-width=\"4\" stroke-linecap=\"round\"/>", new(8, 8, 52, 12), 160f + (MathF.PI * 4f), None, None) },
        { "stroke that comes back to its start, closed", new("<path d=\"M0 0 H40 V40 H0 V0\" fill=\"none\" stroke=\"black\" stroke-width=\"2\"/>", new(-1, -1, 41, 41), 42f * 42f, [new(20, 20), new(-0.8f, -0.8f)], None) },
        { "stroke widened by its transform", new("<line x2=\"10\" stroke=\"black\" stroke-width=\"2\" transform=\"scale(3)\"/>", new(0, -3, 30, 3), 180f, None, None) },
        { "fill and stroke together", new("<rect x=\"1\" y=\"1\" width=\"10\" height=\"10\" stroke=\"black\" stroke-width=\"2\"/>", new(0, 0, 12, 12), 144f, [new(6, 6)], None) },

        // Transforms, alone and in lists, on elements and groups.
        { "translate", new("<rect width=\"10\" height=\"10\"/><rect width=\"10\" height=\"10\" transform=\"translate(30 20)\"/>", new(0, 0, 40, 30), 200f, [new(35, 25)], [new(20, 15)]) },
        { "scale", new("<rect width=\"10\" height=\"10\" transform=\"scale(3 2)\"/>", new(0, 0, 30, 20), 600f, None, None) },
        { "rotate", new("<rect width=\"10\" height=\"10\" transform=\"rotate(45)\"/>", new(-7.071f, 0, 7.071f, 14.142f), 100f, [new(0, 7)], [new(-6, 1)]) },
        { "rotate about a point", new("<rect width=\"20\" height=\"10\" transform=\"rotate(90 10 5)\"/><rect x=\"30\" width=\"10\" height=\"10\"/>", new(5, -5, 40, 15), 300f, [new(10, -4)], [new(2, 5)]) },
        { "skewX", new("<rect width=\"10\" height=\"10\" transform=\"skewX(45)\"/>", new(0, 0, 20, 10), 100f, [new(15, 9)], [new(5, 9)]) },
        { "skewY", new("<rect width=\"10\" height=\"10\" transform=\"skewY(45)\"/>", new(0, 0, 10, 20), 100f, [new(9, 15)], [new(9, 5)]) },
        { "matrix", new("<rect width=\"10\" height=\"10\" transform=\"matrix(2 0 0 3 5 0)\"/>", new(5, 0, 25, 30), 600f, None, None) },
        // Numbers written tersely, as a minifier writes them: a minus sign is a separator too.
        { "translate written tersely", new("<rect width=\"10\" height=\"10\"/><rect width=\"10\" height=\"10\" transform=\"translate(30-20)\"/>", new(0, -20, 40, 10), 200f, [new(35, -15)], [new(20, -5)]) },
        { "matrix written tersely", new("<rect width=\"10\" height=\"10\" transform=\"matrix(2,0,0,3-5,0)\"/>", new(-5, 0, 15, 30), 600f, [new(-4, 1)], None) },
        { "a list, the rightmost first", new("<rect width=\"10\" height=\"10\"/><rect width=\"10\" height=\"10\" transform=\"translate(20 0) scale(2)\"/>", new(0, 0, 40, 20), 500f, [new(30, 15)], [new(15, 5)]) },
        { "a group's and its element's", new("<g transform=\"translate(30 0)\"><rect width=\"10\" height=\"10\" transform=\"scale(2)\"/></g><rect width=\"10\" height=\"10\"/>", new(0, 0, 50, 20), 500f, [new(45, 15)], None) },

        // Use, symbols and nested viewports.
        { "use by href and xlink:href", new("<defs><rect id=\"r\" width=\"10\" height=\"10\"/></defs><use href=\"#r\"/><use xlink:href=\"#r\" x=\"30\"/>", new(0, 0, 40, 10), 200f, [new(35, 5)], [new(20, 5)]) },
        { "use styles what it shows", new("<defs><g id=\"g\"><rect width=\"10\" height=\"10\"/></g></defs><use href=\"#g\" fill=\"none\" stroke=\"black\" stroke-width=\"2\"/>", new(-1, -1, 11, 11), 144f, None, None) },
        { "symbol sized by its use", new("<symbol id=\"s\" viewBox=\"0 0 10 10\"><rect width=\"10\" height=\"10\"/></symbol><use href=\"#s\" width=\"20\" height=\"20\"/><rect x=\"30\" width=\"10\" height=\"10\"/>", new(0, 0, 40, 20), 500f, [new(15, 15)], None) },
        { "nested svg, meet", new(Nested(string.Empty), new(0, 0, 35, 10), 200f, [new(30, 5)], [new(22, 5)]) },
        { "nested svg, none", new(Nested("preserveAspectRatio=\"none\""), new(0, 0, 40, 10), 300f, [new(22, 5)], None) },
        { "nested svg, xMinYMax", new(Nested("preserveAspectRatio=\"xMinYMax meet\""), new(0, 0, 30, 10), 200f, [new(22, 5)], [new(32, 5)]) },
        { "nested svg, view box offset", new("<svg viewBox=\"5 5 10 10\" width=\"20\" height=\"20\" x=\"50\"><rect x=\"5\" y=\"5\" width=\"5\" height=\"5\"/></svg><rect width=\"10\" height=\"10\"/>", new(0, 0, 60, 10), 200f, [new(55, 5)], None) },

        // Styles and what is not drawn.
        { "style wins over attributes", new("<rect width=\"10\" height=\"10\" fill=\"black\" style=\"fill:none\"/><rect x=\"20\" width=\"10\" height=\"10\" fill=\"none\" style=\"fill: black\"/>", new(20, 0, 30, 10), 100f, None, None) },
        { "style sheet", new("<style>.outline { fill: none; stroke: #000; stroke-width: 2 } rect#solid { fill: red }</style><rect class=\"outline\" x=\"1\" y=\"1\" width=\"10\" height=\"10\"/><rect id=\"solid\" class=\"outline\" x=\"30\" y=\"1\" width=\"10\" height=\"10\"/>", new(0, 0, 41, 12), 288f, None, None) },
        { "hidden elements", new("<rect width=\"10\" height=\"10\"/><rect x=\"50\" width=\"10\" height=\"10\" display=\"none\"/><rect x=\"50\" width=\"10\" height=\"10\" style=\"visibility:hidden\"/><g opacity=\"0\"><rect x=\"50\" width=\"10\" height=\"10\"/></g><rect x=\"50\" width=\"10\" height=\"10\" fill-opacity=\"0\"/><defs><rect x=\"50\" width=\"10\" height=\"10\"/></defs><symbol><rect x=\"50\" y=\"50\" width=\"10\" height=\"10\"/></symbol><mask><rect x=\"50\" y=\"50\" width=\"10\" height=\"10\"/></mask>", new(0, 0, 10, 10), 100f, None, None) },
        { "shown inside a hidden group", new("<rect width=\"10\" height=\"10\"/><g visibility=\"hidden\"><rect x=\"30\" width=\"10\" height=\"10\"/><rect x=\"30\" y=\"30\" width=\"10\" height=\"10\" visibility=\"visible\"/></g>", new(0, 0, 40, 40), 200f, [new(35, 35)], [new(35, 5)]) },
        { "only unpainted outlines, filled", new("<path d=\"M0 0h10v10H0z\" fill=\"none\"/>", new(0, 0, 10, 10), 100f, None, None) },
        { "clip path left out", new("<clipPath id=\"c\"><rect width=\"5\" height=\"5\"/></clipPath><rect width=\"10\" height=\"10\" clip-path=\"url(#c)\"/>", new(0, 0, 10, 10), 100f, [new(8, 8)], None) },
        { "shapes with no area skipped", new("<rect width=\"0\" height=\"10\"/><circle r=\"0\"/><path d=\"\"/><line x1=\"5\" y1=\"5\" x2=\"20\" y2=\"20\"/><text x=\"30\"> <tspan/> </text><rect width=\"10\" height=\"10\"/>", new(0, 0, 10, 10), 100f, None, None) },
        { "lengths in percent", new("<rect width=\"50%\" height=\"10%\"/>", new(0, 0, 50, 10), 500f, None, None) },
        { "lengths in units", new("<rect width=\"1in\" height=\"36pt\"/>", new(0, 0, 96, 48), 96f * 48f, None, None) },
    };

    [Theory]
    [MemberData(nameof(Features))]
    public void Each_feature_paints_the_area_worked_out_by_hand(string feature, Case expected)
    {
        // The feature's name goes in as the shape's name, and the default fit centres the drawing
        // on the cookie's middle, which the mapping of points below relies on.
        var shape = SvgOutline.FromDocument(feature, Document(expected.Body), ShapeFit.Default);

        var (min, max, area) = Measure(shape);
        var size = max - min;
        // The expected width must not be zero, since the scale is divided by it.
        var want = new Vector2(expected.Bounds.Z - expected.Bounds.X, expected.Bounds.W - expected.Bounds.Y);

        // The drawing is fitted into the cookie at some scale: the width gives it, the rest must agree (to a
        // few pixels of the painting, and to within 0.8% in area, finer than a miter's corner).
        var scale = size.X / want.X;
        // One sampling step of Measure: a cookie 2 units across in 1024 steps. The height may be
        // off by three of them, about 0.006 of a cookie unit.
        var pixel = 1f / 512f;
        Assert.True(MathF.Abs(size.Y - (want.Y * scale)) <= 3 * pixel, $"{feature}: {size.Y / scale} high, not {want.Y}");
        // The sharp corners have no area worked out, so they are checked by bounds and points
        // alone.
        if (expected.Area is { } hand)
        {
            // Area shrinks with the square of the scale. A 40 by 20 rect reaches 22.36 from its
            // middle, so a fit to 0.8 gives a scale of about 0.0358, and its 800 units are painted
            // as about 1.02.
            var painted = area / (scale * scale);
            Assert.True(MathF.Abs(painted - hand) <= hand * 0.008f, $"{feature}: area {painted}, not {hand}");
        }

        // The middle of the painted bounds is what lands on the cookie's centre, not the middle of
        // the view box.
        var middle = new Vector2(expected.Bounds.X + expected.Bounds.Z, expected.Bounds.Y + expected.Bounds.W) / 2;
        // Moves a document point to the cookie and turns y over. With bounds of 0, 0, 40, 30 the
        // middle is (20, 15), so (35, 25) goes to 15 * scale right and 10 * scale down.
        Vector2 OnCookie(Vector2 p) => new((p.X - middle.X) * scale, -(p.Y - middle.Y) * scale);
        foreach (var p in expected.In)
        {
            Assert.True(shape.Contains(OnCookie(p)), $"{feature}: {p} should be in the shape");
        }

        foreach (var p in expected.Out)
        {
            Assert.False(shape.Contains(OnCookie(p)), $"{feature}: {p} should not be in the shape");
        }
    }

    [Fact]
    public void A_switch_draws_its_first_child_a_viewer_can_show_and_no_more()
    {
        // As a diagram program writes its warning for viewers without HTML labels: an empty group first, text after.
        var shape = SvgOutline.FromDocument("diagram", Document("<rect width=\"10\" height=\"10\"/><switch><g requiredFeatures=\"http://www.w3.org/TR/SVG11/feature#Extensibility\"/><a href=\"https://example.com/\"><text x=\"50%\" y=\"100%\">Text is not SVG</text></a></switch>"
            + "<switch><rect x=\"20\" width=\"10\" height=\"10\" requiredExtensions=\"http://example.com/unknown\"/><rect x=\"40\" width=\"10\" height=\"10\"/><rect x=\"60\" width=\"10\" height=\"10\"/></switch>"), ShapeFit.Default);

        var (min, max, _) = Measure(shape);
        // The painting should run from x 0 to 50: the plain rect up to 10 and the chosen child
        // from 40. Its middle is 25, so 45 lies 20 to the right, and the child asking for an
        // extension would cover the cookie's very centre.
        var scale = (max.X - min.X) / 50f;
        Assert.True(shape.Contains(new Vector2((45f - 25f) * scale, 0f)), "the first child that asks for nothing");
        Assert.False(shape.Contains(new Vector2((25f - 25f) * scale, 0f)), "the child asking for an extension");
    }

    [Fact]
    public void A_document_s_own_entities_are_expanded_but_only_so_far()
    {
        // One entity supplies the namespace and the other the path data. Left unexpanded, the
        // first would leave the root outside the SVG namespace and the second would leave nothing
        // to draw.
        var named = "<?xml version=\"1.0\"?><!DOCTYPE svg [<!ENTITY ns_svg \"http://www.w3.org/2000/svg\"><!ENTITY square \"M0 0 h10 v10 h-10 z\">]><svg xmlns=\"&ns_svg;\" viewBox=\"0 0 10 10\"><path d=\"&square;\"/></svg>";
        Assert.True(SvgOutline.FromDocument("named", Encoding.UTF8.GetBytes(named), ShapeFit.Default).Contains(Vector2.Zero));

        // The document type most drawing programs still write names an outside file, which is never fetched.
        var typed = "<?xml version=\"1.0\"?><!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"http://www.w3.org/Graphics/SVG/1.1/DTD/svg11.dtd\"><svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><rect width=\"10\" height=\"10\"/></svg>";
        Assert.True(SvgOutline.FromDocument("typed", Encoding.UTF8.GetBytes(typed), ShapeFit.Default).Contains(Vector2.Zero));

        // Each entity holds ten references to the one before, so l9 stands for 10^9 copies of a
        // three-letter word, about three billion characters. The reader has to stop at a limit of
        // its own long before that.
        var laughs = new StringBuilder("<?xml version=\"1.0\"?><!DOCTYPE svg [<!ENTITY l0 \"lol\">");
        for (var i = 1; i < 10; i++)
        {
            laughs.Append(System.Globalization.CultureInfo.InvariantCulture, $"<!ENTITY l{i} \"{string.Concat(Enumerable.Repeat($"&l{i - 1};", 10))}\">");
        }

        // The reference sits in a description, which paints nothing, beside a rect that could be
        // drawn. The refusal therefore has to come from reading the document, not from its shapes.
        laughs.Append("]><svg xmlns=\"http://www.w3.org/2000/svg\"><desc>&l9;</desc><rect width=\"10\" height=\"10\"/></svg>");
        var e = Assert.Throws<CookieRefusedException>(() => SvgOutline.FromDocument("laughs", Encoding.UTF8.GetBytes(laughs.ToString()), ShapeFit.Default));
        Assert.Equal(CookieRefusal.Unreadable, e.Reason);
        // The start of the message is compared and no more, leaving the rest free to carry the
        // parser's own words.
        Assert.StartsWith("it is not a readable SVG file", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void What_is_left_out_is_said_once()
    {
        // One element is clipped and another masked, and both kinds share a single note.
        // Assert.Single fails on a second note and otherwise hands back the one to compare.
        SvgOutline.FromDocument("clipped", Document("<clipPath id=\"c\"><rect width=\"5\" height=\"5\"/></clipPath><mask id=\"m\"/><rect width=\"10\" height=\"10\" clip-path=\"url(#c)\"/><rect x=\"20\" width=\"10\" height=\"10\" mask=\"url(#m)\"/>"), ShapeFit.Default, out var notes);

        Assert.Equal("its clip paths and masks are left out: each clipped or masked element counts whole", Assert.Single(notes));
    }

    [Fact]
    public void A_drawing_of_fifty_thousand_small_triangles_is_finished_not_refused()
    {
        var body = new StringBuilder();
        for (var i = 0; i < 50_000; i++)
        {
            // Lays the triangles out in 200 rows of 250, each 0.8 wide and high inside its own
            // unit cell, so neighbours do not touch and cannot be merged into a few large
            // outlines.
            var (x, y) = (i % 250, i / 250);
            body.Append(System.Globalization.CultureInfo.InvariantCulture, $"<path d=\"M{x} {y} h0.8 l-0.4 0.8 z\"/>");
        }

        var shape = SvgOutline.FromDocument("triangles", Document(body.ToString()), ShapeFit.Default);

        var (min, max, area) = Measure(shape);
        // The field is 249.8 by 199.8 units, reaching about 160 from its middle, so the fit to 0.8
        // makes it about 1.25 wide. It runs well past the 100-unit view box; cropped to that
        // square it would be about 1.13 wide and fail.
        Assert.InRange(max.X - min.X, 1.2f, 1.6f);
        // Fifty thousand triangles of 0.32 make 16,000 square units, about 0.4 at this scale. The
        // floor of half that leaves room for coarse painting, since a cell is less than three
        // samples wide, but catches a drawing cut off early.
        Assert.True(area > 0.2f, $"{area}");
    }

    /// <summary>An L of two 100-long strokes 20 wide, turning right at (100, 0), joined as named.</summary>
    private static string Corner(string join) =>
        $"<polyline points=\"0,0 100,0 100,100\" fill=\"none\" stroke=\"black\" stroke-width=\"20\" stroke-linejoin=\"{join}\"/>";

    /// <summary>A stroke 4 wide folding back sharply at (100, 0), where a miter would reach about 20 ahead.</summary>
    private static string Sharp(float limit) =>
        $"<polyline points=\"0,0 100,0 0,20\" fill=\"none\" stroke=\"black\" stroke-width=\"4\" stroke-miterlimit=\"{limit}\"/>";

    /// <summary>A square 10 by 10 drawn in a 20 by 10 viewport at x 20, beside a plain one at the origin.</summary>
    private static string Nested(string aspect) =>
        $"<svg x=\"20\" width=\"20\" height=\"10\" viewBox=\"0 0 10 10\" {aspect}><rect width=\"10\" height=\"10\"/></svg><rect width=\"10\" height=\"10\"/>";

    /// <summary>
    /// The view box makes percentages easy to work out, 50% of the width being 50 units. The xlink
    /// prefix has to be declared here, or a body using xlink:href would not be well-formed XML.
    /// </summary>
    private static byte[] Document(string body) =>
        Encoding.UTF8.GetBytes($"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 100 100\">{body}</svg>");

    /// <summary>The painted bounds and area, in cookie units, sampled at every pixel of the cookie's painting.</summary>
    private static (Vector2 Min, Vector2 Max, float Area) Measure(CookieShape shape)
    {
        // Both edges are sampled, so there are 1025 points a side and over a million calls to
        // Contains for each shape measured.
        const int n = 1024;
        var pixel = 2f / n;
        var count = 0;
        // The limits start reversed, so the first point found sets both of them.
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        for (var row = 0; row <= n; row++)
        {
            for (var column = 0; column <= n; column++)
            {
                // Worked out from the indices instead of by repeated adding, so rounding does not
                // build up across a row.
                var p = new Vector2(-1f + (column * pixel), -1f + (row * pixel));
                if (shape.Contains(p))
                {
                    count++;
                    low = Vector2.Min(low, p);
                    high = Vector2.Max(high, p);
                }
            }
        }

        // With nothing painted the limits would still be reversed and the bounds meaningless, so
        // the test stops here first.
        Assert.True(count > 0, "nothing painted");
        // A sample stands for the pixel around it, so the bounds grow by half a pixel on each
        // side: three samples in a row span two pixels between their centres, but three in all.
        // The area counts one whole pixel for each sample, which keeps the two measures in step.
        return (low - new Vector2(pixel / 2), high + new Vector2(pixel / 2), count * pixel * pixel);
    }
}
