using System.Numerics;
using CookieCarver.Engine.UI;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace CookieCarver.Desktop.Ui;

/// <summary>
/// The interface's shapes in screen pixels (y down), drawn with Raylib's primitives: filled shapes and outlines,
/// soft shadows and their fades, the ring a shadow leaves round an opaque shape, and radial fills. Blending and
/// shaders are the caller's; this only lays down the triangles.
/// </summary>
internal sealed class UiShapes
{
    private const int ShadowLayers = 3;

    // Round edges get as many segments as keep them within this many pixels of the true curve: a small
    // coin needs far fewer than a large disc, and dozens of coins fly while carving. Soft shadow layers
    // blur their edges anyway and may stray further.
    private const float EdgeError = 0.3f;
    private const float ShadowError = 0.9f;

    private readonly Vector2[] _fan = new Vector2[64];

    /// <summary>A shape of one colour: a disc or an oval, a pill, a rounded or a plain rectangle.</summary>
    public void Fill(Sprite sprite, Rectangle rect, float unitPixels, RayColor colour)
    {
        switch (sprite.Shape)
        {
            case SpriteShape.Circle:
                DrawEllipse(rect, colour, EdgeError);
                break;
            case SpriteShape.Pill:
                DrawRounded(rect, 1f, colour, EdgeError);
                break;
            case SpriteShape.RoundedRectangle when sprite.CornerRadius > 0f:
                DrawRounded(rect, Roundness(rect, sprite.CornerRadius * unitPixels), colour, EdgeError);
                break;
            default:
                Raylib.DrawRectangleRec(rect, colour);
                break;
        }
    }

    /// <summary>An outline of the shape, drawn inside its edge.</summary>
    public void Outline(Sprite sprite, Rectangle rect, float thickness, float cornerRadius, RayColor colour)
    {
        thickness = MathF.Max(1f, thickness);
        if (sprite.Shape == SpriteShape.Circle)
        {
            var centre = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
            var radius = MathF.Min(rect.Width, rect.Height) / 2f;
            Raylib.DrawRing(centre, MathF.Max(0f, radius - thickness), radius, 0f, 360f, ArcSegments(radius, 360f, EdgeError), colour);
            return;
        }

        // Raylib strokes outside the edge; inset by the thickness so the outline sits inside the shape.
        var inner = new Rectangle(rect.X + thickness, rect.Y + thickness, MathF.Max(0f, rect.Width - (2f * thickness)), MathF.Max(0f, rect.Height - (2f * thickness)));
        var roundness = sprite.Shape switch
        {
            SpriteShape.Pill => 1f,
            SpriteShape.RoundedRectangle => Roundness(inner, MathF.Max(0f, cornerRadius - thickness)),
            _ => 0f,
        };
        Raylib.DrawRectangleRoundedLinesEx(inner, roundness, CornerSegmentsFor(inner, roundness, EdgeError), thickness, colour);
    }

    /// <summary>
    /// A soft shadow in one pass: as dark as three faint layers stacked, out to a third of its spread beyond the
    /// shape, then fading to nothing at its full spread. Each pixel is blended once, not once a layer; under an
    /// opaque shape only the ring around what the shape covers is drawn.
    /// </summary>
    public void Shadow(Sprite sprite, Rectangle rect, float unitPixels, float opacity, Rectangle? hidden)
    {
        var offset = sprite.ShadowOffset * unitPixels;
        var spread = MathF.Max(0f, sprite.ShadowSoftness * unitPixels);
        var layer = Math.Clamp(sprite.ShadowColor.A * opacity / ShadowLayers * 1.4f, 0f, 255f) / 255f;
        var darkest = 1f - MathF.Pow(1f - layer, ShadowLayers);
        var colour = new RayColor(sprite.ShadowColor.R, sprite.ShadowColor.G, sprite.ShadowColor.B, (byte)MathF.Round(darkest * 255f));
        if (colour.A == 0)
        {
            return;
        }

        var shape = new Rectangle(rect.X + offset.X, rect.Y - offset.Y, rect.Width, rect.Height);
        var solid = Grow(shape, spread / ShadowLayers);
        var faded = Grow(shape, spread);
        var radius = sprite.Shape switch
        {
            SpriteShape.Circle or SpriteShape.Pill => MathF.Min(rect.Width, rect.Height) / 2f,
            SpriteShape.RoundedRectangle => Math.Clamp(sprite.CornerRadius * unitPixels, 0f, MathF.Min(rect.Width, rect.Height) / 2f),
            _ => 0f,
        };
        if (sprite.Shape == SpriteShape.Circle && !IsRound(rect))
        {
            // An oval: its solid middle, and the fade as one fainter oval around it.
            DrawEllipse(faded, colour with { A = (byte)(colour.A / 2) }, ShadowError);
            DrawEllipse(solid, colour with { A = (byte)(colour.A / 2) }, ShadowError);
            return;
        }

        var solidRadius = radius + (spread / ShadowLayers);
        var segments = CornerSegmentsFor(faded, Roundness(faded, radius + spread), ShadowError);
        if (hidden is { } covered && Intersect(covered, Inset(solid, CoreInset * solidRadius)) is { } core)
        {
            RoundedRing(solid, solidRadius, segments, core, colour);
        }
        else
        {
            DrawRounded(solid, Roundness(solid, solidRadius), colour, ShadowError);
        }

        Fade(solid, solidRadius, spread - (spread / ShadowLayers), segments, colour);
    }

