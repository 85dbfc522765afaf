using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CookieCarver.Desktop.Tests;

/// <summary>
/// A private Xvfb screen and a hand on it through XTest: finds the game's window, reads its size, presses
/// keys on it and drags the mouse across it. The server keeps its state between clients (-noreset).
/// </summary>
internal sealed partial class VirtualDesktop : IDisposable
{
    /// <summary>
    /// The versioned names are the ones the runtime packages install; the bare .so names usually
    /// come only with development packages.
    /// </summary>
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";

    private readonly XvfbServer _server;
    private readonly nint _display;

    private VirtualDesktop(XvfbServer server, string name, nint display)
    {
        _server = server;
        Name = name;
        _display = display;
    }

    /// <summary>The DISPLAY value of the screen.</summary>
    public string Name { get; }

    /// <summary>Why a virtual desktop cannot be had here, or none.</summary>
    public static string? WhyUnavailable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "Xvfb is a Linux matter";
        }

        if (ProgramRunner.FindOnPath("Xvfb") is null)
        {
            return "Xvfb is not installed";
        }

        // Each library is loaded and let go again just to learn whether it is there. Without this
        // the first native call would throw DllNotFoundException instead of letting the test be
        // skipped.
        foreach (var library in new[] { X11, XTest })
        {
            if (!NativeLibrary.TryLoad(library, out var handle))
            {
                return $"{library} is not installed";
            }

            NativeLibrary.Free(handle);
        }

        return null;
    }

    public static VirtualDesktop Start(int width, int height)
    {
        var server = XvfbServer.Start(width, height);
        KeepGoingOnErrors();
        var display = XOpenDisplay(server.Name);
        if (display == 0)
        {
            server.Dispose();
            throw new InvalidOperationException($"Xvfb's display {server.Name} does not answer.");
        }

        return new VirtualDesktop(server, server.Name, display);
    }

    /// <summary>The top-level window with this title, waited for; a window that never comes fails the caller.</summary>
    public nuint WaitForWindow(string title, TimeSpan patience)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < patience)
        {
            _ = XSync(_display, 0);
            if (XQueryTree(_display, XDefaultRootWindow(_display), out _, out _, out var children, out var count) != 0 && children != 0)
            {
                try
                {
                    for (var i = 0; i < count; i++)
                    {
                        var window = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                        if (XFetchName(_display, window, out var text) != 0 && text != 0)
                        {
                            var name = Marshal.PtrToStringAnsi(text);
                            _ = XFree(text);
                            if (name == title)
                            {
                                return window;
                            }
                        }
                    }
                }
                finally
                {
                    _ = XFree(children);
                }
            }

            Thread.Sleep(100);
        }

        throw new TimeoutException($"No window called '{title}' appeared within {patience.TotalSeconds} s.");
    }

    /// <summary>Whether the window is mapped and shown, so it can take the focus and keys.</summary>
    public bool IsViewable(nuint window)
    {
        // XWindowAttributes on a 64-bit system: map_state is the int at byte 92 of its 136.
        const int MapStateOffset = 92;
        const int IsViewableState = 2;
        _ = XSync(_display, 0);
        var attributes = Marshal.AllocHGlobal(256);
        try
        {
            return XGetWindowAttributes(_display, window, attributes) != 0 && Marshal.ReadInt32(attributes, MapStateOffset) == IsViewableState;
        }
        finally
        {
            Marshal.FreeHGlobal(attributes);
        }
    }

    /// <summary>The window's size in pixels as the server has it.</summary>
    public (int Width, int Height) SizeOf(nuint window)
    {
        _ = XSync(_display, 0);
        XGetGeometry(_display, window, out _, out _, out _, out var width, out var height, out _, out _);
        return ((int)width, (int)height);
    }

    /// <summary>Presses and releases a key (an X key name such as "F11" or "Return") on the window, optionally with a held modifier.</summary>
    public void Press(nuint window, string key, string? modifier = null)
    {
        _ = XSetInputFocus(_display, window, 2, 0);
        var modifierCode = modifier is null ? (byte)0 : XKeysymToKeycode(_display, XStringToKeysym(modifier));
        var code = XKeysymToKeycode(_display, XStringToKeysym(key));
        if (modifierCode != 0)
        {
            Send(modifierCode, true);
        }

        Send(code, true);
        Thread.Sleep(150);
        Send(code, false);
        if (modifierCode != 0)
        {
            Send(modifierCode, false);
        }
    }

    /// <summary>Presses and releases a key at once, both in one flush: a tap far shorter than a frame.</summary>
    public void Tap(nuint window, string key)
    {
        _ = XSetInputFocus(_display, window, 2, 0);
        var code = XKeysymToKeycode(_display, XStringToKeysym(key));
        Send(code, true, flush: false);
        Send(code, false);
    }

    /// <summary>
    /// Presses the left mouse button at the first point in the window and drags it through the others (window
    /// pixels, y down), a few steps between each, then lets go at the last.
    /// </summary>
    public void Drag(nuint window, IReadOnlyList<(int X, int Y)> points, int stepMilliseconds = 15)
    {
        _ = XSync(_display, 0);
        XTranslateCoordinates(_display, window, XDefaultRootWindow(_display), 0, 0, out var left, out var top, out _);
        void MoveTo((int X, int Y) point)
        {
            _ = XTestFakeMotionEvent(_display, -1, left + point.X, top + point.Y, 0);
            _ = XFlush(_display);
            Thread.Sleep(stepMilliseconds);
        }

        MoveTo(points[0]);
        _ = XTestFakeButtonEvent(_display, 1, 1, 0);
        _ = XFlush(_display);
        Thread.Sleep(stepMilliseconds * 3);
        for (var i = 1; i < points.Count; i++)
        {
            for (var k = 1; k <= 4; k++)
            {
                MoveTo((points[i - 1].X + ((points[i].X - points[i - 1].X) * k / 4), points[i - 1].Y + ((points[i].Y - points[i - 1].Y) * k / 4)));
            }
        }

        Thread.Sleep(stepMilliseconds * 3);
        _ = XTestFakeButtonEvent(_display, 1, 0, 0);
        _ = XFlush(_display);
        Thread.Sleep(stepMilliseconds);
    }

    /// <summary>
    /// Xlib's own handler ends the whole process on any error, and a test that drags over the game's window
    /// while the game closes it asks about a window that is gone: such a request is let fail quietly instead.
    /// </summary>
    private static unsafe void KeepGoingOnErrors() => XSetErrorHandler(&IgnoreError);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(nint display, nint error) => 0;

    public void Dispose()
    {
        _ = XCloseDisplay(_display);
        _server.Dispose();
    }

    private void Send(byte code, bool down, bool flush = true)
    {
        _ = XTestFakeKeyEvent(_display, code, down ? 1 : 0, 0);
        if (flush)
        {
            _ = XFlush(_display);
            Thread.Sleep(30);
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static unsafe partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    /// <summary>
    /// The name comes back as a raw pointer because the caller must release it with XFree.
    /// </summary>
    [LibraryImport(X11)]
    private static partial int XFetchName(nint display, nuint window, out nint name);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial int XGetGeometry(nint display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport(X11)]
    private static partial int XGetWindowAttributes(nint display, nuint window, nint attributes);

    [LibraryImport(X11)]
    private static partial int XSetInputFocus(nint display, nuint window, int revertTo, nuint time);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XStringToKeysym(string name);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial int XTranslateCoordinates(nint display, nuint source, nuint destination, int x, int y, out int destinationX, out int destinationY, out nuint child);

    [LibraryImport(XTest)]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport(XTest)]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    [LibraryImport(XTest)]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
