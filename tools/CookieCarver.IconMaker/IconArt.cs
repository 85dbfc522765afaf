using System.Numerics;

namespace CookieCarver.IconMaker;

/// <summary>
/// The icon: a round golden cookie with a star carved into it and the needle at its point. Every part is
/// a distance to a shape, so each size is drawn sharp from scratch instead of scaled down from the largest;
/// thin lines are kept at least about a pixel wide so the small sizes still show them.
/// </summary>
internal static class IconArt
{
    /// <summary>The sizes Linux desktops look for in the hicolor theme; Windows takes those up to 256.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private const int Samples = 8; // per side, per pixel

    private static readonly Vector2 Centre = new(0.47f, 0.53f);
    private const float CookieRadius = 0.42f;
    private const float StarRadius = 0.235f;
    private static readonly Vector2 NeedleEye = new(0.93f, 0.07f);
    private static readonly Vector2 NeedleTip = new(0.705f, 0.43f);

    private static readonly Vector3 Dough = new(226, 173, 98);
    private static readonly Vector3 Rim = new(178, 116, 56);
    private static readonly Vector3 Groove = new(112, 64, 30);
    private static readonly Vector3 Shape = new(242, 203, 135);
    private static readonly Vector3 Steel = new(196, 205, 218);
    private static readonly Vector3 SteelDark = new(96, 106, 122);

    // Baked-in specks on the part to be chipped away: position and radius.
    private static readonly (Vector2 At, float Radius)[] Specks =
    [
        (new(0.25f, 0.40f), 0.022f), (new(0.30f, 0.78f), 0.020f), (new(0.58f, 0.84f), 0.024f),
        (new(0.76f, 0.66f), 0.018f), (new(0.20f, 0.60f), 0.016f), (new(0.42f, 0.22f), 0.017f),
    ];