    /// <summary>
    /// The band from the edge of a rounded rectangle out by <paramref name="width"/>, going from
    /// <paramref name="colour"/> at the edge to clear at the outside: quads between the two outlines, which share
    /// their corners' centres.
    /// </summary>
    private void Fade(Rectangle edge, float radius, float width, int segments, RayColor colour)
    {
        if (width < 0.5f)
        {
            return;
        }

        segments = Math.Clamp(segments, 1, _fan.Length - 1);
        Span<Vector2> centres = stackalloc Vector2[4];
        centres[0] = new Vector2(edge.X + radius, edge.Y + radius);
        centres[1] = new Vector2(edge.X + edge.Width - radius, edge.Y + radius);
        centres[2] = new Vector2(edge.X + edge.Width - radius, edge.Y + edge.Height - radius);
        centres[3] = new Vector2(edge.X + radius, edge.Y + edge.Height - radius);
        Rlgl.CheckRenderBatchLimit(4 * (segments + 1) * 6);
        Rlgl.Begin(DrawMode.Triangles);
        var clear = colour with { A = 0 };
        var first = true;
        Vector2 lastInner = default, lastOuter = default, firstInner = default, firstOuter = default;
        for (var k = 0; k < 4; k++)
        {
            // Screen angles (y down): the top-left corner runs from nine o'clock to twelve, and so on clockwise.
            var from = MathF.PI * (1f + (k * 0.5f));
            for (var i = 0; i <= segments; i++)
            {
                var (sin, cos) = MathF.SinCos(from + (MathF.PI * 0.5f * i / segments));
                var direction = new Vector2(cos, sin);
                var inner = centres[k] + (radius * direction);
                var outer = centres[k] + ((radius + width) * direction);
                if (first)
                {
                    firstInner = inner;
                    firstOuter = outer;
                    first = false;
                }
                else
                {
                    FadeQuad(lastInner, lastOuter, outer, inner, colour, clear);
                }

                lastInner = inner;
                lastOuter = outer;
            }
        }

        FadeQuad(lastInner, lastOuter, firstOuter, firstInner, colour, clear);
        Rlgl.End();
    }

    private static void FadeQuad(Vector2 innerA, Vector2 outerA, Vector2 outerB, Vector2 innerB, RayColor solid, RayColor clear)
    {
        FadeTriangle(innerA, solid, outerA, clear, outerB, clear);
        FadeTriangle(innerA, solid, outerB, clear, innerB, solid);
    }

    /// <summary>A triangle with a colour at each corner, in whichever turn Raylib draws (as <see cref="Triangle"/>).</summary>
    private static void FadeTriangle(Vector2 a, RayColor colourA, Vector2 b, RayColor colourB, Vector2 c, RayColor colourC)
    {
        var turn = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (turn == 0f)
        {
            return;
        }

        FadeVertex(a, colourA);
        if (turn > 0f)
        {
            FadeVertex(c, colourC);
            FadeVertex(b, colourB);
        }
        else
        {
            FadeVertex(b, colourB);
            FadeVertex(c, colourC);
        }
    }

