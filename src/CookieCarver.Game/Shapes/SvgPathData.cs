using System.Globalization;
using System.Numerics;

namespace CookieCarver.Game.Shapes;

/// <summary>
/// SVG path data (the <c>d</c> attribute) read into closed rings of points. Every command is understood
/// in both its absolute (upper case) and relative (lower case) form: M, L, H, V, C, S, Q, T, A and Z.
/// Curves and arcs are flattened finely enough that no point strays more than a thousandth of the
/// outline's size from the true curve; an open subpath is closed for filling, as SVG fills it.
/// </summary>
public static class SvgPathData
{
    /// <summary>A path with more points than this, once flattened, is refused as too large.</summary>
    public const int MaxPoints = 400_000;

    /// <summary>How many points a single curve may be cut into.</summary>
    private const int MaxStepsPerCurve = 64;

    /// <summary>The flattened rings, in the path's own units after <paramref name="transform"/>.</summary>
    /// <exception cref="FormatException">The data is not a path; the message says where and why.</exception>
    /// <exception cref="CookieRefusedException">The path is too large.</exception>
    public static List<Vector2[]> Flatten(string d, Matrix3x2 transform)
    {
        var segments = Parse(d);
        return Flatten(segments, transform);
    }

    /// <summary>The rings of several paths at once, flattened to one tolerance.</summary>
    /// <param name="closed">
    /// For a stroke: every subpath of two points or more is kept, open ones too, and this says which of them
    /// were closed by Z. Without it only the subpaths that enclose something are kept, each closed for filling.
    /// </param>
    /// <param name="within">How far a flattened curve may stray, after the transform; by default a thousandth of the path's own size.</param>
    internal static List<Vector2[]> Flatten(List<Segment> segments, Matrix3x2 transform, List<bool>? closed = null, float? within = null)
    {
        var tolerance = within ?? MathF.Max(Size(segments, transform) * 1e-3f, 1e-6f);
        var scale = MathF.Sqrt(MathF.Abs(transform.GetDeterminant()));
        var rings = new List<Vector2[]>();
        var ring = new List<Vector2>();
        var total = 0;

        void Close(bool byZ)
        {
            if (ring.Count >= (closed is null ? 3 : 2))
            {
                total += ring.Count;
                if (total > MaxPoints)
                {
                    throw TooManyPoints();
                }

                rings.Add(ring.ToArray());
                closed?.Add(byZ);
            }

            ring.Clear();
        }

        foreach (var s in segments)
        {
            if (s.Kind == SegmentKind.Move)
            {
                Close(false);
                ring.Add(Vector2.Transform(s.To, transform));
                continue;
            }

            if (total + ring.Count > MaxPoints)
            {
                throw TooManyPoints();
            }

            switch (s.Kind)
            {
                case SegmentKind.Line:
                    ring.Add(Vector2.Transform(s.To, transform));
                    break;
                case SegmentKind.Quadratic:
                {
                    var a = Vector2.Transform(s.From, transform);
                    var c = Vector2.Transform(s.C1, transform);
                    var b = Vector2.Transform(s.To, transform);
                    var steps = Steps(0.25f * (a - (2 * c) + b).Length(), tolerance);
                    for (var i = 1; i <= steps; i++)
                    {
                        var t = (float)i / steps;
                        var u = 1 - t;
                        ring.Add((u * u * a) + (2 * u * t * c) + (t * t * b));
                    }

                    break;
                }

                case SegmentKind.Cubic:
                {
                    var a = Vector2.Transform(s.From, transform);
                    var c1 = Vector2.Transform(s.C1, transform);
                    var c2 = Vector2.Transform(s.C2, transform);
                    var b = Vector2.Transform(s.To, transform);
                    var bend = MathF.Max((a - (2 * c1) + c2).Length(), (c1 - (2 * c2) + b).Length());
                    var steps = Steps(0.75f * bend, tolerance);
                    for (var i = 1; i <= steps; i++)
                    {
                        var t = (float)i / steps;
                        var u = 1 - t;
                        ring.Add((u * u * u * a) + (3 * u * u * t * c1) + (3 * u * t * t * c2) + (t * t * t * b));
                    }

                    break;
                }

                case SegmentKind.Arc:
                    AddArc(ring, s, transform, scale, tolerance);
                    break;
                case SegmentKind.Close:
                    Close(true);
                    ring.Add(Vector2.Transform(s.To, transform));
                    break;
            }
        }

        Close(false);
        return rings;
    }

