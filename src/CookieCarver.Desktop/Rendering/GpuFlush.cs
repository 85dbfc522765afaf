namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// Hands what has been drawn so far to the GL driver to start on, without waiting for it (glFlush). A software
/// renderer otherwise only starts rasterising at the end of the frame, or wherever it must wait for a buffer the
/// frame still reads. Flushed after each part of the world, its threads fill the backdrop while the main thread
/// sets up the cookie, and rasterise the cookie while it sets up the plate and builds the interface. Where no GL
/// library can be found this does nothing.
/// </summary>
internal static unsafe class GpuFlush
{
    private static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)GlLibrary.Find("glFlush");

    public static void Now()
    {
        if (Flush != null)
        {
            Flush();
        }
    }
}
