using System.Runtime.InteropServices;

namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// The system's GL library, for the few GL calls Raylib does not pass on: looked up by name at run time, so a
/// system without one (or without the call) simply goes without.
/// </summary>
internal static class GlLibrary
{
    /// <summary>The address of the GL function named, or zero where there is none.</summary>
    public static nint Find(string function)
    {
        foreach (var name in Libraries())
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, function, out var address))
            {
                return address;
            }
        }

        return 0;
    }

    private static string[] Libraries() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];
}
