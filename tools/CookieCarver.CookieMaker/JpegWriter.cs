using StbImageWriteSharp;

namespace CookieCarver.CookieMaker;

/// <summary>Writes grey pixels as a baseline JPEG at the finest quality, for pictures that tests read back.</summary>
public static class JpegWriter
{
    public static byte[] Encode(int width, int height, byte[] grey)
    {
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(grey, width, height, ColorComponents.Grey, output, 100);
        return output.ToArray();
    }
}
