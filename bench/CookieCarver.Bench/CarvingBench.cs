using System.Numerics;
using BenchmarkDotNet.Attributes;
using CookieCarver.Game.Gameplay;

namespace CookieCarver.Bench;

/// <summary>
/// The carving game as the player meets it: whole frames of the real game while the needle is dragged
/// across the largest cookie, and the cost of one hit (break, crumbs from the pool, progress, coin).
/// </summary>
[MemoryDiagnoser]
public class CarvingBench
{
    private BenchGame _game = null!;
    private Vector2[] _path = [];
    private int _step;
    private CookiePart[] _outer = [];
    private int _nextHit;

    /// <summary>Pieces across the cookie: 25 makes about 500 pieces, 80 about 5,000, 120 about 11,000.</summary>
    [Params(25, 80, 120)]
    public int Cells { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame(Cells);

        // A figure of eight over the outer ring, sampled once per frame.
        var points = new List<Vector2>();
        for (var i = 0; i < 720; i++)
        {
            var t = i / 720f * 2 * MathF.PI;
            var world = new Vector3(MathF.Sin(t) * 2.7f, 0, MathF.Sin(2 * t) * 1.2f + (MathF.Cos(t) * 1.4f));
            points.Add(_game.PointerFor(world));
        }

        _path = points.ToArray();
        _outer = Array.FindAll(_game.Cookie.PartsObject, p => !p.IsEnterPart);
        _game.Host.Input.Press(_path[0]);
        _game.Host.RunSeconds(0.6f);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>One frame of the game with the needle down and moving.</summary>
    [Benchmark]
    public void DragFrame()
    {
        _game.Host.Input.MoveTo(_path[_step++ % _path.Length]);
        _game.Host.Step();
    }

    /// <summary>One needle hit on an outer piece: it breaks, crumbs come from the pool, progress and a coin follow.</summary>
    [Benchmark]
    public void Hit()
    {
        var part = _outer[_nextHit];
        _nextHit = (_nextHit + 1) % _outer.Length;
        if (part.IsBroken)
        {
            // Mend it off the clock's books: a bench needs an endless supply of pieces.
            part.Init(part.CookieModel!, part.OnBrokenAction);
            part.GameObject.SetActive(true);
        }

        _game.Cookie.GetDamage(part.Transform, part.Transform.Position);
    }
}
