using System.Numerics;
using Raylib_cs;
using EngineColor = CookieCarver.Engine.Rendering.Color;

namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// The backdrop behind the world: a vertical wash of the camera's background colour, lighter at the top,
/// with a soft glow behind the middle. It is one opaque pass of a few hundred triangles whose corners carry
/// the finished colour (wash and glow already mixed), laid out in rings around the glow so both blend
/// smoothly. It is drawn first, straight onto the cleared screen: no depth test, no blending, and a shader
/// that only passes the colour on (Raylib's own would look up its white texture at every pixel), which is
/// the cheapest fill a software renderer has.
/// </summary>
internal sealed class BackgroundDrawer
{
    private const int Segments = 48;

    // Rings as shares of the glow's radius; the last one reaches past the screen's corners.
    private static readonly float[] Rings = [0.25f, 0.5f, 0.75f, 1f];

    private const float GlowOpacity = 150f / 255f;

    // In the screen's projection (depth from 0 to −1) this is the far plane, behind all of the world.
    private const float FarPlane = -1f;

    private static readonly Vector2[] Directions = BuildDirections();


    /// <summary>Clears colour and depth to the backdrop's darkest shade, before anything of the frame is drawn.</summary>
    public static void Clear(EngineColor background)
    {
        var bottom = background.Shade(0.86f);
        Raylib.ClearBackground(new Color(bottom.R, bottom.G, bottom.B, (byte)255));
    }

    // How far the backdrop reaches in under the edge of what covers it, so no pixel on the edge is missed.
    private const float HoleOverlap = 2f;

    private readonly float[] _holeReach = new float[Segments];

    /// <summary>
    /// The backdrop, before anything else of the frame: the world is drawn over it. Inside
    /// <paramref name="covered"/> (the outline of a solid in front of it, see <see cref="ScreenOutline"/>) it is
    /// not filled, as long as the glow's middle lies inside that outline.
    /// </summary>
    public void Draw(EngineColor background, int width, int height, ReadOnlySpan<Vector2> covered = default)
    {
        var top = EngineColor.Lerp(background, EngineColor.White, 0.35f);
        var bottom = background.Shade(0.86f);
        var glow = EngineColor.Lerp(background, EngineColor.White, 0.5f);
        if (width <= 0 || height <= 0)
        {
            return;
        }

        var shades = new Shades(ToVector(top), ToVector(bottom), ToVector(glow), height);
        var centre = new Vector2(width / 2f, height * 0.45f);
        var radius = Math.Max(width, height) * 0.42f;
        var far = MathF.Max(
            MathF.Max(Vector2.Distance(centre, Vector2.Zero), Vector2.Distance(centre, new Vector2(width, 0))),
            MathF.Max(Vector2.Distance(centre, new Vector2(0, height)), Vector2.Distance(centre, new Vector2(width, height)))) + 2f;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        var plain = PlainColourShader.Program;
        if (plain.Id > 0)
        {
            Raylib.BeginShaderMode(plain);
        }

        var hole = HoleReach(covered, centre, radius);
        Rlgl.Begin(DrawMode.Triangles);
        for (var s = 0; s < Segments; s++)
        {
            var a = Directions[s];
            var b = Directions[(s + 1) % Segments];
            var holeA = hole ? _holeReach[s] : 0f;
            var holeB = hole ? _holeReach[(s + 1) % Segments] : 0f;

            // The middle: a fan around the centre, and rings out past the corners. Where a solid covers the
            // middle, each side of a ring starts no nearer than the solid's edge, and a ring wholly under it is
            // left out; the edge between two directions is a chord, inside the solid's convex outline.
            if (!hole)
            {
                var inner = Rings[0] * radius;
                Vertex(shades, centre, 0f);
                Vertex(shades, centre + (b * inner), Rings[0]);
                Vertex(shades, centre + (a * inner), Rings[0]);
            }

            for (var ring = 0; ring <= Rings.Length; ring++)
            {
                var from = ring == 0 ? 0f : Rings[ring - 1];
                var to = ring < Rings.Length ? Rings[ring] : far / radius;
                if ((ring == 0 && !hole) || (to <= holeA && to <= holeB))
                {
                    continue;
                }

                var fromA = MathF.Max(from, holeA);
                var fromB = MathF.Max(from, holeB);
                var toA = MathF.Max(to, holeA);
                var toB = MathF.Max(to, holeB);
                var a0 = centre + (a * (fromA * radius));
                var b0 = centre + (b * (fromB * radius));
                var a1 = centre + (a * (toA * radius));
                var b1 = centre + (b * (toB * radius));
                Vertex(shades, a0, fromA);
                Vertex(shades, b0, fromB);
                Vertex(shades, b1, toB);
                Vertex(shades, a0, fromA);
                Vertex(shades, b1, toB);
                Vertex(shades, a1, toA);
            }
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        if (plain.Id > 0)
        {
            Raylib.EndShaderMode();
        }

        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Fills <see cref="_holeReach"/> with how far out the covered outline's edge lies in each direction, as a
    /// share of the glow's radius, a little short of it; false when nothing covers the glow's middle.
    /// </summary>
    private bool HoleReach(ReadOnlySpan<Vector2> covered, Vector2 centre, float radius)
    {
        if (covered.Length < 3)
        {
            return false;
        }

        for (var s = 0; s < Segments; s++)
        {
            var reach = ScreenOutline.Reach(covered, centre, Directions[s]);
            if (!float.IsFinite(reach))
            {
                return false;
            }

            _holeReach[s] = MathF.Max(0f, reach - HoleOverlap) / radius;
        }

        return true;
    }

    /// <summary>The backdrop's colour at a point <paramref name="share"/> of the glow's radius from its middle.</summary>
    internal static Vector3 ColourAt(in Shades shades, float y, float share)
    {
        var wash = Vector3.Lerp(shades.Top, shades.Bottom, Math.Clamp(y / shades.Height, 0f, 1f));
        var glow = GlowOpacity * MathF.Max(0f, 1f - share);
        return Vector3.Lerp(wash, shades.Glow, glow);
    }

    private static void Vertex(in Shades shades, Vector2 at, float share)
    {
        var c = ColourAt(shades, at.Y, share);
        Rlgl.Color4ub(Channel(c.X), Channel(c.Y), Channel(c.Z), 255);
        Rlgl.Vertex3f(at.X, at.Y, FarPlane);
    }

    private static byte Channel(float value) => (byte)Math.Clamp((value * 255f) + 0.5f, 0f, 255f);

    private static Vector3 ToVector(EngineColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private static Vector2[] BuildDirections()
    {
        var directions = new Vector2[Segments];
        for (var i = 0; i < Segments; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / Segments);
            directions[i] = new Vector2(cos, sin);
        }

        return directions;
    }

    internal readonly record struct Shades(Vector3 Top, Vector3 Bottom, Vector3 Glow, float Height);
}
