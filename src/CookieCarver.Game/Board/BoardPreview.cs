using System.Numerics;
using System.Text;
using CookieCarver.Game.Content;
using CookieCarver.Game.Shapes;

namespace CookieCarver.Game.Board;

/// <summary>
/// What a drawing makes, worked out exactly as a file in cookies/ is read: the drawing traced and written as
/// the SVG outline a save would write, read back through <see cref="CookieFile"/> (so the same fitting, the
/// same refusals), cracked at the fineness it would be played at, and painted as the cookie seen from
/// above. Where a drawing is too thin (thickened to be carved, or refused), the board's cells that are too
/// thin come with it.
/// Pure work on its own copy of the grid, so it runs off the main thread.
/// </summary>
public static class BoardPreview
{
    /// <summary>The painted cookie's side in pixels.</summary>
    public const int PictureSize = 240;

    public static readonly uint Clear = 0;

    /// <summary>The pieces of the shape, a little lighter than on the plate so they stand out at the preview's size.</summary>
    public static readonly uint ShapeColour = Pack(Engine.Rendering.Color.FromHex("#fbe3b0"));

    /// <summary>The cracks between the pieces, softer than the plate's so they do not swallow small pieces.</summary>
    public static readonly uint CrackColour = Pack(Engine.Rendering.Color.FromHex("#a06d3e"));

    /// <summary>What is too thin to carve, on the canvas and in the preview.</summary>
    public static readonly uint ThinColour = Pack(new Engine.Rendering.Color(235, 64, 72, 255));

    // How much of each piece's top is painted, the rest left to the crack around it.
    private const float TopShare = 0.84f;

    /// <summary>Works out the preview of <paramref name="grid"/>, saved under <paramref name="fileName"/> (which picks the crack pattern).</summary>
    public static BoardVerdict Build(CoverageGrid grid, string fileName)
    {
        var rings = OutlineTracer.Trace(grid);
        if (rings.Count == 0)
        {
            return new BoardVerdict(null, CookieRefusal.Empty, "the board is empty: draw the shape to keep", null, 0f, null, 0, grid.Version);
        }

        var svg = OutlineTracer.ToSvg(rings);
        var bytes = Encoding.UTF8.GetBytes(svg);
        try
        {
            var cookie = CookieFile.FromBytes(fileName, bytes);
            var cells = cookie.ChosenCells;
            var tops = CookieFactory.Tops(cookie.Shape, cells, CookieFactory.StableSeed(cookie.Name));
            if (!cookie.Thickened)
            {
                return new BoardVerdict(cookie, null, null, Paint(tops, null), 0f, null, cells, grid.Version) { Svg = svg };
            }

            // Thickened to be carved: playable, and the board still shows which of its cells were too thin.
            var fitted = FitOf(rings);
            var drawn = ShapeDetail.Of(Placed(grid, fitted));
            var thinDrawn = drawn.ThinCells(CrackingLimits.MaxCells, out var thinShare);
            var note = cookie.Notes.FirstOrDefault(n => n.Contains("thickened", StringComparison.Ordinal));
            return new BoardVerdict(cookie, null, note, Paint(tops, null), thinShare, ThinOnBoard(grid, thinDrawn, fitted), cells, grid.Version) { Svg = svg };
        }
        catch (CookieRefusedException refused)
        {
            if (refused.Reason != CookieRefusal.TooThin)
            {
                return new BoardVerdict(null, refused.Reason, refused.Message, null, 0f, null, 0, grid.Version) { Svg = svg };
            }

            // The shape as it would be fitted, its thin parts at the finest cracking, and those parts on the board.
            var fit = FitOf(rings);
            var shape = Placed(grid, fit);
            var detail = ShapeDetail.Of(shape);
            var thin = detail.ThinCells(CrackingLimits.MaxCells, out var share);
            var tops = CookieFactory.Tops(shape, CrackingLimits.MaxCells, CookieFactory.StableSeed(fileName));
            return new BoardVerdict(null, CookieRefusal.TooThin, refused.Message, Paint(tops, p => ShapeDetail.At(thin, p)), share, ThinOnBoard(grid, thin, fit), CrackingLimits.MaxCells, grid.Version) { Svg = svg };
        }
    }

    /// <summary>The map from the board's cookie units to where the saved file puts the drawing on the cookie.</summary>
    public static Matrix3x2 FitOf(IReadOnlyList<Vector2[]> rings)
    {
        // Measured as the saved file's points are, rounded as it writes them.
        var written = rings.Select(ring => Array.ConvertAll(ring, OutlineTracer.ToSvgPoint)).ToList();
        var toSvg = Matrix3x2.CreateScale(OutlineTracer.SvgScale, -OutlineTracer.SvgScale);
        return toSvg * ShapeFit.Default.From(FitBounds.Of(written));
    }

    /// <summary>
    /// The drawing where its file puts it on the cookie, answered from the board's own cells: the shape reading
    /// the file back gives but for the cells' corners, which the traced outline cuts across, at a lookup a point
    /// instead of a search of the outline. Only the marks of thin parts come from it; the verdict is the file's.
    /// </summary>
    private static CookieShape Placed(CoverageGrid grid, Matrix3x2 fit)
    {
        Matrix3x2.Invert(fit, out var back);
        return new CookieShape("drawing", p =>
        {
            var cell = CoverageGrid.CellAt(Vector2.Transform(p, back));
            return cell.X >= 0f && cell.Y >= 0f && grid[(int)cell.X, (int)cell.Y];
        });
    }

