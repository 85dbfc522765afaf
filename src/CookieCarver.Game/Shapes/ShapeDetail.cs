using System.Numerics;

namespace CookieCarver.Game.Shapes;

/// <summary>
/// How finely a shape must be cracked to be carved: the shape is drawn on a grid over the cookie, and at
/// a given fineness every part of it narrower than two pieces (what a disc two pieces wide cannot reach
/// when rolled around inside it) is measured. A shape with much of itself that thin could not be carved:
/// its thin strokes would hold a piece here and there, or none.
/// </summary>
public sealed class ShapeDetail
{
    /// <summary>The grid's side, over the cookie's square from −1 to 1.</summary>
    public const int GridSize = 512;

    /// <summary>
    /// The share of a shape that may be narrower than two pieces: sharp corners and tips always are, a
    /// little; a drawing made of strokes is mostly.
    /// </summary>
    public const float ThinShareAllowed = 0.2f;

    internal const float Far = 1e20f;

    private readonly bool[] _inside;
    private readonly float[] _toOutside;

    // The distances of one look at thinness, kept between looks: a search for the coarsest fineness looks
    // several times, and every look overwrites all of it.
    private float[]? _toCore;

    private ShapeDetail(bool[] inside, int count)
    {
        _inside = inside;
        Count = count;
        _toOutside = new float[inside.Length];
        for (var i = 0; i < inside.Length; i++)
        {
            _toOutside[i] = inside[i] ? Far : 0f;
        }

        DistanceTransform(_toOutside);
    }

    /// <summary>Grid cells inside the shape.</summary>
    public int Count { get; }

    /// <summary>The share of the cookie's square the shape covers.</summary>
    public float Coverage => (float)Count / _inside.Length;

    public static ShapeDetail Of(CookieShape shape)
    {
        var inside = new bool[GridSize * GridSize];
        var count = 0;
        for (var row = 0; row < GridSize; row++)
        {
            var y = 1f - ((row + 0.5f) * 2f / GridSize);
            for (var column = 0; column < GridSize; column++)
            {
                var x = ((column + 0.5f) * 2f / GridSize) - 1f;
                if (shape.Contains(new Vector2(x, y)))
                {
                    inside[(row * GridSize) + column] = true;
                    count++;
                }
            }
        }

        return new ShapeDetail(inside, count);
    }

    /// <summary>
    /// The shape looked at more closely: a cell is inside when any of <paramref name="looks"/> × <paramref name="looks"/>
    /// points spread over it is, so lines finer than a cell still show.
    /// </summary>
    public static ShapeDetail OfAny(CookieShape shape, int looks)
    {
        var inside = new bool[GridSize * GridSize];
        var count = 0;
        var cell = 2f / GridSize;
        for (var row = 0; row < GridSize; row++)
        {
            for (var column = 0; column < GridSize; column++)
            {
                var corner = new Vector2((column * cell) - 1f, 1f - (row * cell));
                for (var k = 0; k < looks * looks && !inside[(row * GridSize) + column]; k++)
                {
                    var p = corner + new Vector2(((k % looks) + 0.5f) * cell / looks, -((k / looks) + 0.5f) * cell / looks);
                    if (shape.Contains(p))
                    {
                        inside[(row * GridSize) + column] = true;
                        count++;
                    }
                }
            }
        }

        return new ShapeDetail(inside, count);
    }

    /// <summary>
    /// The shape made just thick enough to carve at <paramref name="cells"/> pieces across: every cell within
    /// the least distance of it that does so is added, found by halving the distance's range. None when even
    /// a thickening of two pieces does not.
    /// </summary>
    /// <returns>The thickened shape's detail, the cells it covers, and how far it grew, in cookie units.</returns>
    public (ShapeDetail Detail, bool[] Inside, float Grown)? Thickened(int cells)
    {
        if (Count == 0)
        {
            return null;
        }

        var toShape = new float[_inside.Length];
        for (var i = 0; i < toShape.Length; i++)
        {
            toShape[i] = _inside[i] ? 0f : Far;
        }

        DistanceTransform(toShape);

        // In quarters of a cell, up to two pieces.
        var low = 0;
        var high = (int)MathF.Ceiling(8f * GridSize / cells);
        (ShapeDetail, bool[])? found = null;
        var grown = Grow(toShape, high / 4f);
        if (!grown.Detail.IsCarvableAt(cells))
        {
            return null;
        }

        found = (grown.Detail, grown.Inside);
        while (high - low > 1)
        {
            var middle = (low + high) / 2;
            var trial = Grow(toShape, middle / 4f);
            if (trial.Detail.IsCarvableAt(cells))
            {
                high = middle;
                found = (trial.Detail, trial.Inside);
            }
            else
            {
                low = middle;
            }
        }

        return (found.Value.Item1, found.Value.Item2, high / 4f * 2f / GridSize);
    }

    /// <summary>Whether the cell under a point (cookie units) is set in a grid like this one's.</summary>
    public static bool At(bool[] inside, Vector2 p)
    {
        var column = (int)MathF.Floor((p.X + 1f) * GridSize / 2f);
        var row = (int)MathF.Floor((1f - p.Y) * GridSize / 2f);
        return (uint)column < GridSize && (uint)row < GridSize && inside[(row * GridSize) + column];
    }

    private static (ShapeDetail Detail, bool[] Inside) Grow(float[] toShape, float radius)
    {
        var squared = radius * radius;
        var inside = new bool[toShape.Length];
        var count = 0;
        for (var i = 0; i < inside.Length; i++)
        {
            if (toShape[i] <= squared)
            {
                inside[i] = true;
                count++;
            }
        }

        return (new ShapeDetail(inside, count), inside);
    }

