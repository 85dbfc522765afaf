using System.Numerics;
using CookieCarver.Engine.Geometry;

namespace CookieCarver.Game.Board;

/// <summary>
/// The drawing as a square grid of cells over the shape area, each either dough to keep or not: strokes
/// stamp round-tipped bands of cells, closed strokes fill the polygon they enclose, and the eraser clears
/// cells the same ways. Positions are in cookie units (the cookie a disc of radius 1, y up); only cells
/// within the shape area's circle can be set. Every change moves <see cref="Version"/> on.
/// </summary>
public sealed class CoverageGrid
{
    /// <summary>Cells across the shape area.</summary>
    public const int Size = 256;

    /// <summary>How far the grid reaches from the cookie's middle: the area the game keeps shapes within.</summary>
    public const float Extent = Shapes.ShapeFit.DefaultRadius;

    /// <summary>One cell's side in cookie units.</summary>
    public const float Cell = 2f * Extent / Size;

    private readonly byte[] _cells = new byte[Size * Size];

    // The cells inside the shape area's circle, row by row: the first and one past the last column.
    private static readonly (int From, int To)[] Inside = InsideColumns();

    /// <summary>Grows by one with every change.</summary>
    public int Version { get; private set; }

    /// <summary>Cells set.</summary>
    public int Count { get; private set; }

    public bool IsEmpty => Count == 0;

    /// <summary>Whether the cell at <paramref name="column"/>, <paramref name="row"/> (row 0 at the top) is set.</summary>
    public bool this[int column, int row] => (uint)column < Size && (uint)row < Size && _cells[(row * Size) + column] != 0;

    /// <summary>The cell's middle in cookie units.</summary>
    public static Vector2 CentreOf(int column, int row) =>
        new(((column + 0.5f) * Cell) - Extent, Extent - ((row + 0.5f) * Cell));

    /// <summary>The cell a cookie point falls in, as fractional column and row.</summary>
    public static Vector2 CellAt(Vector2 point) => new((point.X + Extent) / Cell, (Extent - point.Y) / Cell);

    /// <summary>Whether a cookie point is inside the shape area, where drawing counts.</summary>
    public static bool InArea(Vector2 point) => point.LengthSquared() <= Extent * Extent;

