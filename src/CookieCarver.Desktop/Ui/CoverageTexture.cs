using CookieCarver.Desktop.Rendering;
using Raylib_cs;

namespace CookieCarver.Desktop.Ui;

/// <summary>
/// A white picture that differs only in its coverage (a font's atlas: white glyphs with soft edges) kept at one
/// byte a pixel instead of the two of Raylib's grey-and-alpha format. The texture holds the coverage in its one
/// channel and GL reads it as white with that coverage for alpha (a texture swizzle), so text draws through
/// Raylib's own shader exactly as from the grey-and-alpha atlas, in half the memory.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleRed = 0x8E42;
    private const int SwizzleGreen = 0x8E43;
    private const int SwizzleBlue = 0x8E44;
    private const int SwizzleAlpha = 0x8E45;
    private const int One = 1;
    private const int Red = 0x1903;

    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri =
        (delegate* unmanaged<int, int, int, void>)GlLibrary.Find("glTexParameteri");

    /// <summary>
    /// The coverage of a grey-and-alpha image whose grey is white throughout, as such a texture; none for any
    /// other image, or where the GL in use cannot read a texture that way (the caller loads the image as it is).
    /// </summary>
    public static Texture2D? Load(Image image)
    {
        if (TexParameteri == null || !SwizzleAvailable() || image.Format != PixelFormat.UncompressedGrayAlpha || image.Data == null || image.Mipmaps != 1)
        {
            return null;
        }

        var pixels = image.Width * image.Height;
        var source = (byte*)image.Data;
        var coverage = (byte*)Raylib.MemAlloc((uint)pixels);
        for (var i = 0; i < pixels; i++)
        {
            if (source[2 * i] != 255)
            {
                Raylib.MemFree(coverage);
                return null;
            }

            coverage[i] = source[(2 * i) + 1];
        }

        var grey = new Image { Data = coverage, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        var texture = Raylib.LoadTextureFromImage(grey);
        Raylib.UnloadImage(grey);
        if (texture.Id == 0)
        {
            return null;
        }

        Rlgl.EnableTexture(texture.Id);
        TexParameteri(Texture2D, SwizzleRed, One);
        TexParameteri(Texture2D, SwizzleGreen, One);
        TexParameteri(Texture2D, SwizzleBlue, One);
        TexParameteri(Texture2D, SwizzleAlpha, Red);
        Rlgl.DisableTexture();
        return texture;
    }

    // Swizzles came with GL 3.3; Raylib's own grey formats rely on them there too.
    private static bool SwizzleAvailable() => Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;
}
