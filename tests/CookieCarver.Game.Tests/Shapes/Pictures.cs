/*
 * Builds test input from code: pixels painted by a function of x and y, PNG and SVG files written
 * into a folder the caller names, and the path of the example pictures beside the test binaries.
 * The file helpers return the full path, ready for a reader under test.
 */
using CookieCarver.CookieMaker;

namespace CookieCarver.Game.Tests.Shapes;

/// <summary>Small pictures and outlines written for a test, and the shipped examples.</summary>
internal static class Pictures
{
    public static string Examples { get; } = Path.Combine(AppContext.BaseDirectory, "assets", "cookies-examples");

    public static byte[] Rgba(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                // Rows run from the top, four bytes a pixel: in an 8-wide picture, x 3 and y 2
                // start at byte (2 * 8 + 3) * 4 = 76.
                var o = ((y * width) + x) * 4;
                rgba[o] = r;
                rgba[o + 1] = g;
                rgba[o + 2] = b;
                rgba[o + 3] = a;
            }
        }

        return rgba;
    }

    public static string Png(string folder, string name, int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var path = Path.Combine(folder, name);
        PngWriter.Write(path, width, height, Rgba(width, height, pixel));
        return path;
    }

    /// <summary>A black disc on white, as drawn with a marker on paper.</summary>
    public static string Disc(string folder, string name = "disc.png") =>
        Png(folder, name, 64, 64, (x, y) => (x - 32) * (x - 32) + ((y - 32) * (y - 32)) < 600 ? ((byte)0, (byte)0, (byte)0, (byte)255) : ((byte)255, (byte)255, (byte)255, (byte)255));

    /// <summary>
    /// The body goes in unescaped, so it must be well-formed SVG markup, drawn in a space 100 units
    /// square.
    /// </summary>
    public static string Svg(string folder, string name, string body)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 100\">{body}</svg>");
        return path;
    }
}