    /// <summary>What is too thin at <paramref name="cells"/> pieces across: its share of the shape and where most of it lies.</summary>
    public (float Share, Vector2 Around) ThinAt(int cells)
    {
        if (Count == 0)
        {
            return (1f, Vector2.Zero);
        }

        // One piece in grid cells: a disc of this radius is two pieces across.
        var radius = (float)GridSize / cells;
        var squared = radius * radius;
        var toCore = _toCore ??= new float[_inside.Length];
        for (var i = 0; i < toCore.Length; i++)
        {
            toCore[i] = _toOutside[i] > squared ? 0f : Far;
        }

        DistanceTransform(toCore);
        var thin = 0;
        var sum = Vector2.Zero;
        for (var i = 0; i < toCore.Length; i++)
        {
            if (_inside[i] && toCore[i] > squared)
            {
                thin++;
                sum += new Vector2(i % GridSize, i / GridSize);
            }
        }

        if (thin == 0)
        {
            return (0f, Vector2.Zero);
        }

        var mean = sum / thin;
        // Rounded to what a message shows, and never "-0".
        var around = new Vector2(
            MathF.Round(((mean.X + 0.5f) * 2f / GridSize) - 1f, 2) + 0f,
            MathF.Round(1f - ((mean.Y + 0.5f) * 2f / GridSize), 2) + 0f);
        return ((float)thin / Count, around);
    }

    /// <summary>
    /// The grid cells (row 0 at the top, over the cookie's square from −1 to 1) of the shape that are narrower
    /// than two pieces at <paramref name="cells"/> pieces across: where a drawing needs bolder strokes.
    /// </summary>
    public bool[] ThinCells(int cells, out float share)
    {
        var thin = new bool[_inside.Length];
        share = 1f;
        if (Count == 0)
        {
            return thin;
        }

        share = ThinAt(cells).Share;
        var squared = ((float)GridSize / cells) * ((float)GridSize / cells);
        for (var i = 0; i < thin.Length; i++)
        {
            thin[i] = _inside[i] && _toCore![i] > squared;
        }

        return thin;
    }

    /// <summary>True when no more than the allowed share is narrower than two pieces at this fineness.</summary>
    public bool IsCarvableAt(int cells) => Count > 0 && ThinAt(cells).Share <= ThinShareAllowed;

    /// <summary>The coarsest fineness, from <paramref name="coarsest"/> to <paramref name="finest"/>, at which the shape can be carved; none when not even the finest will do.</summary>
    public int? CoarsestCarvable(int coarsest, int finest)
    {
        if (!IsCarvableAt(finest))
        {
            return null;
        }

        // Finer cracking only ever makes the thin part smaller.
        var low = coarsest;
        var high = finest;
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (IsCarvableAt(middle))
            {
                high = middle;
            }
            else
            {
                low = middle + 1;
            }
        }

        return low;
    }

    /// <summary>
    /// Squared distances to the nearest zero, in place, over a grid of zeros and <see cref="Far"/>
    /// (Felzenszwalb and Huttenlocher's exact transform: columns, then rows).
    /// </summary>
    internal static void DistanceTransform(float[] grid)
    {
        var n = GridSize;
        ColumnDistances(grid);

        var line = new float[n];
        var result = new float[n];
        var hull = new int[n];
        var bounds = new float[n + 1];
        for (var row = 0; row < n; row++)
        {
            Array.Copy(grid, row * n, line, 0, n);
            Transform1D(line, result, hull, bounds);
            Array.Copy(result, 0, grid, row * n, n);
        }
    }

    /// <summary>
    /// The column pass of the transform: on zeros and <see cref="Far"/> alone it is each cell's squared
    /// distance to the nearest zero above or below, found by a sweep down and one up the rows (row by
    /// row, which the memory likes better than column by column), the very numbers the parabolas give.
    /// </summary>
    private static void ColumnDistances(float[] grid)
    {
        var n = GridSize;
        var nearest = new int[n];
        Array.Fill(nearest, -1);
        for (var row = 0; row < n; row++)
        {
            var cells = grid.AsSpan(row * n, n);
            for (var column = 0; column < n; column++)
            {
                if (cells[column] < Far)
                {
                    nearest[column] = row;
                }
            }

            for (var column = 0; column < n; column++)
            {
                if (nearest[column] >= 0)
                {
                    var d = row - nearest[column];
                    cells[column] = d * d;
                }
            }
        }

        Array.Fill(nearest, -1);
        for (var row = n - 1; row >= 0; row--)
        {
            var cells = grid.AsSpan(row * n, n);
            for (var column = 0; column < n; column++)
            {
                if (cells[column] == 0f)
                {
                    nearest[column] = row;
                }
                else if (nearest[column] >= 0)
                {
                    var d = nearest[column] - row;
                    cells[column] = MathF.Min(cells[column], d * d);
                }
            }
        }
    }

    /// <summary>Where the parabolas rooted at q and p cross.</summary>
    private static float Meet(float[] f, int q, int p) => ((f[q] + (q * q)) - (f[p] + (p * p))) / (2f * (q - p));

    private static void Transform1D(float[] f, float[] d, int[] v, float[] z)
    {
        var n = f.Length;
        var k = 0;
        var first = -1;
        for (var q = 0; q < n; q++)
        {
            if (f[q] < Far)
            {
                first = q;
                break;
            }
        }

        if (first < 0)
        {
            Array.Fill(d, Far);
            return;
        }

        v[0] = first;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (var q = first + 1; q < n; q++)
        {
            if (f[q] >= Far)
            {
                continue;
            }

            // The first bound is minus infinity, so the hull never empties.
            var s = Meet(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Meet(f, q, v[k]);
            }

            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }

        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
            {
                k++;
            }

            var dq = q - v[k];
            d[q] = (dq * dq) + f[v[k]];
        }
    }
}