    /// <summary>The larger side of the box round the segments' ends and control points, after the transform.</summary>
    internal static float Size(List<Segment> segments, Matrix3x2 transform)
    {
        var (min, max) = Bounds(segments, transform);
        return segments.Count == 0 ? 0f : MathF.Max(max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The box round the segments' ends and control points (an arc's whole ellipse), after the transform: never smaller than what they draw.</summary>
    internal static (Vector2 Min, Vector2 Max) Bounds(List<Segment> segments, Matrix3x2 transform)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Add(Vector2 p)
        {
            var q = Vector2.Transform(p, transform);
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }

        foreach (var s in segments)
        {
            Add(s.To);
            switch (s.Kind)
            {
                case SegmentKind.Quadratic:
                    Add(s.C1);
                    break;
                case SegmentKind.Cubic:
                    Add(s.C1);
                    Add(s.C2);
                    break;
                case SegmentKind.Arc:
                    var r = new Vector2(MathF.Max(s.C1.X, s.C1.Y));
                    var middle = (s.From + s.To) / 2;
                    Add(middle - r);
                    Add(middle + r);
                    Add(middle + new Vector2(r.X, -r.Y));
                    Add(middle + new Vector2(-r.X, r.Y));
                    break;
            }
        }

        return (min, max);
    }

    private static CookieRefusedException TooManyPoints() =>
        new(CookieRefusal.TooLarge, $"the outline has more than {MaxPoints:N0} points once its curves are flattened, more than a cookie can carry");

