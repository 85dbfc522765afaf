/*
 * Keeps colliders sorted by position so that a box query can skip distant ones. Insert files a
 * collider under a span of cells computed from its bounds, and Remove relies on that stored span,
 * not on the current bounds, to find it again. Update joins the two when the span changes. Part of
 * the state lives on the collider itself (InGrid, Cells, InLargeList, LargeIndex, QueryMark), so a
 * collider can belong to only one grid at a time. Query changes those marks as well, so queries
 * over the same colliders must not run at the same time.
 */
using System.Numerics;

namespace CookieCarver.Engine.Physics;

/// <summary>
/// A uniform hash grid over world space: each collider sits in every cell its bounds cover, so a query only
/// looks at colliders near it. Colliders that would cover a great many cells (a floor, a touch surface) are
/// kept in one short list that every query checks instead. Cells emptied by a move go back to a pool.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>Colliders spanning more cells than this skip the grid.</summary>
    public const int MaxCellsPerCollider = 256;

    /// <summary>
    /// Cell coordinates run from -1,048,576 to 1,048,575, which is exactly what 21 signed bits
    /// hold; Key depends on this.
    /// </summary>
    private const int CoordinateLimit = 1 << 20;

    private readonly Dictionary<long, Cell> _cells = new();
    private readonly Stack<Cell> _spareCells = new();
    private readonly List<Collider> _large = new();
    private float _cellSize;
    private float _inverseCellSize;
    /// <summary>
    /// Grows by one with each query. A collider carrying the current number has already been looked
    /// at.
    /// </summary>
    private int _queryMark;

    public SpatialGrid(float cellSize) => SetCellSize(cellSize);

    public float CellSize => _cellSize;

    public int OccupiedCellCount => _cells.Count;

    public int LargeCount => _large.Count;

    /// <summary>Changes the cell size; the caller re-inserts every collider afterwards.</summary>
    public void SetCellSize(float cellSize)
    {
        // Written as a negated comparison so that NaN is rejected too.
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The grid's cell size must be a positive number.");
        }

        _cellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
    }

    public void Clear()
    {
        // Each collider's flag must be reset here, or a later Remove would search for it in cells
        // it has left.
        foreach (var cell in _cells.Values)
        {
            foreach (var collider in cell.Items)
            {
                collider.InGrid = false;
            }

            cell.Items.Clear();
            _spareCells.Push(cell);
        }

        _cells.Clear();
        foreach (var collider in _large)
        {
            collider.InGrid = false;
            collider.InLargeList = false;
        }

        _large.Clear();
    }

    /// <summary>
    /// The bounds must be up to date before this call. It does not look for an earlier entry, so a
    /// collider already in the grid has to be removed first.
    /// </summary>
    public void Insert(Collider collider)
    {
        var span = SpanOf(collider.BoundsMin, collider.BoundsMax);
        collider.Cells = span;
        collider.InGrid = true;
        if (span.Count > MaxCellsPerCollider)
        {
            collider.InLargeList = true;
            collider.LargeIndex = _large.Count;
            _large.Add(collider);
            return;
        }

        collider.InLargeList = false;
        for (var x = span.MinX; x <= span.MaxX; x++)
        {
            for (var y = span.MinY; y <= span.MaxY; y++)
            {
                for (var z = span.MinZ; z <= span.MaxZ; z++)
                {
                    CellAt(x, y, z).Items.Add(collider);
                }
            }
        }
    }

    public void Remove(Collider collider)
    {
        if (!collider.InGrid)
        {
            return;
        }

        collider.InGrid = false;
        if (collider.InLargeList)
        {
            // The last entry fills the gap, which avoids shifting the list, and its index must
            // follow it. Removing B from A, B, C, D leaves A, D, C. If the collider is itself
            // last, the same steps simply drop it.
            var last = _large[^1];
            _large[collider.LargeIndex] = last;
            last.LargeIndex = collider.LargeIndex;
            _large.RemoveAt(_large.Count - 1);
            collider.InLargeList = false;
            collider.LargeIndex = -1;
            return;
        }

        var span = collider.Cells;
        for (var x = span.MinX; x <= span.MaxX; x++)
        {
            for (var y = span.MinY; y <= span.MaxY; y++)
            {
                for (var z = span.MinZ; z <= span.MaxZ; z++)
                {
                    var key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var cell))
                    {
                        continue;
                    }

                    cell.Items.Remove(collider);
                    // An empty cell has to leave the dictionary, since Query weighs its work by
                    // the number of cells there and CellAt expects pooled cells to hold no items.
                    if (cell.Items.Count == 0)
                    {
                        _cells.Remove(key);
                        _spareCells.Push(cell);
                    }
                }
            }
        }
    }

    /// <summary>Moves a collider whose bounds changed; nothing happens while it stays in the same cells.</summary>
    public void Update(Collider collider)
    {
        // Expects a collider that is already inserted. Equal spans return early even when the
        // bounds have moved, which is enough because Query reads the live bounds.
        var span = SpanOf(collider.BoundsMin, collider.BoundsMax);
        if (span == collider.Cells)
        {
            return;
        }

        Remove(collider);
        Insert(collider);
    }

    /// <summary>Adds every collider whose bounds meet the box to <paramref name="results"/>, each once.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results)
    {
        // The results are appended, so the caller clears the list if it wants only this query's
        // colliders.
        var mark = ++_queryMark;
        for (var i = 0; i < _large.Count; i++)
        {
            Consider(_large[i], min, max, mark, results);
        }

        var span = SpanOf(min, max);
        // Walks whichever is smaller: for a span of 1,000 cells with 50 occupied, checking the 50
        // takes less work than 1,000 lookups.
        if (span.Count > _cells.Count)
        {
            foreach (var cell in _cells.Values)
            {
                if (span.Contains(cell.X, cell.Y, cell.Z))
                {
                    ConsiderAll(cell, min, max, mark, results);
                }
            }

            return;
        }

        for (var x = span.MinX; x <= span.MaxX; x++)
        {
            for (var y = span.MinY; y <= span.MaxY; y++)
            {
                for (var z = span.MinZ; z <= span.MaxZ; z++)
                {
                    if (_cells.TryGetValue(Key(x, y, z), out var cell))
                    {
                        ConsiderAll(cell, min, max, mark, results);
                    }
                }
            }
        }
    }

    private static void ConsiderAll(Cell cell, Vector3 min, Vector3 max, int mark, List<Collider> results)
    {
        var items = cell.Items;
        for (var i = 0; i < items.Count; i++)
        {
            Consider(items[i], min, max, mark, results);
        }
    }

    private static void Consider(Collider collider, Vector3 min, Vector3 max, int mark, List<Collider> results)
    {
        if (collider.QueryMark == mark)
        {
            return;
        }

        // Marked before the bounds test, so a collider that fails is not tested again in its other
        // cells.
        collider.QueryMark = mark;
        // The comparisons include equality, so bounds that only touch the box count as meeting it.
        if (collider.BoundsMin.X <= max.X && collider.BoundsMax.X >= min.X
            && collider.BoundsMin.Y <= max.Y && collider.BoundsMax.Y >= min.Y
            && collider.BoundsMin.Z <= max.Z && collider.BoundsMax.Z >= min.Z)
        {
            results.Add(collider);
        }
    }

    private Cell CellAt(int x, int y, int z)
    {
        var key = Key(x, y, z);
        if (_cells.TryGetValue(key, out var cell))
        {
            return cell;
        }

        cell = _spareCells.Count > 0 ? _spareCells.Pop() : new Cell();
        // A pooled cell still holds its old coordinates, and Query compares them with its span, so
        // they must be overwritten.
        cell.X = x;
        cell.Y = y;
        cell.Z = z;
        _cells.Add(key, cell);
        return cell;
    }

    private CellSpan SpanOf(Vector3 min, Vector3 max) => new(
        Coordinate(min.X), Coordinate(min.Y), Coordinate(min.Z),
        Coordinate(max.X), Coordinate(max.Y), Coordinate(max.Z));

    /// <summary>
    /// Positions beyond the limit, infinities included, share the outermost cells. That costs extra
    /// checks but loses no collider, because Consider compares the real bounds.
    /// </summary>
    private int Coordinate(float value)
    {
        var scaled = value * _inverseCellSize;
        if (float.IsNaN(scaled))
        {
            return 0;
        }

        // Floor, not a plain cast, keeps cells even across zero: with a cell size of 2, -1 scales
        // to -0.5 and lands in cell -1, where a cast would give 0.
        return (int)MathF.Floor(Math.Clamp(scaled, -CoordinateLimit, CoordinateLimit - 1));
    }

    /// <summary>
    /// Packs three 21-bit fields into one long. The mask turns negatives into distinct positive
    /// patterns, so -1 becomes 2,097,151, and coordinates within the limit never share a key.
    /// </summary>
    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    private sealed class Cell
    {
        public readonly List<Collider> Items = new(8);
        public int X;
        public int Y;
        public int Z;
    }
}
