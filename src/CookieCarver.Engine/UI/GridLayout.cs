using System.Numerics;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.UI;

/// <summary>
/// Lays its active children out in rows of cells, in sibling order, from <see cref="StartCorner"/>. Sizes are
/// canvas units. With <see cref="Columns"/> 0 as many columns as fit the width are used. Runs whenever the
/// interface is laid out (drawing and pointer routing), and on demand with <see cref="LayoutNow"/>.
/// </summary>
public sealed class GridLayout : Component
{
    [EditorField]
    private Vector2 _cellSize = new(100f, 100f);

    [EditorField]
    private Vector2 _spacing;

    [EditorField]
    private int _columns;

    [EditorField]
    private GridStartCorner _startCorner;

    [EditorField]
    private Vector4 _padding;

    [EditorField]
    private bool _centerRows;

    public Vector2 CellSize
    {
        get => _cellSize;
        set => _cellSize = Vector2.Max(Vector2.Zero, value);
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => _spacing = value;
    }

    /// <summary>Cells per row; 0 fits as many as the width allows (at least one).</summary>
    public int Columns
    {
        get => _columns;
        set => _columns = Math.Max(0, value);
    }

    public GridStartCorner StartCorner
    {
        get => _startCorner;
        set => _startCorner = value;
    }

    /// <summary>Inner margins: left, bottom, right, top (x, y, z, w), in canvas units.</summary>
    public Vector4 Padding
    {
        get => _padding;
        set => _padding = value;
    }

    /// <summary>Centre the block of columns in the width instead of starting at the corner.</summary>
    public bool CenterRows
    {
        get => _centerRows;
        set => _centerRows = value;
    }

    /// <summary>The number of columns used for a grid of the given width in canvas units.</summary>
    public int ColumnsFor(float widthUnits)
    {
        if (_columns > 0)
        {
            return _columns;
        }

        var step = _cellSize.X + _spacing.X;
        var inner = widthUnits - _padding.X - _padding.Z + _spacing.X;
        return step <= 0f ? 1 : Math.Max(1, (int)MathF.Floor((inner + 0.001f) / step));
    }

    /// <summary>Positions the children now (a layout also does this).</summary>
    public void LayoutNow() => Arrange();

    internal void Arrange()
    {
        var rect = RectTransform.Of(GameObject);
        var width = rect.Size.X;
        var columns = ColumnsFor(width);
        var right = _startCorner is GridStartCorner.UpperRight or GridStartCorner.LowerRight;
        var bottom = _startCorner is GridStartCorner.LowerLeft or GridStartCorner.LowerRight;
        var corner = new Vector2(right ? 1f : 0f, bottom ? 0f : 1f);
        var blockWidth = (columns * _cellSize.X) + ((columns - 1) * _spacing.X);
        var inset = _centerRows ? MathF.Max(0f, (width - _padding.X - _padding.Z - blockWidth) * 0.5f) : 0f;
        var index = 0;
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            var cell = child.GetComponent<RectTransform>();
            if (!child.ActiveSelf || cell is null)
            {
                continue;
            }

            var column = index % columns;
            var row = index / columns;
            index++;
            var x = (right ? -1f : 1f) * ((right ? _padding.Z : _padding.X) + inset + (column * (_cellSize.X + _spacing.X)));
            var y = (bottom ? 1f : -1f) * ((bottom ? _padding.Y : _padding.W) + (row * (_cellSize.Y + _spacing.Y)));
            cell.AnchorMin = corner;
            cell.AnchorMax = corner;
            cell.Pivot = corner;
            cell.SizeDelta = _cellSize;
            var position = new Vector2(x, y);
            if (cell.AnchoredPosition != position)
            {
                cell.AnchoredPosition = position;
            }
        }
    }
}