    /// <summary>Steps that keep a curve within the tolerance; a curve's sag falls with the square of its steps.</summary>
    private static int Steps(float bend, float tolerance) =>
        Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(bend / tolerance)), 1, MaxStepsPerCurve);

    /// <summary>The path's commands as segments, each with absolute points; nothing is flattened yet.</summary>
    internal static List<Segment> Parse(string d)
    {
        var reader = new Reader(d);
        var segments = new List<Segment>();
        var current = Vector2.Zero;
        var start = Vector2.Zero;
        var lastControl = Vector2.Zero;
        var previous = ' ';
        var open = false;

        reader.SkipSeparators();
        while (!reader.AtEnd)
        {
            var at = reader.Position;
            var command = reader.Next();
            if ("MmLlHhVvCcSsQqTtAaZz".IndexOf(command, StringComparison.Ordinal) < 0)
            {
                throw new FormatException($"has '{command}' at character {at + 1}, which is not a path command (M, L, H, V, C, S, Q, T, A or Z)");
            }

            if (segments.Count == 0 && command is not 'M' and not 'm')
            {
                throw new FormatException($"must begin with a move (M or m), not '{command}'");
            }

            var relative = char.IsLower(command);
            var upper = char.ToUpperInvariant(command);
            if (upper == 'Z')
            {
                segments.Add(new Segment(SegmentKind.Close, current, start));
                current = start;
                open = false;
                previous = 'Z';
                reader.SkipSeparators();
                continue;
            }

            // A command may repeat its numbers without repeating its letter; a repeated move draws lines.
            var first = true;
            do
            {
                Vector2 Point() => reader.Point(relative ? current : Vector2.Zero);

                if (!open && upper != 'M')
                {
                    // Drawing straight after Z starts a new subpath where the last one began.
                    segments.Add(new Segment(SegmentKind.Move, current, current));
                    start = current;
                    open = true;
                }

                switch (upper)
                {
                    case 'M':
                    {
                        var to = Point();
                        if (first)
                        {
                            segments.Add(new Segment(SegmentKind.Move, current, to));
                            start = to;
                            open = true;
                        }
                        else
                        {
                            segments.Add(new Segment(SegmentKind.Line, current, to));
                        }

                        current = to;
                        break;
                    }

                    case 'L':
                    {
                        var to = Point();
                        segments.Add(new Segment(SegmentKind.Line, current, to));
                        current = to;
                        break;
                    }

                    case 'H':
                    {
                        var x = reader.Number();
                        var to = new Vector2(relative ? current.X + x : x, current.Y);
                        segments.Add(new Segment(SegmentKind.Line, current, to));
                        current = to;
                        break;
                    }

                    case 'V':
                    {
                        var y = reader.Number();
                        var to = new Vector2(current.X, relative ? current.Y + y : y);
                        segments.Add(new Segment(SegmentKind.Line, current, to));
                        current = to;
                        break;
                    }

                    case 'C' or 'S':
                    {
                        // A smooth curve's first control mirrors the last one of a curve before it, or sits on the current point.
                        var c1 = upper == 'C' ? Point() : previous is 'C' or 'S' ? (2 * current) - lastControl : current;
                        var c2 = Point();
                        var to = Point();
                        segments.Add(new Segment(SegmentKind.Cubic, current, to, c1, c2));
                        lastControl = c2;
                        current = to;
                        break;
                    }

                    case 'Q' or 'T':
                    {
                        var c = upper == 'Q' ? Point() : previous is 'Q' or 'T' ? (2 * current) - lastControl : current;
                        var to = Point();
                        segments.Add(new Segment(SegmentKind.Quadratic, current, to, c));
                        lastControl = c;
                        current = to;
                        break;
                    }

                    case 'A':
                    {
                        var rx = MathF.Abs(reader.Number());
                        var ry = MathF.Abs(reader.Number());
                        var turn = reader.Number();
                        var large = reader.Flag();
                        var sweep = reader.Flag();
                        var to = Point();
                        segments.Add(new Segment(SegmentKind.Arc, current, to, new Vector2(rx, ry), new Vector2(turn, 0)) { Large = large, Sweep = sweep });
                        current = to;
                        break;
                    }
                }

                if (segments.Count > MaxPoints)
                {
                    throw TooManyPoints();
                }

                previous = upper;
                first = false;
                reader.SkipSeparators();
            }
            while (reader.StartsNumber);
        }

        return segments;
    }

    /// <summary>An elliptical arc, from SVG's end-point form to its centre form, sampled along its angle.</summary>
    private static void AddArc(List<Vector2> ring, Segment s, Matrix3x2 transform, float scale, float tolerance)
    {
        var from = s.From;
        var to = s.To;
        var rx = s.C1.X;
        var ry = s.C1.Y;
        if (from == to)
        {
            return;
        }

        if (rx <= 0 || ry <= 0)
        {
            ring.Add(Vector2.Transform(to, transform));
            return;
        }

        var (sin, cos) = MathF.SinCos(s.C2.X * MathF.PI / 180f);
        var half = (from - to) / 2;
        var x1 = (cos * half.X) + (sin * half.Y);
        var y1 = (-sin * half.X) + (cos * half.Y);

        // Radii too small to join the ends grow just enough to.
        var lambda = ((x1 * x1) / (rx * rx)) + ((y1 * y1) / (ry * ry));
        if (lambda > 1)
        {
            var grow = MathF.Sqrt(lambda);
            rx *= grow;
            ry *= grow;
        }

        var numerator = (rx * rx * ry * ry) - (rx * rx * y1 * y1) - (ry * ry * x1 * x1);
        var denominator = (rx * rx * y1 * y1) + (ry * ry * x1 * x1);
        var factor = MathF.Sqrt(MathF.Max(0f, numerator / denominator)) * (s.Large == s.Sweep ? -1 : 1);
        var cx1 = factor * rx * y1 / ry;
        var cy1 = -factor * ry * x1 / rx;
        var centre = new Vector2((cos * cx1) - (sin * cy1), (sin * cx1) + (cos * cy1)) + ((from + to) / 2);

        var startAngle = MathF.Atan2((y1 - cy1) / ry, (x1 - cx1) / rx);
        var endAngle = MathF.Atan2((-y1 - cy1) / ry, (-x1 - cx1) / rx);
        var delta = endAngle - startAngle;
        if (s.Sweep && delta < 0)
        {
            delta += MathF.Tau;
        }
        else if (!s.Sweep && delta > 0)
        {
            delta -= MathF.Tau;
        }

        // A chord of angle a sags r (1 − cos(a / 2)) below the arc.
        var radius = MathF.Max(rx, ry) * MathF.Max(scale, 1e-6f);
        var stepAngle = radius <= tolerance ? MathF.PI / 2 : 2 * MathF.Acos(1 - (tolerance / radius));
        var steps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(delta) / MathF.Max(stepAngle, 1e-3f)), 1, MaxStepsPerCurve * 4);
        for (var i = 1; i < steps; i++)
        {
            var angle = startAngle + (delta * i / steps);
            var (a, b) = MathF.SinCos(angle);
            var local = new Vector2(rx * b, ry * a);
            var p = new Vector2((cos * local.X) - (sin * local.Y), (sin * local.X) + (cos * local.Y)) + centre;
            ring.Add(Vector2.Transform(p, transform));
        }

        ring.Add(Vector2.Transform(to, transform));
    }

    internal enum SegmentKind
    {
        Move,
        Line,
        Quadratic,
        Cubic,
        Arc,
        Close,
    }

    /// <summary>
    /// One drawing step with absolute points. For an arc, <see cref="C1"/> holds the radii and
    /// <see cref="C2"/>.X the turn of its ellipse in degrees.
    /// </summary>
    internal readonly record struct Segment(SegmentKind Kind, Vector2 From, Vector2 To, Vector2 C1 = default, Vector2 C2 = default)
    {
        public bool Large { get; init; }

        public bool Sweep { get; init; }
    }

    /// <summary>
    /// A list of numbers as SVG attributes write them (a viewBox, a polygon's points), spelled as in path data:
    /// up to the first thing that is not a number, or a number too large to use.
    /// </summary>
    internal static List<float> Numbers(string? text)
    {
        var numbers = new List<float>();
        var reader = new Reader(text ?? string.Empty);
        while (reader.TryNumber(out var value))
        {
            numbers.Add(value);
        }

        return numbers;
    }

    /// <summary>Numbers and flags of path data, with SVG's terse spelling: "M1-2.5.5" is 1, −2.5, 0.5.</summary>
    private sealed class Reader(string text)
    {
        public int Position { get; private set; }

        public bool AtEnd => Position >= text.Length;

        public bool StartsNumber => !AtEnd && (char.IsAsciiDigit(text[Position]) || text[Position] is '-' or '+' or '.');

        public char Next() => text[Position++];

        public void SkipSeparators()
        {
            while (!AtEnd && (char.IsWhiteSpace(text[Position]) || text[Position] == ','))
            {
                Position++;
            }
        }

        public Vector2 Point(Vector2 origin)
        {
            var x = Number();
            var y = Number();
            return origin + new Vector2(x, y);
        }

        public bool Flag()
        {
            SkipSeparators();
            if (AtEnd || text[Position] is not ('0' or '1'))
            {
                throw Missing("an arc flag (0 or 1)");
            }

            return text[Position++] == '1';
        }

        public float Number()
        {
            SkipSeparators();
            var begin = Position;
            var length = Spelled();
            if (length == 0)
            {
                throw Missing("a number");
            }

            var value = float.Parse(text.AsSpan(begin, length), NumberStyles.Float, CultureInfo.InvariantCulture);
            if (!float.IsFinite(value))
            {
                throw new FormatException($"has a number too large to use at character {begin + 1}");
            }

            Position = begin + length;
            return value;
        }

        /// <summary>The next number, or false (standing where it was) when what comes next is none or too large to use.</summary>
        public bool TryNumber(out float value)
        {
            SkipSeparators();
            var length = Spelled();
            if (length == 0 || !float.TryParse(text.AsSpan(Position, length), NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value))
            {
                value = 0f;
                return false;
            }

            Position += length;
            return true;
        }

        /// <summary>
        /// How many characters from here spell a number: a sign, digits with at most one point among them, and
        /// an exponent only where digits follow its e; 0 when no digit comes.
        /// </summary>
        private int Spelled()
        {
            var at = Position;
            if (at < text.Length && text[at] is '-' or '+')
            {
                at++;
            }

            var digits = SkipDigits(ref at);
            if (at < text.Length && text[at] == '.')
            {
                at++;
                digits += SkipDigits(ref at);
            }

            if (digits == 0)
            {
                return 0;
            }

            if (at < text.Length && text[at] is 'e' or 'E')
            {
                var mark = at++;
                if (at < text.Length && text[at] is '-' or '+')
                {
                    at++;
                }

                if (SkipDigits(ref at) == 0)
                {
                    at = mark;
                }
            }

            return at - Position;
        }

        private int SkipDigits(ref int at)
        {
            var from = at;
            while (at < text.Length && char.IsAsciiDigit(text[at]))
            {
                at++;
            }

            return at - from;
        }

        private FormatException Missing(string what)
        {
            var found = AtEnd ? "the end" : $"'{text[Position]}'";
            return new FormatException($"needs {what} at character {Position + 1}, but has {found}");
        }
    }
}
