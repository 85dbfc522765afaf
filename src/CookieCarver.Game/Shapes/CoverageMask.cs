using System.Numerics;

namespace CookieCarver.Game.Shapes;

/// <summary>
/// A drawing painted onto a fine grid over the cookie, one byte a pixel, so "is this point inside?" is a
/// single look however many elements the drawing has. Fills keep their own rule; everything painted is
/// joined, as a drawing's layers are. Each row's spans are counted at their two ends and added up once at
/// the end, so a span costs the same however wide it is, and the whole work is bounded by the crossings of
/// edges with rows: a drawing that would need more than <see cref="MaxCrossings"/> is refused as too large
/// before it can stall the game.
/// </summary>
internal sealed class CoverageMask
{
    /// <summary>Pixels per cookie unit: the finest piece (120 across) is eight and a half pixels wide.</summary>
    public const float PixelsPerUnit = 512f;

    /// <summary>How many edge-and-row crossings a drawing may need in all.</summary>
    public const long MaxCrossings = 20_000_000;

    // The cookie's square and a little more: nothing beyond it is ever asked about.
    private const float Reach = 1.02f;

    private readonly int _width;
    private readonly int _height;
    private readonly float _left;
    private readonly float _top;
    private int[]? _ends;
    private byte[]? _mask;
    private long _crossings;

    // Scratch for one element at a time.
    private float[] _rowMin = new float[64];
    private float[] _rowMax = new float[64];
    private int[] _rowCount = new int[64];
    private int[] _rowNext = new int[64];
    private float[] _xs = new float[256];
    private sbyte[] _turns = new sbyte[256];

    /// <summary>A mask over <paramref name="min"/>…<paramref name="max"/> (cookie units), cut to the cookie's square.</summary>
    public CoverageMask(Vector2 min, Vector2 max)
    {
        // Pixel edges sit half a pixel off the cookie's grid lines, so the centres of a grid twice as coarse
        // (the thin check's) fall in the middle of pixels.
        var left = MathF.Max(min.X, -Reach);
        var right = MathF.Min(max.X, Reach);
        var bottom = MathF.Max(min.Y, -Reach);
        var top = MathF.Min(max.Y, Reach);
        _left = -1f + ((MathF.Floor(((left + 1f) * PixelsPerUnit) + 0.5f) - 1.5f) / PixelsPerUnit);
        _top = 1f - ((MathF.Floor(((1f - top) * PixelsPerUnit) + 0.5f) - 1.5f) / PixelsPerUnit);
        _width = right > left ? (int)MathF.Ceiling((right - _left) * PixelsPerUnit) + 1 : 0;
        _height = top > bottom ? (int)MathF.Ceiling((_top - bottom) * PixelsPerUnit) + 1 : 0;
        // The ends are large and live only until the mask is finished: borrowed, not left to the collector.
        _ends = System.Buffers.ArrayPool<int>.Shared.Rent(Math.Max(1, _height * (_width + 1)));
        Array.Clear(_ends, 0, _height * (_width + 1));
    }

    /// <summary>From cookie units to this mask's pixels, x to the right and y down the rows.</summary>
    public Matrix3x2 FromCookie => Matrix3x2.CreateTranslation(-_left, -_top) * Matrix3x2.CreateScale(PixelsPerUnit, -PixelsPerUnit);

    /// <summary>How many pixels are painted, once <see cref="Finish"/> has run.</summary>
    public int Painted { get; private set; }

    /// <summary>
    /// How many edge-and-row crossings painting a ring would take (at most), its points in pixels or scaled
    /// to them by <paramref name="scale"/>: found from the points alone, so a drawing too large to paint is
    /// refused before any of it is.
    /// </summary>
    public static long CrossingsOf(ReadOnlySpan<Vector2> ring, float scale = 1f)
    {
        long crossings = 0;
        for (var i = 0; i < ring.Length; i++)
        {
            var a = ring[i].Y;
            var b = ring[i + 1 < ring.Length ? i + 1 : 0].Y;
            if (float.IsFinite(a) && float.IsFinite(b))
            {
                crossings += (long)MathF.Ceiling(MathF.Abs(b - a) * scale) + 1;
            }
        }

        return crossings;
    }

