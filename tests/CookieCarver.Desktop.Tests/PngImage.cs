/*
 * Decodes a PNG into four bytes a pixel, rows from the top, the layout that the indexer and direct
 * readers of Rgba count on.
 */
using StbImageSharp;

namespace CookieCarver.Desktop.Tests;

/// <summary>A PNG file (a screenshot, an icon) read as 8-bit RGBA pixels.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // In an image 270 wide, pixel (20, 140) starts at (140 * 270 + 20) * 4 = 151280.
            var at = ((y * Width) + x) * 4;
            return (Rgba[at], Rgba[at + 1], Rgba[at + 2]);
        }
    }

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        // The decoder takes other formats too, so only this check refuses them. Length comes first
        // because AsSpan throws on a shorter file.
        if (bytes.Length < signature.Length || !bytes.AsSpan(0, signature.Length).SequenceEqual(signature))
        {
            throw new InvalidDataException($"'{path}' is not a PNG file.");
        }

        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        return new PngImage(image.Width, image.Height, image.Data);
    }
}
