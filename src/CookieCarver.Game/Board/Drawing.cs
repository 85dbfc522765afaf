using System.Numerics;
using System.Runtime.InteropServices;
using CookieCarver.Engine.Geometry;
using CookieCarver.Game.Shapes;

namespace CookieCarver.Game.Board;

/// <summary>What the board's pointer does.</summary>
public enum BoardTool
{
    /// <summary>Lays a round-tipped stroke; a stroke that closes on itself fills what it encloses.</summary>
    Pen = 0,

    /// <summary>Fills whatever the stroke encloses, closed or not, without laying the stroke itself.</summary>
    Lasso = 1,

    /// <summary>Takes away as the pen lays on; a closed eraser stroke takes away what it encloses.</summary>
    Eraser = 2,
}

/// <summary>A shape to start from, so a player never faces an empty cookie.</summary>
public enum StartShape
{
    Circle = 0,
    Star = 1,
    Heart = 2,
}

/// <summary>
/// The drawing board's model: a <see cref="CoverageGrid"/>, the tool, the pen's width and the symmetry,
/// strokes as the pointer lays them, and undo and redo of every change (a stroke, a clear, a starting
/// shape, a file opened). Positions are in cookie units. Nothing here knows of the engine.
/// </summary>
public sealed class Drawing
{
    /// <summary>Changes kept for undo; older ones are forgotten.</summary>
    public const int UndoDepth = 64;

    /// <summary>The pen's width (cookie units, the cookie 2 across): from a fine line to a broad band.</summary>
    public const float MinWidth = 0.03f;
    public const float MaxWidth = 0.3f;
    public const float DefaultWidth = 0.12f;

    private readonly List<byte[]> _undo = new();
    private readonly Stack<byte[]> _redo = new();
    private readonly List<Vector2> _stroke = new();
    private byte[]? _before;
    private int _versionBefore;
    private int _savedVersion;
    private float _width = DefaultWidth;

    public CoverageGrid Grid { get; } = new();

    public BoardTool Tool { get; set; } = BoardTool.Pen;

    public Symmetry Symmetry { get; set; } = Symmetry.None;

    /// <summary>The pen's and the eraser's width in cookie units, kept between <see cref="MinWidth"/> and <see cref="MaxWidth"/>.</summary>
    public float Width
    {
        get => _width;
        set => _width = float.IsFinite(value) ? Math.Clamp(value, MinWidth, MaxWidth) : DefaultWidth;
    }

    /// <summary>True from the start of a stroke to its end.</summary>
    public bool IsDrawing => _before is not null;

    /// <summary>The points of the stroke being drawn (as the pointer laid them, before the symmetry's copies).</summary>
    public IReadOnlyList<Vector2> Stroke => _stroke;

    public bool CanUndo => _undo.Count > 0 && !IsDrawing;

    public bool CanRedo => _redo.Count > 0 && !IsDrawing;

    /// <summary>Something is drawn that was not there when the drawing was last saved or opened.</summary>
    public bool HasUnsavedChanges => Grid.Version != _savedVersion && !Grid.IsEmpty;

    /// <summary>The drawing as it is now is the one saved.</summary>
    public void MarkSaved() => _savedVersion = Grid.Version;

    /// <summary>Puts the pen (or the tool in hand) down at <paramref name="point"/>.</summary>
    public void Begin(Vector2 point)
    {
        if (IsDrawing)
        {
            End();
        }

        _before = Grid.Snapshot();
        _versionBefore = Grid.Version;
        _stroke.Clear();
        _stroke.Add(point);
        if (Tool != BoardTool.Lasso)
        {
            StampCopies(point, point);
        }
    }

    /// <summary>Moves the tool that is down to <paramref name="point"/>, laying the stroke on the way.</summary>
    public void MoveTo(Vector2 point)
    {
        if (!IsDrawing)
        {
            return;
        }

        var last = _stroke[^1];
        if (Vector2.DistanceSquared(last, point) < CoverageGrid.Cell * CoverageGrid.Cell * 0.0625f)
        {
            return;
        }

        _stroke.Add(point);
        if (Tool != BoardTool.Lasso)
        {
            StampCopies(last, point);
        }
    }

    /// <summary>
    /// Lifts the tool: a lasso fills what its stroke encloses, and a pen or eraser stroke that came back
    /// to where it began fills (or clears) what it encloses. A stroke that changed nothing leaves no undo step.
    /// </summary>
    public void End()
    {
        if (_before is not { } before)
        {
            return;
        }

        if (Tool == BoardTool.Lasso || ClosesOnItself())
        {
            var copy = new Vector2[_stroke.Count];
            for (var i = 0; i < SymmetryCopies.Count(Symmetry); i++)
            {
                for (var k = 0; k < copy.Length; k++)
                {
                    copy[k] = SymmetryCopies.Apply(Symmetry, i, _stroke[k]);
                }

                Grid.FillPolygon(copy, Tool != BoardTool.Eraser);
            }
        }

        _before = null;
        _stroke.Clear();
        if (Grid.Version != _versionBefore)
        {
            Remember(before);
        }
    }

