using System.Numerics;
using BenchmarkDotNet.Attributes;
using CookieCarver.Game.Board;

namespace CookieCarver.Bench;

/// <summary>
/// The drawing board's stroke: one pointer move laid as a stroke and painted into the canvas's picture (what a
/// frame of drawing costs the main thread), alone and with eight symmetric copies.
/// </summary>
[MemoryDiagnoser]
public class BoardStrokeBench
{
    private readonly uint[] _pixels = new uint[CoverageGrid.Size * CoverageGrid.Size];
    private Drawing _drawing = new();
    private int _move;

    [Params(Symmetry.None, Symmetry.Radial8)]
    public Symmetry Copies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _drawing = new Drawing { Symmetry = Copies, Width = Drawing.DefaultWidth };
        _drawing.Start(StartShape.Heart);
        _drawing.Begin(new Vector2(-0.3f, -0.2f));
    }

    /// <summary>The pen moved by a few pixels' worth (a fast drag at 60 frames a second), the stroke laid and the canvas painted.</summary>
    [Benchmark]
    public int PointerMove()
    {
        _move++;
        var t = (_move % 40) / 40f;
        _drawing.MoveTo(new Vector2(-0.5f + (0.6f * t), -0.2f + (0.3f * MathF.Sin(_move * 0.3f))));
        BoardPainter.Paint(_drawing.Grid, null, null, _pixels);
        return _drawing.Grid.Version;
    }
}

/// <summary>
/// The drawing board's preview worked out from scratch at the fineness it would be played at (traced, written
/// as SVG, read back and measured as a file is, cracked and painted), for a bold drawing, a finely detailed one
/// and one of hairlines, which is thickened to be carved and has its thin cells found.
/// </summary>
[MemoryDiagnoser]
public class BoardPreviewBench
{
    private CoverageGrid _heart = new();
    private CoverageGrid _spokes = new();
    private CoverageGrid _scribble = new();

    [GlobalSetup]
    public void Setup()
    {
        var heart = new Drawing();
        heart.Start(StartShape.Heart);
        _heart = heart.Grid.Copy();
        var spokes = new Drawing { Symmetry = Symmetry.Radial8, Width = 0.06f };
        Line(spokes, new Vector2(0.1f, 0f), new Vector2(0.75f, 0f));
        Line(spokes, new Vector2(0.45f, -0.15f), new Vector2(0.45f, 0.15f));
        spokes.Begin(new Vector2(0f, 0f));
        spokes.End();
        _spokes = spokes.Grid.Copy();
        var scribble = new Drawing { Width = Drawing.MinWidth };
        scribble.Begin(new Vector2(-0.7f, 0f));
        for (var i = 1; i <= 40; i++)
        {
            scribble.MoveTo(new Vector2(-0.7f + (i * 0.035f), 0.25f * MathF.Sin(i * 0.5f)));
        }

        scribble.End();
        _scribble = scribble.Grid.Copy();
    }

    [Benchmark]
    public int PreviewBold() => BoardPreview.Build(_heart, "drawing-1.svg").Cells;

    [Benchmark]
    public int PreviewDetailed() => BoardPreview.Build(_spokes, "drawing-2.svg").Cells;

    [Benchmark]
    public int PreviewHairlines() => BoardPreview.Build(_scribble, "drawing-3.svg").Cells;

    private static void Line(Drawing drawing, Vector2 from, Vector2 to)
    {
        drawing.Begin(from);
        for (var i = 1; i <= 16; i++)
        {
            drawing.MoveTo(Vector2.Lerp(from, to, i / 16f));
        }

        drawing.End();
    }
}
