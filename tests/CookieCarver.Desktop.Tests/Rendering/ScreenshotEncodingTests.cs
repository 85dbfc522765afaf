/*
 * Encodes a small generated picture as a screenshot, checks the PNG header bytes, then reads the
 * file back to compare its size and a pixel.
 */
using CookieCarver.Desktop.Rendering;
using Raylib_cs;

namespace CookieCarver.Desktop.Tests.Rendering;

public sealed class ScreenshotEncodingTests
{
    [Fact]
    public void The_developer_screenshot_is_a_png_of_24_bits_a_pixel_with_the_picture_intact()
    {
        // The off-screen target reads back with an opacity channel; the file leaves it out.
        var image = Raylib.GenImageColor(4, 3, new Color(201, 138, 75, 255));
        Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
        byte[]? png;
        try
        {
            png = OffscreenCapture.EncodeRgbPng(ref image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        Assert.NotNull(png);
        // A PNG opens with an 8-byte signature and a 4-byte length, so the chunk's name sits at
        // 12. Byte 24 is the bit depth and 25 the colour type, where 2 means RGB without opacity.
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(8, png[24]);
        Assert.Equal(2, png[25]);

        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "screenshot_1");
        File.WriteAllBytes(path, png);
        var read = PngImage.Read(path);
        Assert.Equal((4, 3), (read.Width, read.Height));
        Assert.Equal(((byte)201, (byte)138, (byte)75), read[3, 2]);
    }
}
