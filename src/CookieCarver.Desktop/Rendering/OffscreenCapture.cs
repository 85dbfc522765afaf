using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Rendering;
using Raylib_cs;

namespace CookieCarver.Desktop.Rendering;

/// <summary>Renders the world through one camera into a picture of its own size, off the screen, as PNG bytes.</summary>
internal static unsafe class OffscreenCapture
{
    public static byte[]? Render(WorldRenderer world, Camera camera, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Warning($"A picture of {width} × {height} pixels cannot be rendered.");
            return null;
        }

        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0)
        {
            return null;
        }

        try
        {
            DamageScissor.Suspend();
            Raylib.BeginTextureMode(target);
            world.Draw(width, height, camera);
            Raylib.EndTextureMode();
            DamageScissor.Resume();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // A render texture keeps its bottom row first.
                Raylib.ImageFlipVertical(ref image);
                return EncodeRgbPng(ref image);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>The picture as a PNG of 24 bits a pixel: the render target's opacity channel is left out.</summary>
    internal static byte[]? EncodeRgbPng(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8)
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        }

        using var fileType = ".png".ToUtf8Buffer();
        var size = 0;
        var data = Raylib.ExportImageToMemory(image, fileType.AsPointer(), &size);
        if (data is null || size <= 0)
        {
            return null;
        }

        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }
}
