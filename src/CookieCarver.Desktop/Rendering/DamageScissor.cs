using Raylib_cs;

namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// Holds the screen's drawing to the part of it that changed (<see cref="ScreenDamage"/>) with GL's scissor test,
/// from the first clear of a frame to the end of its interface: everything is drawn as ever, and the renderer
/// leaves every pixel outside that part as the back buffer already has it. Whatever clips its own drawing on the
/// screen does so inside that part (<see cref="Clip"/>); drawing into a picture of its own is never held
/// (<see cref="Suspend"/>).
/// </summary>
internal static class DamageScissor
{
    private static PixelRect _region;
    private static int _screenHeight;
    private static bool _on;
    private static int _suspended;

    /// <summary>Whether the screen's drawing is held to a part of it now.</summary>
    public static bool On => _on && _suspended == 0;

    /// <summary>Holds what is drawn on the screen from now on to <paramref name="region"/>.</summary>
    public static void Begin(PixelRect region, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        _region = region;
        _screenHeight = screenHeight;
        _on = true;
        _suspended = 0;
        Set(region);
    }

    /// <summary>Lets the screen's drawing reach all of it again, once what was batched has gone to the renderer.</summary>
    public static void End()
    {
        if (!_on)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        _on = false;
        _suspended = 0;
    }

    /// <summary>
    /// Clips what comes next to a rectangle of the screen (pixels, top row first), as Raylib's scissor mode does,
    /// inside the changed part when the drawing is held to one.
    /// </summary>
    public static void Clip(int x, int y, int width, int height)
    {
        if (!On)
        {
            Raylib.BeginScissorMode(x, y, width, height);
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Set(new PixelRect(x, y, x + Math.Max(0, width), y + Math.Max(0, height)).Intersect(_region));
    }

    /// <summary>Ends a <see cref="Clip"/>: back to the changed part, or to the whole screen.</summary>
    public static void EndClip()
    {
        if (!On)
        {
            Raylib.EndScissorMode();
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Set(_region);
    }

    /// <summary>Before drawing into a picture of its own: nothing of it is held to the screen's changed part.</summary>
    public static void Suspend()
    {
        if (_on && _suspended++ == 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
    }

    /// <summary>After drawing into a picture of its own: the screen's drawing is held to its changed part again.</summary>
    public static void Resume()
    {
        if (_on && _suspended > 0 && --_suspended == 0)
        {
            Rlgl.DrawRenderBatchActive();
            Set(_region);
        }
    }

    private static void Set(PixelRect rect)
    {
        Rlgl.EnableScissorTest();

        // GL counts rows from the bottom.
        Rlgl.Scissor(rect.Left, _screenHeight - rect.Bottom, Math.Max(0, rect.Width), Math.Max(0, rect.Height));
    }
}