    /// <summary>Takes the stroke being drawn back as if it had never been put down.</summary>
    public void Cancel()
    {
        if (_before is { } before)
        {
            Grid.Restore(before);
            _before = null;
            _stroke.Clear();
        }
    }

    /// <summary>Whether the stroke being drawn has come back to where it began, round something worth filling.</summary>
    public bool ClosesOnItself()
    {
        if (_stroke.Count < 4)
        {
            return false;
        }

        var length = 0f;
        for (var i = 1; i < _stroke.Count; i++)
        {
            length += Vector2.Distance(_stroke[i - 1], _stroke[i]);
        }

        var reach = MathF.Max(Width * 1.5f, 0.08f);
        if (length < reach * 3f || Vector2.Distance(_stroke[0], _stroke[^1]) > reach)
        {
            return false;
        }

        // A scribble to and fro encloses nothing; the loop must hold more than the stroke's own band.
        return MathF.Abs(Polygon.SignedArea(CollectionsMarshal.AsSpan(_stroke))) > Width * Width;
    }

    public void Undo()
    {
        if (!CanUndo)
        {
            return;
        }

        _redo.Push(Grid.Snapshot());
        Grid.Restore(_undo[^1]);
        _undo.RemoveAt(_undo.Count - 1);
    }

    public void Redo()
    {
        if (!CanRedo)
        {
            return;
        }

        _undo.Add(Grid.Snapshot());
        Grid.Restore(_redo.Pop());
    }

    /// <summary>Wipes the board (undoable).</summary>
    public void Clear() => Change(Grid.Clear);

    /// <summary>
    /// Puts a starting shape on the board in place of what was there (undoable), placed as a saved file
    /// would place it, so what the board shows is what is played.
    /// </summary>
    public void Start(StartShape shape)
    {
        var grid = new CoverageGrid();
        grid.Fill(StartShapes.Of(shape).Contains);
        Replace(OutlineTracer.Fitted(grid)!.Contains);
    }

    /// <summary>Puts a shape on the board in place of what was there (undoable): a saved drawing opened again.</summary>
    public void Replace(Func<Vector2, bool> contains) => Change(() =>
    {
        Grid.Clear();
        Grid.Fill(contains);
    });

    private void Change(Action change)
    {
        if (IsDrawing)
        {
            End();
        }

        var before = Grid.Snapshot();
        var version = Grid.Version;
        change();
        if (Grid.Version != version)
        {
            Remember(before);
        }
    }

    private void Remember(byte[] before)
    {
        _undo.Add(before);
        if (_undo.Count > UndoDepth)
        {
            _undo.RemoveAt(0);
        }

        _redo.Clear();
    }

    private void StampCopies(Vector2 from, Vector2 to)
    {
        var on = Tool != BoardTool.Eraser;
        var radius = Width * 0.5f;
        for (var i = 0; i < SymmetryCopies.Count(Symmetry); i++)
        {
            Grid.Stamp(SymmetryCopies.Apply(Symmetry, i, from), SymmetryCopies.Apply(Symmetry, i, to), radius, on);
        }
    }
}

/// <summary>The starting shapes, each filling most of the shape area.</summary>
public static class StartShapes
{
    public static CookieShape Of(StartShape shape) => shape switch
    {
        StartShape.Star => CookieShape.Star(Vector2.Zero, 5, 0.78f, 0.36f),
        StartShape.Heart => Heart,
        _ => CookieShape.Circle(0.72f),
    };

    /// <summary>The classic heart curve, centred on its bounds and sized to the shape area.</summary>
    private static readonly CookieShape Heart = MakeHeart();

    private static CookieShape MakeHeart()
    {
        const int count = 96;
        var points = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var t = MathF.Tau * i / count;
            var sin = MathF.Sin(t);
            points[i] = new Vector2(16f * sin * sin * sin, (13f * MathF.Cos(t)) - (5f * MathF.Cos(2f * t)) - (2f * MathF.Cos(3f * t)) - MathF.Cos(4f * t));
        }

        var min = new Vector2(points.Min(p => p.X), points.Min(p => p.Y));
        var max = new Vector2(points.Max(p => p.X), points.Max(p => p.Y));
        var middle = (min + max) / 2f;
        var farthest = points.Max(p => Vector2.Distance(p, middle));
        for (var i = 0; i < count; i++)
        {
            points[i] = (points[i] - middle) * (0.78f / farthest);
        }

        return CookieShape.Polygon("heart", points);
    }
}
