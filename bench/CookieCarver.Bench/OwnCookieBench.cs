using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using CookieCarver.CookieMaker;
using CookieCarver.Game.Content;
using CookieCarver.Game.Shapes;

namespace CookieCarver.Bench;

/// <summary>
/// A player's own cookie from a 2,048 × 2,048 picture and from an SVG of 10,000 curved segments: the
/// shape alone (decode or parse, fit, and the check that no part is too thin at the finest cracking),
/// the whole cookie at the finest cracking (120 pieces across, about 11,000 pieces), and a plain circle
/// at that fineness for comparison, which is what the cracking itself costs whatever the shape.
/// </summary>
[MemoryDiagnoser]
public class OwnCookieBench
{
    private byte[] _picture = [];
    private byte[] _outline = [];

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
    }

    [Benchmark]
    public bool PictureShape() => Checked(Silhouette.Decode(_picture).ToShape("flower", ShapeFit.Default));

    [Benchmark]
    public int PictureCookie() => CookieFactory.Build(Silhouette.Decode(_picture).ToShape("flower", ShapeFit.Default), LevelFile.MaxCells, null).PartsObject.Length;

    [Benchmark]
    public bool OutlineShape() => Checked(SvgOutline.FromDocument("ring", _outline, ShapeFit.Default));

    [Benchmark]
    public int OutlineCookie() => CookieFactory.Build(SvgOutline.FromDocument("ring", _outline, ShapeFit.Default), LevelFile.MaxCells, null).PartsObject.Length;

    [Benchmark(Baseline = true)]
    public int CircleCookie() => CookieFactory.Build(CookieShape.Circle(0.8f), LevelFile.MaxCells, null).PartsObject.Length;

    private static bool Checked(CookieShape shape) => ShapeDetail.Of(shape).IsCarvableAt(LevelFile.MaxCells);
}
