using System.Runtime.InteropServices;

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
    private static readonly delegate* unmanaged<void> Flush = Find();

    public static void Now()
    {
        if (Flush != null)
        {
            Flush();
        }
    }

    private static delegate* unmanaged<void> Find()
    {
        foreach (var name in Libraries())
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var flush))
            {
                return (delegate* unmanaged<void>)flush;
            }
        }

        return null;
    }

    private static string[] Libraries() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];
}