    /// <summary>The board's set cells that land on thin parts once fitted.</summary>
    private static bool[] ThinOnBoard(CoverageGrid grid, bool[] thin, Matrix3x2 fit)
    {
        var marks = new bool[CoverageGrid.Size * CoverageGrid.Size];
        for (var row = 0; row < CoverageGrid.Size; row++)
        {
            for (var column = 0; column < CoverageGrid.Size; column++)
            {
                if (grid[column, row] && ShapeDetail.At(thin, Vector2.Transform(CoverageGrid.CentreOf(column, row), fit)))
                {
                    marks[(row * CoverageGrid.Size) + column] = true;
                }
            }
        }

        return marks;
    }

    /// <summary>
    /// The cookie seen from above, one RGBA word a pixel (red in the low byte), row 0 at the top: dark cracks
    /// between the pieces' tops, the shape's pieces light, the dough's darker, thin pieces red.
    /// </summary>
    private static uint[] Paint(List<(Vector2[] Top, bool Inner)> tops, Func<Vector2, bool>? thin)
    {
        const int n = PictureSize;
        var pixels = new uint[n * n];
        var crack = CrackColour;
        var rim = Pack(PieceStyle.DoughRim);
        for (var row = 0; row < n; row++)
        {
            for (var column = 0; column < n; column++)
            {
                var p = ToCookie(column + 0.5f, row + 0.5f);
                var d = p.LengthSquared();
                pixels[(row * n) + column] = d > 1f ? Clear : d > 0.94f ? rim : crack;
            }
        }

        var shape = ShapeColour;
        var dough = Pack(PieceStyle.Dough);
        var warn = ThinColour;
        Span<Vector2> corners = stackalloc Vector2[64];
        foreach (var (top, inner) in tops)
        {
            var count = Math.Min(top.Length, corners.Length);
            var centre = Vector2.Zero;
            for (var i = 0; i < count; i++)
            {
                centre += top[i];
            }

            centre /= count;

            // Each top drawn a little smaller, so the cracks read at the preview's size.
            var middle = new Vector2((centre.X + 1f) * 0.5f * n, (1f - centre.Y) * 0.5f * n);
            for (var i = 0; i < count; i++)
            {
                var corner = new Vector2((top[i].X + 1f) * 0.5f * n, (1f - top[i].Y) * 0.5f * n);
                corners[i] = middle + ((corner - middle) * TopShare);
            }

            var colour = !inner ? dough : thin is not null && thin(centre) ? warn : shape;
            FillConvex(pixels, corners[..count], colour);
        }

        return pixels;
    }

    private static Vector2 ToCookie(float x, float y) => new((x * 2f / PictureSize) - 1f, 1f - (y * 2f / PictureSize));

    private static void FillConvex(uint[] pixels, ReadOnlySpan<Vector2> corners, uint colour)
    {
        var minY = float.MaxValue;
        var maxY = float.MinValue;
        foreach (var c in corners)
        {
            minY = MathF.Min(minY, c.Y);
            maxY = MathF.Max(maxY, c.Y);
        }

        var first = Math.Max(0, (int)MathF.Ceiling(minY - 0.5f));
        var last = Math.Min(PictureSize - 1, (int)MathF.Floor(maxY - 0.5f));
        for (var row = first; row <= last; row++)
        {
            var y = row + 0.5f;
            var left = float.MaxValue;
            var right = float.MinValue;
            for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
            {
                var a = corners[i];
                var b = corners[j];
                if ((a.Y > y) != (b.Y > y))
                {
                    var x = a.X + ((y - a.Y) * (b.X - a.X) / (b.Y - a.Y));
                    left = MathF.Min(left, x);
                    right = MathF.Max(right, x);
                }
            }

            var from = Math.Max(0, (int)MathF.Ceiling(left - 0.5f));
            var to = Math.Min(PictureSize - 1, (int)MathF.Floor(right - 0.5f));
            for (var column = from; column <= to; column++)
            {
                pixels[(row * PictureSize) + column] = colour;
            }
        }
    }

    public static uint Pack(Engine.Rendering.Color colour) =>
        colour.R | ((uint)colour.G << 8) | ((uint)colour.B << 16) | ((uint)colour.A << 24);
}

/// <summary>
/// What the board says of a drawing: the cookie it makes, or why it cannot be one (with the board's cells
/// that are too thin when that is why), and the cookie painted from above.
/// </summary>
/// <param name="Version">The grid's version the verdict was worked out for.</param>
public sealed record BoardVerdict(CookieFile? Cookie, CookieRefusal? Refusal, string? Message, uint[]? Picture, float ThinShare, bool[]? ThinCells, int Cells, int Version)
{
    /// <summary>The SVG a save would write; none for an empty board.</summary>
    public string? Svg { get; init; }

    public bool CanPlay => Cookie is not null;
}
