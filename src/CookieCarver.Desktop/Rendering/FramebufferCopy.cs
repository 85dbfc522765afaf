namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// Copies a picture kept in a framebuffer of its own onto the screen, pixel for pixel (glBlitFramebuffer): no
/// triangles, no shader, no texture lookup, and a software renderer copies the rows as they are. Where the GL
/// library lacks the calls, <see cref="Available"/> is false and callers draw the picture as a texture instead.
/// </summary>
internal static unsafe class FramebufferCopy
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint ColourBufferBit = 0x4000;
    private const uint Nearest = 0x2600;

    private static readonly delegate* unmanaged<uint, uint, void> Bind =
        (delegate* unmanaged<uint, uint, void>)GlLibrary.Find("glBindFramebuffer");

    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> Blit =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlLibrary.Find("glBlitFramebuffer");

    public static bool Available => Bind != null && Blit != null;

    /// <summary>
    /// Copies the colours of <paramref name="framebuffer"/> (as large as the screen) over the whole screen. Whatever
    /// Raylib had batched must have gone to the renderer before; the screen is left bound for drawing.
    /// </summary>
    public static void ToScreen(uint framebuffer, int width, int height) => ToScreen(framebuffer, 0, 0, width, height);

    /// <summary>
    /// Copies the part of <paramref name="framebuffer"/> (as large as the screen) from (<paramref name="left"/>,
    /// <paramref name="bottom"/>) to (<paramref name="right"/>, <paramref name="top"/>), in GL's pixels (rows from
    /// the bottom), onto the same part of the screen.
    /// </summary>
    public static void ToScreen(uint framebuffer, int left, int bottom, int right, int top)
    {
        Bind(ReadFramebuffer, framebuffer);
        Bind(DrawFramebuffer, 0);
        Blit(left, bottom, right, top, left, bottom, right, top, ColourBufferBit, Nearest);
        Bind(ReadFramebuffer, 0);
    }

    /// <summary>Copies what the screen shows now into <paramref name="framebuffer"/> (as large as the screen); the screen stays bound.</summary>
    public static void FromScreen(uint framebuffer, int width, int height)
    {
        Bind(ReadFramebuffer, 0);
        Bind(DrawFramebuffer, framebuffer);
        Blit(0, 0, width, height, 0, 0, width, height, ColourBufferBit, Nearest);
        Bind(DrawFramebuffer, 0);
    }
}