    /// <summary>Refuses the drawing when its crossings, counted ahead, are more than the bound.</summary>
    public static void CheckCrossings(long crossings)
    {
        if (crossings > MaxCrossings)
        {
            throw TooLarge();
        }
    }

    /// <summary>Rings in pixels, filled by their rule.</summary>
    public void Fill(IReadOnlyList<Vector2[]> rings, FillRule rule)
    {
        var top = int.MaxValue;
        var bottom = int.MinValue;
        foreach (var ring in rings)
        {
            WidenRows(ring, ref top, ref bottom);
        }

        if (!OnMask(ref top, ref bottom))
        {
            return;
        }

        var rows = bottom - top;
        var counts = Grow(ref _rowCount, rows + 1);
        Array.Clear(counts, 0, rows + 1);
        var total = 0;
        foreach (var ring in rings)
        {
            for (var i = 0; i < ring.Length; i++)
            {
                var (from, to) = RowsOf(ring[i], ring[(i + 1) % ring.Length], top, bottom);
                for (var r = from; r < to; r++)
                {
                    counts[r - top + 1]++;
                }

                total += Math.Max(0, to - from);
            }
        }

        Spend(total);
        for (var r = 0; r < rows; r++)
        {
            counts[r + 1] += counts[r];
        }

        var xs = Grow(ref _xs, total);
        var turns = Grow(ref _turns, total);
        var next = Grow(ref _rowNext, rows);
        Array.Copy(counts, next, rows);

        foreach (var ring in rings)
        {
            for (var i = 0; i < ring.Length; i++)
            {
                var a = ring[i];
                var b = ring[(i + 1) % ring.Length];
                var (from, to) = RowsOf(a, b, top, bottom);
                var slope = (b.X - a.X) / (b.Y - a.Y);
                var turn = (sbyte)(b.Y > a.Y ? 1 : -1);
                for (var r = from; r < to; r++)
                {
                    var at = next[r - top]++;
                    xs[at] = a.X + ((r + 0.5f - a.Y) * slope);
                    turns[at] = turn;
                }
            }
        }

        var ends = _ends!;
        for (var r = 0; r < rows; r++)
        {
            var start = counts[r];
            var length = counts[r + 1] - start;
            if (length < 2)
            {
                continue;
            }

            Array.Sort(xs, turns, start, length);
            var row = (r + top) * (_width + 1);
            var winding = 0;
            var spanFrom = 0f;
            for (var k = start; k < start + length; k++)
            {
                var was = Inside(winding, rule);
                winding += turns[k];
                var now = Inside(winding, rule);
                if (!was && now)
                {
                    spanFrom = xs[k];
                }
                else if (was && !now)
                {
                    Span(ends, row, spanFrom, xs[k]);
                }
            }
        }
    }

    /// <summary>A convex polygon in pixels, either way round: the pieces a stroke is made of.</summary>
    public void FillConvex(ReadOnlySpan<Vector2> corners)
    {
        var top = int.MaxValue;
        var bottom = int.MinValue;
        WidenRows(corners, ref top, ref bottom);
        if (!OnMask(ref top, ref bottom))
        {
            return;
        }

        var rows = bottom - top;
        var low = Grow(ref _rowMin, rows);
        var high = Grow(ref _rowMax, rows);
        Array.Fill(low, float.MaxValue, 0, rows);
        Array.Fill(high, float.MinValue, 0, rows);
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[i + 1 < corners.Length ? i + 1 : 0];
            var (from, to) = RowsOf(a, b, top, bottom);
            if (to <= from)
            {
                continue;
            }

            var slope = (b.X - a.X) / (b.Y - a.Y);
            for (var r = from; r < to; r++)
            {
                var x = a.X + ((r + 0.5f - a.Y) * slope);
                low[r - top] = MathF.Min(low[r - top], x);
                high[r - top] = MathF.Max(high[r - top], x);
            }
        }