    private static void FadeVertex(Vector2 at, RayColor colour)
    {
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    private static Rectangle Grow(Rectangle rect, float by) =>
        new(rect.X - by, rect.Y - by, rect.Width + (2f * by), rect.Height + (2f * by));

    // A plain rectangle inset by this share of a rounded corner's radius from the rounded rectangle's box lies
    // wholly inside it (its corner is 0.92 r from the corner's centre, and chords of four or more segments a
    // corner stay beyond 0.98 r).
    private const float CoreInset = 0.35f;

    /// <summary>A plain rectangle the shape will cover wholly, or none for shapes without one.</summary>
    public static Rectangle? HiddenCore(Sprite sprite, Rectangle rect, float unitPixels)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        var radius = sprite.Shape switch
        {
            SpriteShape.Pill => shorter / 2f,
            SpriteShape.RoundedRectangle => Math.Clamp(sprite.CornerRadius * unitPixels, 0f, shorter / 2f),
            SpriteShape.Rectangle => 0f,
            SpriteShape.Circle when IsRound(rect) => shorter / 2f,
            _ => float.NaN,
        };
        return float.IsNaN(radius) ? null : Inset(rect, (CoreInset * radius) + 1f);
    }

    /// <summary>
    /// The ring between a rounded rectangle and a plain rectangle inside it: each rounded corner fanned from the
    /// inner rectangle's corner, each side a quad between the two.
    /// </summary>
    private void RoundedRing(Rectangle outer, float radius, int segments, Rectangle inner, RayColor colour)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new Vector2(inner.X, inner.Y);
        corners[1] = new Vector2(inner.X + inner.Width, inner.Y);
        corners[2] = new Vector2(inner.X + inner.Width, inner.Y + inner.Height);
        corners[3] = new Vector2(inner.X, inner.Y + inner.Height);
        Span<Vector2> centres = stackalloc Vector2[4];
        centres[0] = new Vector2(outer.X + radius, outer.Y + radius);
        centres[1] = new Vector2(outer.X + outer.Width - radius, outer.Y + radius);
        centres[2] = new Vector2(outer.X + outer.Width - radius, outer.Y + outer.Height - radius);
        centres[3] = new Vector2(outer.X + radius, outer.Y + outer.Height - radius);
        segments = Math.Clamp(segments, 1, _fan.Length - 1);
        for (var k = 0; k < 4; k++)
        {
            // Screen angles (y down): the top-left corner runs from nine o'clock to twelve, and so on clockwise.
            var from = MathF.PI * (1f + (k * 0.5f));
            for (var i = 0; i <= segments; i++)
            {
                var (sin, cos) = MathF.SinCos(from + (MathF.PI * 0.5f * i / segments));
                _fan[i] = centres[k] + (radius * new Vector2(cos, sin));
            }

            for (var i = 0; i < segments; i++)
            {
                Triangle(corners[k], _fan[i], _fan[i + 1], colour);
            }

            var next = (k + 1) % 4;
            var (nextSin, nextCos) = MathF.SinCos(from + (MathF.PI * 0.5f));
            var nextStart = centres[next] + (radius * new Vector2(nextCos, nextSin));
            Triangle(corners[k], _fan[segments], nextStart, colour);
            Triangle(corners[k], nextStart, corners[next], colour);
        }
    }

    /// <summary>A triangle in whichever turn Raylib draws (counter-clockwise as seen on screen).</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RayColor colour)
    {
        var turn = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (turn > 0f)
        {
            Raylib.DrawTriangle(a, c, b, colour);
        }
        else if (turn < 0f)
        {
            Raylib.DrawTriangle(a, b, c, colour);
        }
    }

    private static bool IsRound(Rectangle rect) => MathF.Abs(rect.Width - rect.Height) < 0.5f;

    private static Rectangle Inset(Rectangle rect, float by) =>
        new(rect.X + by, rect.Y + by, rect.Width - (2f * by), rect.Height - (2f * by));

    /// <summary>The overlap of two rectangles, or none when it is too thin to be worth leaving out.</summary>
    private static Rectangle? Intersect(Rectangle a, Rectangle b)
    {
        var left = MathF.Max(a.X, b.X);
        var top = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.X + a.Width, b.X + b.Width);
        var bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return right - left >= 4f && bottom - top >= 4f ? new Rectangle(left, top, right - left, bottom - top) : null;
    }

    /// <summary>A sweep from twelve o'clock, clockwise unless filling from the end: a pie over the rectangle.</summary>
    public void Radial(Sprite sprite, Rectangle rect, float fill, bool anticlockwise, RayColor colour)
    {
        var centre = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        var sweep = 360f * fill * (anticlockwise ? -1f : 1f);
        if (sprite.Shape == SpriteShape.Circle && MathF.Abs(rect.Width - rect.Height) < 1f)
        {
            // Raylib's angles grow clockwise on screen (y down) from three o'clock.
            var start = -90f;
            Raylib.DrawCircleSector(centre, rect.Width / 2f, MathF.Min(start, start + sweep), MathF.Max(start, start + sweep), ArcSegments(rect.Width / 2f, MathF.Abs(sweep), EdgeError), colour);
            return;
        }

        var steps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) / 6f), 1, _fan.Length - 2);
        var count = 0;
        _fan[count++] = centre;
        for (var s = 0; s <= steps; s++)
        {
            var angle = (-90f + (sweep * s / steps)) * MathF.PI / 180f;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var reach = MathF.Min(
                direction.X == 0f ? float.MaxValue : rect.Width / 2f / MathF.Abs(direction.X),
                direction.Y == 0f ? float.MaxValue : rect.Height / 2f / MathF.Abs(direction.Y));
            _fan[count++] = centre + (direction * reach);
        }

        for (var i = 1; i + 1 < count; i++)
        {
            // Raylib wants counter-clockwise triangles as seen on screen.
            if (anticlockwise)
            {
                Raylib.DrawTriangle(_fan[0], _fan[i], _fan[i + 1], colour);
            }
            else
            {
                Raylib.DrawTriangle(_fan[0], _fan[i + 1], _fan[i], colour);
            }
        }
    }

    /// <summary>
    /// Segments for an arc of <paramref name="degrees"/> whose chords stay within <paramref name="error"/> pixels
    /// of a circle of <paramref name="radius"/> pixels: a handful for a dot, a few dozen for a large disc.
    /// </summary>
    internal static int ArcSegments(float radius, float degrees, float error)
    {
        var minimum = Math.Max(1, (int)MathF.Ceiling(degrees / 90f) * 2);
        if (!(radius > error) || !(degrees > 0f))
        {
            return minimum;
        }

        // A chord spanning angle a lies r (1 − cos(a/2)) inside the arc at its middle.
        var step = 2f * MathF.Acos(1f - (error / radius));
        var segments = (int)MathF.Ceiling(degrees * MathF.PI / 180f / step);
        return Math.Clamp(segments, minimum, Math.Max(minimum, (int)MathF.Ceiling(degrees / 5f)));
    }

    /// <summary>
    /// Segments per corner for Raylib's rounded rectangles, whose corner radius is roundness × half the shorter
    /// side (below four Raylib would pick its own count).
    /// </summary>
    private static int CornerSegmentsFor(Rectangle rect, float roundness, float error) =>
        Math.Max(4, ArcSegments(roundness * MathF.Min(rect.Width, rect.Height) / 2f, 90f, error));

    private static void DrawRounded(Rectangle rect, float roundness, RayColor colour, float error)
    {
        if (roundness <= 0f)
        {
            Raylib.DrawRectangleRec(rect, colour);
            return;
        }

        Raylib.DrawRectangleRounded(rect, roundness, CornerSegmentsFor(rect, roundness, error), colour);
    }

    private static void DrawEllipse(Rectangle rect, RayColor colour, float error)
    {
        var centre = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        if (MathF.Abs(rect.Width - rect.Height) < 0.5f)
        {
            var radius = rect.Width / 2f;
            Raylib.DrawCircleSector(centre, radius, 0f, 360f, ArcSegments(radius, 360f, error), colour);
        }
        else
        {
            Raylib.DrawEllipse((int)MathF.Round(centre.X), (int)MathF.Round(centre.Y), rect.Width / 2f, rect.Height / 2f, colour);
        }
    }

    private static float Roundness(Rectangle rect, float radius)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }
}
