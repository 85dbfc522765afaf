using StbImageWriteSharp;

namespace CookieCarver.CookieMaker;

/// <summary>Writes 8-bit RGBA pixels as a PNG file.</summary>
public static class PngWriter
{
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        using var file = File.Create(path);
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, file);
    }
}
