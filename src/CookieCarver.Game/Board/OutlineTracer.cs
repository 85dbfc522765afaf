using System.Globalization;
using System.Numerics;
using System.Text;
using CookieCarver.Engine.Geometry;
using CookieCarver.Game.Shapes;

namespace CookieCarver.Game.Board;

/// <summary>
/// The drawing's outline, traced from its grid: the boundary between set and unset cells as closed rings
/// through the middles of the cells' shared sides (so every cell's middle stays on its own side), with the
/// straight runs and the small steps of the grid thinned out. Filled by the even-odd rule the rings hold
/// exactly the set cells' middles; holes come out as rings of their own.
/// </summary>
public static class OutlineTracer
{
    /// <summary>How far (in cells) thinning may move the outline: less than a cell's middle lies from its sides' joins.</summary>
    public const float Tolerance = 0.3f;

    /// <summary>SVG units per cookie unit in a saved drawing: the shape area is 800 across.</summary>
    public const float SvgScale = 500f;

    /// <summary>The rings in cookie units (y up).</summary>
    public static List<Vector2[]> Trace(CoverageGrid grid)
    {
        const int n = CoverageGrid.Size;
        const int stride = n + 1;

        // Each side between a set cell and an unset one, walked clockwise on screen round the set cells.
        // A lattice corner has at most two sides leaving it (where two cells touch only at the corner).
        var first = new int[stride * stride];
        var second = new int[stride * stride];
        Array.Fill(first, -1);
        Array.Fill(second, -1);
        var sides = 0;
        void Add(int fromX, int fromY, int toX, int toY)
        {
            var from = (fromY * stride) + fromX;
            var to = (toY * stride) + toX;
            if (first[from] < 0)
            {
                first[from] = to;
            }
            else
            {
                second[from] = to;
            }

            sides++;
        }

        for (var row = 0; row < n; row++)
        {
            for (var column = 0; column < n; column++)
            {
                if (!grid[column, row])
                {
                    continue;
                }

                if (!grid[column, row - 1])
                {
                    Add(column, row, column + 1, row);
                }

                if (!grid[column + 1, row])
                {
                    Add(column + 1, row, column + 1, row + 1);
                }

                if (!grid[column, row + 1])
                {
                    Add(column + 1, row + 1, column, row + 1);
                }

                if (!grid[column - 1, row])
                {
                    Add(column, row + 1, column, row);
                }
            }
        }

        var rings = new List<Vector2[]>();
        var ring = new List<Vector2>();
        for (var start = 0; start < first.Length && sides > 0; start++)
        {
            while (first[start] >= 0)
            {
                ring.Clear();
                var at = start;
                var previous = -1;
                do
                {
                    var next = TakeSide(first, second, at, previous, stride);
                    sides--;
                    ring.Add(new Vector2(((at % stride) + (next % stride)) * 0.5f, ((at / stride) + (next / stride)) * 0.5f));
                    previous = at;
                    at = next;
                }
                while (at != start);

                var thinned = Thin(ring);
                if (thinned.Length >= 3)
                {
                    for (var i = 0; i < thinned.Length; i++)
                    {
                        thinned[i] = new Vector2((thinned[i].X * CoverageGrid.Cell) - CoverageGrid.Extent, CoverageGrid.Extent - (thinned[i].Y * CoverageGrid.Cell));
                    }

                    rings.Add(thinned);
                }
            }
        }

        return rings;
    }

    /// <summary>The rings as the path data of one SVG document (y down, as SVG counts it), filled even-odd.</summary>
    public static string ToSvg(IReadOnlyList<Vector2[]> rings)
    {
        var text = new StringBuilder(64 + (rings.Sum(r => r.Length) * 16));
        var extent = CoverageGrid.Extent * SvgScale;
        text.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"{-extent} {-extent} {2 * extent} {2 * extent}\">\n");
        text.Append("  <path fill-rule=\"evenodd\" d=\"");
        foreach (var ring in rings)
        {
            for (var i = 0; i < ring.Length; i++)
            {
                var p = ToSvgPoint(ring[i]);
                text.Append(i == 0 ? 'M' : 'L');
                text.Append(p.X.ToString("0.##", CultureInfo.InvariantCulture));
                text.Append(' ');
                text.Append(p.Y.ToString("0.##", CultureInfo.InvariantCulture));
            }

            text.Append('Z');
        }