    /// <summary>Straight RGBA pixels, rows from the top.</summary>
    public static byte[] Render(int size)
    {
        var pixels = new byte[size * size * 4];
        var line = Math.Max(0.016f, 0.55f / size); // half-width of the carved groove
        var needle = Math.Max(0.016f, 0.6f / size); // half-width of the needle's shank
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var sum = Vector4.Zero; // premultiplied
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size);
                        sum += Sample(p, line, needle, 1f / size);
                    }
                }

                sum /= Samples * Samples;
                var i = (y * size + x) * 4;
                var alpha = sum.W;
                var colour = alpha > 0 ? new Vector3(sum.X, sum.Y, sum.Z) / alpha : Vector3.Zero;
                pixels[i] = ToByte(colour.X);
                pixels[i + 1] = ToByte(colour.Y);
                pixels[i + 2] = ToByte(colour.Z);
                pixels[i + 3] = ToByte(alpha * 255f);
            }
        }

        return pixels;
    }

    /// <summary>One sample's colour, premultiplied, with colour channels 0..255 and alpha 0..1.</summary>
    private static Vector4 Sample(Vector2 p, float line, float needle, float pixel)
    {
        var result = Vector4.Zero;

        // A soft shadow under the cookie lifts it off any background.
        var shadow = Vector2.Distance(p, Centre + new Vector2(0.015f, 0.03f)) - CookieRadius;
        result = Over(result, Vector3.Zero, 0.32f * (1f - SmoothStep(-0.02f, 0.05f, shadow)));

        var offset = p - Centre;
        var angle = MathF.Atan2(offset.Y, offset.X);
        var edge = offset.Length() - (CookieRadius + 0.007f * MathF.Sin(9f * angle) + 0.004f * MathF.Sin(23f * angle + 1f));
        if (edge < pixel)
        {
            // Lit from the top left; the rim is darker where it was baked hardest.
            var light = 1f + 0.16f * Vector2.Dot(offset / CookieRadius, Vector2.Normalize(new Vector2(-1f, -1.2f)));
            var colour = Vector3.Lerp(Dough, Rim, SmoothStep(-0.06f, -0.005f, edge)) * light;

            foreach (var (at, radius) in Specks)
            {
                colour = Vector3.Lerp(colour, Rim * 0.82f, 1f - SmoothStep(-pixel, pixel, Vector2.Distance(p, at) - radius));
            }

            var star = StarDistance(p);
            colour = Vector3.Lerp(colour, Shape * light, 1f - SmoothStep(-pixel, 0f, star));
            colour = Vector3.Lerp(colour, Groove, 1f - SmoothStep(line - pixel * 0.5f, line + pixel * 0.5f, MathF.Abs(star)));
            result = Over(result, colour, 1f - SmoothStep(-pixel * 0.5f, pixel * 0.5f, edge));
        }

        // The needle's shadow falls on the cookie down and to the left, then the needle itself.
        var (shadowDistance, _) = NeedleDistance(p - new Vector2(-0.02f, 0.03f), needle);
        result = Over(result, Vector3.Zero, 0.28f * (1f - SmoothStep(-pixel, pixel * 2f, shadowDistance)));
        var (needleDistance, across) = NeedleDistance(p, needle);
        if (needleDistance < pixel)
        {
            var shine = MathF.Exp(-MathF.Pow((across - 0.25f) * 3f, 2f));
            var colour = Vector3.Lerp(SteelDark, Steel, 0.35f + 0.65f * shine);
            result = Over(result, colour, 1f - SmoothStep(-pixel * 0.5f, pixel * 0.5f, needleDistance));
        }

        return result;
    }

    /// <summary>Signed distance to a five-pointed star with a point upwards (negative inside).</summary>
    private static float StarDistance(Vector2 point)
    {
        var k1 = new Vector2(0.809016994f, -0.587785252f);
        var k2 = new Vector2(-k1.X, k1.Y);
        var p = new Vector2(MathF.Abs(point.X - Centre.X), Centre.Y - point.Y); // y up from here on
        p -= 2f * MathF.Max(Vector2.Dot(k1, p), 0f) * k1;
        p -= 2f * MathF.Max(Vector2.Dot(k2, p), 0f) * k2;
        p.X = MathF.Abs(p.X);
        p.Y -= StarRadius;
        var ba = 0.5f * new Vector2(-k1.Y, k1.X) - new Vector2(0f, 1f);
        var h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0f, StarRadius);
        return (p - ba * h).Length() * MathF.Sign(p.Y * ba.X - p.X * ba.Y);
    }

    /// <summary>Distance to the needle (tapering from the eye to the tip), and where across it the point lies (-1..1).</summary>
    private static (float Distance, float Across) NeedleDistance(Vector2 p, float halfWidth)
    {
        var along = NeedleTip - NeedleEye;
        var length = along.Length();
        var direction = along / length;
        var t = Math.Clamp(Vector2.Dot(p - NeedleEye, direction) / length, 0f, 1f);
        var width = halfWidth * (1.9f - 1.5f * t * t);
        var nearest = NeedleEye + direction * (t * length);
        var side = p - nearest;
        var normal = new Vector2(-direction.Y, direction.X);
        var distance = side.Length() - width;

        // The eye: a slot through the shank near its blunt end, where the shank is wide enough to show it.
        var eye = Vector2.Dot(p - (NeedleEye + direction * 0.05f), direction);
        if (width > 0.02f && MathF.Abs(eye) < 0.025f && MathF.Abs(Vector2.Dot(side, normal)) < width * 0.35f)
        {
            distance = MathF.Max(distance, width * 0.35f - MathF.Abs(Vector2.Dot(side, normal)));
        }

        return (distance, Math.Clamp(Vector2.Dot(side, normal) / width, -1f, 1f));
    }

    private static Vector4 Over(Vector4 below, Vector3 colour, float alpha) =>
        new Vector4(colour * alpha, alpha) + below * (1f - alpha);

    private static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value), 0f, 255f);
}
