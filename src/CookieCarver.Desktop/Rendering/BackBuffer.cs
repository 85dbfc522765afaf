using System.Runtime.InteropServices;

namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// What the screen's back buffer holds when a frame begins: the picture of how many frames ago (its age), or nothing
/// known. Only where it is known can a frame draw just what changed and leave the rest as it is. Asked of GLX, the
/// way a GLFW window on X has its GL: a driver with buffer ages (GLX_EXT_buffer_age) tells each frame; a frame buffer
/// configuration that swaps by copying (GLX_OML_swap_method) keeps the last frame by promise; and Mesa's software
/// renderers (llvmpipe, softpipe) present by copying the back buffer to the window and never touch it, whatever
/// their configuration says. Anything else (EGL, other systems, an unknown driver) counts as unknown, and every
/// frame is drawn whole, as it always was.
/// </summary>
internal static unsafe class BackBuffer
{
    private const int BackBufferAgeExt = 0x20F4;
    private const int FbConfigId = 0x8013;
    private const int Screen = 0x800C;
    private const int SwapMethod = 0x8060;
    private const int SwapCopy = 0x8062;
    private const uint Renderer = 0x1F01;

    private static bool _asked;
    private static Kind _kind;
    private static nint _display;
    private static nint _drawable;
    private static delegate* unmanaged<nint, nint, int, uint*, void> _queryDrawable;

    private enum Kind
    {
        Unknown,
        Kept,
        Aged,
    }

    /// <summary>
    /// How many frames old the back buffer's picture is as this frame begins: 1 when it holds the last frame's, 2 the
    /// one before it, and so on; 0 when nothing is known of it (a frame must then be drawn whole).
    /// </summary>
    public static int Age
    {
        get
        {
            if (!_asked)
            {
                _asked = true;
                _kind = Ask();
            }

            switch (_kind)
            {
                case Kind.Kept:
                    return 1;
                case Kind.Aged:
                    var drawable = GetCurrentDrawable is null ? 0 : GetCurrentDrawable();
                    if (drawable != _drawable || drawable == 0)
                    {
                        return 0;
                    }

                    uint age = 0;
                    _queryDrawable(_display, drawable, BackBufferAgeExt, &age);
                    return (int)Math.Min(age, int.MaxValue);
                default:
                    return 0;
            }
        }
    }

    private static readonly delegate* unmanaged<nint> GetCurrentDrawable = (delegate* unmanaged<nint>)GlxOrNothing("glXGetCurrentDrawable");

    private static Kind Ask()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return Kind.Unknown;
        }

        var getDisplay = (delegate* unmanaged<nint>)GlxOrNothing("glXGetCurrentDisplay");
        var getContext = (delegate* unmanaged<nint>)GlxOrNothing("glXGetCurrentContext");
        if (getDisplay is null || getContext is null || GetCurrentDrawable is null)
        {
            return Kind.Unknown;
        }

        _display = getDisplay();
        _drawable = GetCurrentDrawable();
        var context = getContext();
        if (_display == 0 || _drawable == 0 || context == 0)
        {
            // Not a GLX window (EGL, say): nothing is known.
            return Kind.Unknown;
        }

        var screen = 0;
        var queryContext = (delegate* unmanaged<nint, nint, int, int*, int>)GlxOrNothing("glXQueryContext");
        if (queryContext is not null)
        {
            _ = queryContext(_display, context, Screen, &screen);
        }

        var queryExtensions = (delegate* unmanaged<nint, int, byte*>)GlxOrNothing("glXQueryExtensionsString");
        var extensions = queryExtensions is null ? null : Marshal.PtrToStringUTF8((nint)queryExtensions(_display, screen));
        _queryDrawable = (delegate* unmanaged<nint, nint, int, uint*, void>)GlxOrNothing("glXQueryDrawable");
        if (_queryDrawable is not null && HasWord(extensions, "GLX_EXT_buffer_age"))
        {
            return Kind.Aged;
        }

        if (queryContext is not null && SwapsByCopy(queryContext, context, screen))
        {
            return Kind.Kept;
        }

        var getString = (delegate* unmanaged<uint, byte*>)GlxOrNothing("glGetString");
        var renderer = getString is null ? null : Marshal.PtrToStringUTF8((nint)getString(Renderer));
        return renderer is not null && (renderer.Contains("llvmpipe", StringComparison.Ordinal) || renderer.Contains("softpipe", StringComparison.Ordinal))
            ? Kind.Kept
            : Kind.Unknown;
    }

    /// <summary>Whether the context's frame buffer configuration promises to swap by copying, keeping the back buffer.</summary>
    private static bool SwapsByCopy(delegate* unmanaged<nint, nint, int, int*, int> queryContext, nint context, int screen)
    {
        var choose = (delegate* unmanaged<nint, int, int*, int*, nint*>)GlxOrNothing("glXChooseFBConfig");
        var attribute = (delegate* unmanaged<nint, nint, int, int*, int>)GlxOrNothing("glXGetFBConfigAttrib");
        var free = (delegate* unmanaged<void*, int>)X11OrNothing("XFree");
        var id = 0;
        if (choose is null || attribute is null || queryContext(_display, context, FbConfigId, &id) != 0)
        {
            return false;
        }

        var wanted = stackalloc int[] { FbConfigId, id, 0 };
        var count = 0;
        var configs = choose(_display, screen, wanted, &count);
        if (configs is null)
        {
            return false;
        }

        var method = 0;
        var known = count > 0 && attribute(_display, configs[0], SwapMethod, &method) == 0;
        if (free is not null)
        {
            _ = free(configs);
        }

        return known && method == SwapCopy;
    }

    private static bool HasWord(string? list, string word)
    {
        if (list is null)
        {
            return false;
        }

        foreach (var part in list.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == word)
            {
                return true;
            }
        }

        return false;
    }

    private static nint GlxOrNothing(string function) => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? 0 : GlLibrary.Find(function);

    private static nint X11OrNothing(string function) =>
        NativeLibrary.TryLoad("libX11.so.6", out var library) && NativeLibrary.TryGetExport(library, function, out var address) ? address : 0;
}
