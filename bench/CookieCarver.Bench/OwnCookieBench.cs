using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using CookieCarver.CookieMaker;
using CookieCarver.Game.Content;
using CookieCarver.Game.Shapes;

namespace CookieCarver.Bench;

/// <summary>
/// A player's own cookie from a 2,048 × 2,048 picture, from an SVG of 10,000 curved segments and from an
/// SVG of 5,000 mixed elements (every basic shape, transformed one by one and in groups, a third of them
/// stroked): the
/// shape alone (decode or parse, fit, and the check that no part is too thin at the finest cracking),
/// the whole cookie at the finest cracking (120 pieces across, about 11,000 pieces), and a plain circle
/// at that fineness for comparison, which is what the cracking itself costs whatever the shape.
/// </summary>
[MemoryDiagnoser]
public class OwnCookieBench
{
    private byte[] _picture = [];
    private byte[] _outline = [];
    private byte[] _mixed = [];
    private byte[] _triangles = [];
    private byte[] _crossing = [];

    [GlobalSetup]
    public void Setup()
    {
        // A flower of eight petals round a disc, drawn black on white.
        const int size = 2048;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x - (size / 2f), y - (size / 2f)) / (size / 2f);
                var angle = MathF.Atan2(p.Y, p.X);
                var inside = p.Length() < 0.55f + (0.3f * MathF.Abs(MathF.Cos(4 * angle)));
                var o = ((y * size) + x) * 4;
                var v = inside ? (byte)0 : (byte)255;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = v;
                rgba[o + 3] = 255;
            }
        }

        var path = Path.Combine(Path.GetTempPath(), "cookie-bench-" + Guid.NewGuid().ToString("N") + ".png");
        PngWriter.Write(path, size, size, rgba);
        _picture = File.ReadAllBytes(path);
        File.Delete(path);

        // A wavy ring of 10,000 cubic segments.
        const int segments = 10_000;
        var d = new StringBuilder("M");
        Vector2 At(float t) => new Vector2(MathF.Cos(t), MathF.Sin(t)) * (100f + (6f * MathF.Sin(t * 40f)));
        var start = At(0);
        d.Append(CultureInfo.InvariantCulture, $"{start.X:0.###} {start.Y:0.###}");
        for (var i = 0; i < segments; i++)
        {
            var a = At(MathF.Tau * (i + 0.33f) / segments);
            var b = At(MathF.Tau * (i + 0.66f) / segments);
            var c = At(MathF.Tau * (i + 1f) / segments);
            d.Append(CultureInfo.InvariantCulture, $" C{a.X:0.###} {a.Y:0.###} {b.X:0.###} {b.Y:0.###} {c.X:0.###} {c.Y:0.###}");
        }

        d.Append(" Z");
        _outline = Encoding.UTF8.GetBytes($"<svg xmlns=\"http://www.w3.org/2000/svg\"><path d=\"{d}\"/></svg>");
        _mixed = Encoding.UTF8.GetBytes(Mixed(5_000));

        // Drawings meant to stall a reader: 50,000 small triangles side by side, and 50,000 large ones over each other.
        var small = new StringBuilder("<svg xmlns=\"http://www.w3.org/2000/svg\">");
        var large = new StringBuilder("<svg xmlns=\"http://www.w3.org/2000/svg\">");
        for (var i = 0; i < 50_000; i++)
        {
            small.Append(CultureInfo.InvariantCulture, $"<path d=\"M{i % 250} {i / 250} h0.8 l-0.4 0.8 z\"/>");
            large.Append(CultureInfo.InvariantCulture, $"<path d=\"M{i % 100} 0 L100 100 L0 {100 - (i % 100)} Z\"/>");
        }

        _triangles = Encoding.UTF8.GetBytes(small.Append("</svg>").ToString());
        _crossing = Encoding.UTF8.GetBytes(large.Append("</svg>").ToString());
    }

    /// <summary>
    /// A sheet of icons: <paramref name="count"/> elements in groups of ten, each group turned and moved, each
    /// element one of the basic shapes or a curved path, with its own transform, a third of them stroked
    /// (round, square and butt ends, round, bevel and miter corners), some filled as well.
    /// </summary>
    internal static string Mixed(int count)
    {
        var svg = new StringBuilder("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 1000 1000\">");
        string[] caps = ["round", "square", "butt"];
        string[] joins = ["round", "bevel", "miter"];
        for (var i = 0; i < count; i++)
        {
            if (i % 10 == 0)
            {
                var group = i / 10;
                svg.Append(CultureInfo.InvariantCulture, $"<g transform=\"translate({(group % 25) * 40} {(group / 25) * 50}) rotate({group % 7 * 5} 20 25)\">");
            }

            var x = (i % 10 % 5) * 8;
            var y = (i % 10 / 5) * 20;
            var paint = i % 3 == 0
                ? $"fill=\"{(i % 2 == 0 ? "none" : "#333")}\" stroke=\"#000\" stroke-width=\"{1.5 + (i % 4 * 0.5)}\" stroke-linecap=\"{caps[i % 3]}\" stroke-linejoin=\"{joins[i / 3 % 3]}\""
                : string.Empty;
            var turn = $"transform=\"rotate({i % 13 * 7} {x + 3} {y + 3}) scale(1 {0.9 + (i % 3 * 0.1)})\"";
            svg.Append((i % 7) switch
            {
                0 => $"<rect x=\"{x}\" y=\"{y}\" width=\"6\" height=\"5\" rx=\"1.5\" {turn} {paint}/>",
                1 => $"<circle cx=\"{x + 3}\" cy=\"{y + 3}\" r=\"3\" {turn} {paint}/>",
                2 => $"<ellipse cx=\"{x + 3}\" cy=\"{y + 3}\" rx=\"3.5\" ry=\"2\" {turn} {paint}/>",
                3 => $"<polygon points=\"{x},{y} {x + 6},{y + 1} {x + 3},{y + 6}\" {turn} {paint}/>",
                4 => $"<polyline points=\"{x},{y} {x + 3},{y + 5} {x + 6},{y}\" fill=\"none\" stroke=\"#000\" stroke-width=\"1.5\" stroke-linejoin=\"{joins[i % 3]}\" {turn}/>",
                5 => $"<line x1=\"{x}\" y1=\"{y}\" x2=\"{x + 6}\" y2=\"{y + 6}\" stroke=\"#000\" stroke-width=\"2\" stroke-linecap=\"{caps[i % 3]}\" {turn}/>",
                _ => $"<path d=\"M{x} {y + 3} C{x} {y - 1} {x + 6} {y - 1} {x + 6} {y + 3} S{x} {y + 7} {x} {y + 3} Z\" {turn} {paint}/>",
            });
            if (i % 10 == 9 || i == count - 1)
            {
                svg.Append("</g>");
            }
        }

        return svg.Append("</svg>").ToString();
    }

    [Benchmark]
    public bool PictureShape() => Checked(Silhouette.Decode(_picture).ToShape("flower", ShapeFit.Default));

    /// <summary>The same picture as a player's own: colour decoded, cut from the background found at its border.</summary>
    [Benchmark]
    public bool PictureShapeAsSeen() => Checked(Silhouette.DecodeAsSeen(_picture).ToShape("flower", ShapeFit.Default));

    [Benchmark]
    public int PictureCookie() => CookieFactory.Build(Silhouette.Decode(_picture).ToShape("flower", ShapeFit.Default), LevelFile.MaxCells, null).PartsObject.Length;

    [Benchmark]
    public bool OutlineShape() => Checked(SvgOutline.FromDocument("ring", _outline, ShapeFit.Default));

    [Benchmark]
    public int OutlineCookie() => CookieFactory.Build(SvgOutline.FromDocument("ring", _outline, ShapeFit.Default), LevelFile.MaxCells, null).PartsObject.Length;

    /// <summary>The mixed sheet read alone: markup, styles, transforms, flattening and strokes, before any painting.</summary>
    [Benchmark]
    public int MixedRead() => SvgDrawing.Read(_mixed).Strokes.Count;

    [Benchmark]
    public bool MixedShape() => Checked(SvgOutline.FromDocument("sheet", _mixed, ShapeFit.Default));

    [Benchmark]
    public int MixedCookie() => CookieFactory.Build(SvgOutline.FromDocument("sheet", _mixed, ShapeFit.Default), LevelFile.MaxCells, null).PartsObject.Length;

    [Benchmark]
    public bool SmallTrianglesShape() => Checked(SvgOutline.FromDocument("triangles", _triangles, ShapeFit.Default));

    /// <summary>How soon the drawing whose edges cross every row of the painting many thousand times over is refused.</summary>
    [Benchmark]
    public bool CrossingTrianglesRefused()
    {
        try
        {
            SvgOutline.FromDocument("crossing", _crossing, ShapeFit.Default);
            return false;
        }
        catch (CookieRefusedException)
        {
            return true;
        }
    }

    [Benchmark(Baseline = true)]
    public int CircleCookie() => CookieFactory.Build(CookieShape.Circle(0.8f), LevelFile.MaxCells, null).PartsObject.Length;

    private static bool Checked(CookieShape shape) => ShapeDetail.Of(shape).IsCarvableAt(LevelFile.MaxCells);
}