    /// <summary>Sets (or with <paramref name="on"/> false clears) every cell within <paramref name="radius"/> of the segment.</summary>
    public void Stamp(Vector2 from, Vector2 to, float radius, bool on)
    {
        var a = CellAt(from);
        var b = CellAt(to);
        var r = MathF.Max(radius / Cell, 0.5f);
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - r));
        var maxY = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r));
        var along = b - a;
        var squared = r * r;
        var value = on ? (byte)1 : (byte)0;
        for (var row = minY; row <= maxY; row++)
        {
            var (inFrom, inTo) = Inside[row];
            var y = row + 0.5f;

            // Where this row crosses the band: solved per row, so a long stroke costs its area, not its box.
            var (left, right) = RowSpan(a, along, r, y);
            var from0 = Math.Max(inFrom, (int)MathF.Ceiling(left - 0.5f));
            var to0 = Math.Min(inTo - 1, (int)MathF.Floor(right - 0.5f));
            for (var column = from0; column <= to0; column++)
            {
                var p = new Vector2(column + 0.5f, y);
                if (Vector2.DistanceSquared(p, Segment.ClosestPoint(p, a, b)) <= squared)
                {
                    Set(column, row, value);
                }
            }
        }
    }

    /// <summary>Sets (or clears) every cell whose middle the closed polygon holds, by the even-odd rule.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> corners, bool on)
    {
        if (corners.Length < 3)
        {
            return;
        }

        Span<Vector2> cells = corners.Length <= 1024 ? stackalloc Vector2[corners.Length] : new Vector2[corners.Length];
        var minY = float.MaxValue;
        var maxY = float.MinValue;
        for (var i = 0; i < corners.Length; i++)
        {
            cells[i] = CellAt(corners[i]);
            minY = MathF.Min(minY, cells[i].Y);
            maxY = MathF.Max(maxY, cells[i].Y);
        }

        var value = on ? (byte)1 : (byte)0;
        var crossings = new List<float>();
        var firstRow = Math.Max(0, (int)MathF.Floor(minY));
        var lastRow = Math.Min(Size - 1, (int)MathF.Ceiling(maxY));
        for (var row = firstRow; row <= lastRow; row++)
        {
            var y = row + 0.5f;
            crossings.Clear();
            for (int i = 0, j = cells.Length - 1; i < cells.Length; j = i++)
            {
                var p = cells[i];
                var q = cells[j];
                if ((p.Y > y) != (q.Y > y))
                {
                    crossings.Add(p.X + ((y - p.Y) * (q.X - p.X) / (q.Y - p.Y)));
                }
            }

            crossings.Sort();
            var (inFrom, inTo) = Inside[row];
            for (var k = 0; k + 1 < crossings.Count; k += 2)
            {
                var from = Math.Max(inFrom, (int)MathF.Ceiling(crossings[k] - 0.5f));
                var to = Math.Min(inTo - 1, (int)MathF.Floor(crossings[k + 1] - 0.5f));
                for (var column = from; column <= to; column++)
                {
                    Set(column, row, value);
                }
            }
        }
    }

    /// <summary>Clears every cell.</summary>
    public void Clear()
    {
        if (Count == 0)
        {
            return;
        }

        Array.Clear(_cells);
        Count = 0;
        MarkAll();
    }

    /// <summary>The cells, for undo: one byte a cell.</summary>
    public byte[] Snapshot() => (byte[])_cells.Clone();

    /// <summary>A grid of its own with the same cells, for work on another thread.</summary>
    public CoverageGrid Copy()
    {
        var copy = new CoverageGrid();
        _cells.CopyTo(copy._cells, 0);
        copy.Count = Count;
        copy.Version = Version;
        return copy;
    }

    /// <summary>Puts back cells taken by <see cref="Snapshot"/>.</summary>
    public void Restore(byte[] snapshot)
    {
        if (snapshot.Length != _cells.Length)
        {
            throw new ArgumentException("A snapshot of another grid size.", nameof(snapshot));
        }

        snapshot.CopyTo(_cells, 0);
        var count = 0;
        foreach (var cell in _cells)
        {
            count += cell;
        }

        Count = count;
        MarkAll();
    }

    /// <summary>Sets every cell of the shape area whose middle <paramref name="contains"/> holds.</summary>
    public void Fill(Func<Vector2, bool> contains)
    {
        for (var row = 0; row < Size; row++)
        {
            var (from, to) = Inside[row];
            for (var column = from; column < to; column++)
            {
                if (contains(CentreOf(column, row)))
                {
                    Set(column, row, 1);
                }
            }
        }
    }

    /// <summary>Whether both grids set the same cells.</summary>
    public bool SameAs(CoverageGrid other) => _cells.AsSpan().SequenceEqual(other._cells);

    /// <summary>Cells set in one grid and not in the other.</summary>
    public int DifferenceFrom(CoverageGrid other)
    {
        var count = 0;
        for (var i = 0; i < _cells.Length; i++)
        {
            count += _cells[i] != other._cells[i] ? 1 : 0;
        }

        return count;
    }

    /// <summary>
    /// Where a row can meet the band: every point within r of the segment has its nearest segment point
    /// within r above or below the row and within r sideways, so the part of the segment in that strip,
    /// widened by r, holds the row's cells.
    /// </summary>
    private static (float Left, float Right) RowSpan(Vector2 a, Vector2 along, float r, float y)
    {
        float t0, t1;
        if (MathF.Abs(along.Y) < 1e-6f)
        {
            if (MathF.Abs(y - a.Y) > r)
            {
                return (1f, 0f);
            }

            t0 = 0f;
            t1 = 1f;
        }
        else
        {
            var ta = (y - r - a.Y) / along.Y;
            var tb = (y + r - a.Y) / along.Y;
            t0 = Math.Clamp(MathF.Min(ta, tb), 0f, 1f);
            t1 = Math.Clamp(MathF.Max(ta, tb), 0f, 1f);
        }

        var x0 = a.X + (along.X * t0);
        var x1 = a.X + (along.X * t1);
        return (MathF.Min(x0, x1) - r, MathF.Max(x0, x1) + r);
    }

    private void Set(int column, int row, byte value)
    {
        ref var cell = ref _cells[(row * Size) + column];
        if (cell == value)
        {
            return;
        }

        Count += value - cell;
        cell = value;
        Version++;
    }

    private void MarkAll() => Version++;

    private static (int From, int To)[] InsideColumns()
    {
        var rows = new (int From, int To)[Size];
        for (var row = 0; row < Size; row++)
        {
            var from = Size;
            var to = 0;
            for (var column = 0; column < Size; column++)
            {
                if (InArea(CentreOf(column, row)))
                {
                    from = Math.Min(from, column);
                    to = column + 1;
                }
            }

            rows[row] = from < to ? (from, to) : (0, 0);
        }

        return rows;
    }
}
