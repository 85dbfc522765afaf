using System.Numerics;

namespace CookieCarver.Game.Shapes;

/// <summary>
/// Closed rings filled by a rule, asked "is this point inside?" once per piece. The edges are sorted into
/// horizontal bands, so a question looks only at the few edges level with the point: an outline of ten
/// thousand segments answers as quickly as a square.
/// </summary>
public sealed class Outline
{
    /// <summary>How many edge places the bands may hold in all.</summary>
    public const int MaxBandEntries = 8_000_000;

    private readonly float[] _edges;
    private readonly int[] _bandStart;
    private readonly int[] _bandEdges;
    private readonly float _minY;
    private readonly float _bandHeight;

    /// <exception cref="CookieRefusedException">The edges cross each other too much to be asked about quickly.</exception>
    public Outline(IReadOnlyList<Vector2[]> rings, FillRule rule)
    {
        Rule = rule;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var edges = new List<float>();
        foreach (var ring in rings)
        {
            for (var i = 0; i < ring.Length; i++)
            {
                var a = ring[i];
                var b = ring[(i + 1) % ring.Length];
                min = Vector2.Min(min, a);
                max = Vector2.Max(max, a);

                // Level edges cross no ray sent sideways.
                if (a.Y != b.Y)
                {
                    edges.Add(a.X);
                    edges.Add(a.Y);
                    edges.Add(b.X);
                    edges.Add(b.Y);
                }
            }
        }

        _edges = edges.ToArray();
        var count = _edges.Length / 4;
        Min = count == 0 ? Vector2.Zero : min;
        Max = count == 0 ? Vector2.Zero : max;
        var bands = Math.Clamp(count / 2, 1, 4096);
        _minY = Min.Y;
        _bandHeight = MathF.Max((Max.Y - Min.Y) / bands, 1e-9f);
        _bandStart = new int[bands + 1];
        for (var pass = 0; pass < 2; pass++)
        {
            var fill = pass == 0 ? null : new int[bands];
            for (var e = 0; e < count; e++)
            {
                var (from, to) = BandsOf(e, bands);
                for (var band = from; band <= to; band++)
                {
                    if (fill is null)
                    {
                        _bandStart[band + 1]++;
                    }
                    else
                    {
                        _bandEdges![_bandStart[band] + fill[band]++] = e;
                    }
                }
            }

            if (pass == 0)
            {
                for (var band = 0; band < bands; band++)
                {
                    _bandStart[band + 1] += _bandStart[band];
                }

                // Long edges crowd every band they cross; so many that each question would read most of
                // them is no drawing a cookie can be carved from, and would stall the game.
                if (_bandStart[bands] > MaxBandEntries)
                {
                    throw new CookieRefusedException(CookieRefusal.TooLarge, $"the outline is too large to carve: its {count:N0} edges run across each other so much that it cannot be cut into pieces in good time");
                }

                _bandEdges = new int[_bandStart[bands]];
            }
        }

        _bandEdges ??= Array.Empty<int>();
    }

    public FillRule Rule { get; }

    /// <summary>The corner of the rings' bounds with the smallest coordinates.</summary>
    public Vector2 Min { get; }

    public Vector2 Max { get; }

    public int EdgeCount => _edges.Length / 4;

    public bool IsEmpty => _edges.Length == 0;

    public bool Contains(Vector2 p)
    {
        var bands = _bandStart.Length - 1;
        if (IsEmpty || p.Y < Min.Y || p.Y >= Max.Y || p.X < Min.X || p.X > Max.X)
        {
            return false;
        }

        var band = Math.Min((int)((p.Y - _minY) / _bandHeight), bands - 1);
        var winding = 0;
        for (var i = _bandStart[band]; i < _bandStart[band + 1]; i++)
        {
            var e = _bandEdges[i] * 4;
            var ax = _edges[e];
            var ay = _edges[e + 1];
            var bx = _edges[e + 2];
            var by = _edges[e + 3];
            var up = ay <= p.Y && p.Y < by;
            if (!up && !(by <= p.Y && p.Y < ay))
            {
                continue;
            }

            var x = ax + ((p.Y - ay) * (bx - ax) / (by - ay));
            if (x > p.X)
            {
                winding += up ? 1 : -1;
            }
        }

        return Rule == FillRule.EvenOdd ? (winding & 1) != 0 : winding != 0;
    }

    private (int From, int To) BandsOf(int edge, int bands)
    {
        var ay = _edges[(edge * 4) + 1];
        var by = _edges[(edge * 4) + 3];
        var from = (int)((MathF.Min(ay, by) - _minY) / _bandHeight);
        var to = (int)((MathF.Max(ay, by) - _minY) / _bandHeight);
        return (Math.Clamp(from, 0, bands - 1), Math.Clamp(to, 0, bands - 1));
    }
}