        Spend(2L * rows);
        var ends = _ends!;
        for (var r = 0; r < rows; r++)
        {
            if (high[r] > low[r])
            {
                Span(ends, (r + top) * (_width + 1), low[r], high[r]);
            }
        }
    }

    /// <summary>Adds the spans up into the mask; nothing more can be painted after.</summary>
    public void Finish()
    {
        var ends = _ends ?? throw new InvalidOperationException("The mask is finished already.");
        var mask = new byte[_width * _height];
        var painted = 0;
        for (var r = 0; r < _height; r++)
        {
            var row = r * (_width + 1);
            var count = 0;
            for (var c = 0; c < _width; c++)
            {
                count += ends[row + c];
                if (count > 0)
                {
                    mask[(r * _width) + c] = 1;
                    painted++;
                }
            }
        }

        _mask = mask;
        System.Buffers.ArrayPool<int>.Shared.Return(ends);
        _ends = null;
        Painted = painted;
    }

    /// <summary>Whether a point (cookie units) is painted.</summary>
    public bool Contains(Vector2 p)
    {
        var column = (int)MathF.Floor((p.X - _left) * PixelsPerUnit);
        var row = (int)MathF.Floor((_top - p.Y) * PixelsPerUnit);
        return (uint)column < (uint)_width && (uint)row < (uint)_height && _mask![(row * _width) + column] != 0;
    }

    private static bool Inside(int winding, FillRule rule) => rule == FillRule.EvenOdd ? (winding & 1) != 0 : winding != 0;

    private static T[] Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size)
        {
            array = new T[Math.Max(size, array.Length * 2)];
        }

        return array;
    }

    /// <summary>Widens <paramref name="top"/>…<paramref name="bottom"/> to the rows at or below each of the points.</summary>
    private static void WidenRows(ReadOnlySpan<Vector2> points, ref int top, ref int bottom)
    {
        foreach (var p in points)
        {
            var row = RowAtOrBelow(p.Y);
            top = Math.Min(top, row);
            bottom = Math.Max(bottom, row);
        }
    }

    /// <summary>Cuts <paramref name="top"/>…<paramref name="bottom"/> (the last row left out) to the mask's rows; false when none is left.</summary>
    private bool OnMask(ref int top, ref int bottom)
    {
        top = Math.Max(top, 0);
        bottom = Math.Min(bottom, _height);
        return bottom > top;
    }

    /// <summary>The first row whose centre lies at or below y (in pixels).</summary>
    private static int RowAtOrBelow(float y) =>
        y < -1e6f ? int.MinValue / 2 : y > 1e8f ? int.MaxValue / 2 : (int)MathF.Ceiling(y - 0.5f);

    /// <summary>The rows whose centres an edge crosses, cut to <paramref name="top"/>…<paramref name="bottom"/>.</summary>
    private static (int From, int To) RowsOf(Vector2 a, Vector2 b, int top, int bottom)
    {
        if (a.Y == b.Y)
        {
            return (0, 0);
        }

        var from = Math.Max(RowAtOrBelow(MathF.Min(a.Y, b.Y)), top);
        var to = Math.Min(RowAtOrBelow(MathF.Max(a.Y, b.Y)), bottom);
        return (from, to);
    }

    /// <summary>Paints the pixels of a row whose centres lie from <paramref name="from"/> up to <paramref name="to"/>.</summary>
    private void Span(int[] ends, int row, float from, float to)
    {
        var first = (int)Math.Clamp(MathF.Ceiling(from - 0.5f), 0f, _width);
        var last = (int)Math.Clamp(MathF.Ceiling(to - 0.5f), 0f, _width);
        if (last > first)
        {
            ends[row + first]++;
            ends[row + last]--;
        }
    }

    private void Spend(long crossings)
    {
        _crossings += crossings;
        if (_crossings > MaxCrossings)
        {
            throw TooLarge();
        }
    }

    private static CookieRefusedException TooLarge() =>
        new(CookieRefusal.TooLarge, "the drawing is too large to carve: its shapes cross each other so many times that it cannot be cut into pieces in good time");
}