        text.Append("\"/>\n</svg>\n");
        return text.ToString();
    }

    /// <summary>
    /// The drawing as a save would put it on the cookie: traced, written and read back as a file is, so
    /// centred on its bounds and sized to the shape area. None for an empty grid.
    /// </summary>
    public static CookieShape? Fitted(CoverageGrid grid)
    {
        var rings = Trace(grid);
        return rings.Count == 0 ? null : SvgOutline.FromDocument("drawing", Encoding.UTF8.GetBytes(ToSvg(rings)), ShapeFit.Default);
    }

    /// <summary>A cookie point as a saved drawing writes it: SVG units, y down, to a hundredth.</summary>
    public static Vector2 ToSvgPoint(Vector2 point) =>
        new(MathF.Round(point.X * SvgScale, 2) + 0f, MathF.Round(-point.Y * SvgScale, 2) + 0f);

    /// <summary>
    /// The side leaving a corner: the only one, or at a corner where two cells touch diagonally, the one
    /// that turns right (clockwise), so the two cells' rings stay apart.
    /// </summary>
    private static int TakeSide(int[] first, int[] second, int at, int previous, int stride)
    {
        var next = first[at];
        if (second[at] >= 0 && previous >= 0)
        {
            var inX = (at % stride) - (previous % stride);
            var inY = (at / stride) - (previous / stride);
            var outX = (second[at] % stride) - (at % stride);
            var outY = (second[at] / stride) - (at / stride);

            // On screen (y down) a right turn has a positive cross product.
            if ((inX * outY) - (inY * outX) > 0)
            {
                next = second[at];
                second[at] = -1;
                return next;
            }
        }

        first[at] = second[at];
        second[at] = -1;
        return next;
    }

    /// <summary>The ring with its straight runs and the grid's small steps dropped (Douglas and Peucker's thinning, ring-wise).</summary>
    private static Vector2[] Thin(List<Vector2> ring)
    {
        if (ring.Count < 4)
        {
            return ring.ToArray();
        }

        // Split at the point farthest from the first, then thin each half as an open line.
        var far = 0;
        var best = -1f;
        for (var i = 1; i < ring.Count; i++)
        {
            var d = Vector2.DistanceSquared(ring[0], ring[i]);
            if (d > best)
            {
                best = d;
                far = i;
            }
        }

        var closed = new List<Vector2>(ring) { ring[0] };
        var keepClosed = new bool[closed.Count];
        keepClosed[0] = keepClosed[far] = keepClosed[^1] = true;
        Mark(closed, 0, far, keepClosed);
        Mark(closed, far, closed.Count - 1, keepClosed);
        var kept = new List<Vector2>();
        for (var i = 0; i < ring.Count; i++)
        {
            if (keepClosed[i])
            {
                kept.Add(ring[i]);
            }
        }

        return kept.ToArray();
    }

    private static void Mark(List<Vector2> points, int from, int to, bool[] keep)
    {
        var stack = new Stack<(int From, int To)>();
        stack.Push((from, to));
        while (stack.Count > 0)
        {
            var (a, b) = stack.Pop();
            if (b - a < 2)
            {
                continue;
            }

            var worst = -1;
            var worstDistance = Tolerance;
            for (var i = a + 1; i < b; i++)
            {
                var d = Vector2.Distance(points[i], Segment.ClosestPoint(points[i], points[a], points[b]));
                if (d > worstDistance)
                {
                    worst = i;
                    worstDistance = d;
                }
            }

            if (worst >= 0)
            {
                keep[worst] = true;
                stack.Push((a, worst));
                stack.Push((worst, b));
            }
        }
    }
}
