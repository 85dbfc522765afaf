using System.Globalization;
using System.Numerics;

namespace CookieCarver.Engine.Rendering;

/// <summary>A colour as four bytes: red, green, blue and opacity.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static Color White => new(255, 255, 255);

    public static Color Black => new(0, 0, 0);

    public static Color Clear => new(0, 0, 0, 0);

    /// <summary>Reads "#rrggbb" or "#rrggbbaa" (the '#' may be left out).</summary>
    /// <exception cref="FormatException">The text is not such a colour; the message quotes it.</exception>
    public static Color FromHex(string hex) =>
        TryFromHex(hex, out var color) ? color : throw new FormatException($"'{hex}' is not a colour; write it as #rrggbb or #rrggbbaa.");

    public static bool TryFromHex(string? hex, out Color color)
    {
        color = default;
        if (hex is null)
        {
            return false;
        }

        var digits = hex.AsSpan().Trim();
        if (digits.StartsWith("#"))
        {
            digits = digits[1..];
        }

        if ((digits.Length != 6 && digits.Length != 8)
            || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        if (digits.Length == 6)
        {
            value = (value << 8) | 0xFF;
        }

        color = new Color((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    /// <summary>Blends channel by channel; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            LerpByte(from.R, to.R, t),
            LerpByte(from.G, to.G, t),
            LerpByte(from.B, to.B, t),
            LerpByte(from.A, to.A, t));
    }

    public Color WithAlpha(byte alpha) => this with { A = alpha };

    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>The colour with red, green and blue multiplied by <paramref name="factor"/> (below 1 darkens); opacity kept.</summary>
    public Color Shade(float factor) =>
        new(ToByte(R / 255f * factor), ToByte(G / 255f * factor), ToByte(B / 255f * factor), A);

    /// <summary>Channel-wise product, as a tint applies to a colour.</summary>
    public Color Multiply(Color other) =>
        new((byte)((R * other.R + 127) / 255), (byte)((G * other.G + 127) / 255), (byte)((B * other.B + 127) / 255), (byte)((A * other.A + 127) / 255));

    public Vector4 ToVector4() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public string ToHex() => A == 255
        ? string.Create(CultureInfo.InvariantCulture, $"#{R:x2}{G:x2}{B:x2}")
        : string.Create(CultureInfo.InvariantCulture, $"#{R:x2}{G:x2}{B:x2}{A:x2}");

    public override string ToString() => ToHex();

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);

    private static byte LerpByte(byte a, byte b, float t) => (byte)MathF.Round(a + ((b - a) * t));
}
