using System.Numerics;

namespace CookieCarver.Desktop;

/// <summary>Window coordinates (origin top left, y down, in window units) to the engine's (origin bottom left, y up, in pixels).</summary>
internal static class PointerMapping
{
    public static Vector2 ToEngine(Vector2 windowPoint, Vector2 windowSize, Vector2 renderSize)
    {
        var scaleX = windowSize.X > 0 ? renderSize.X / windowSize.X : 1f;
        var scaleY = windowSize.Y > 0 ? renderSize.Y / windowSize.Y : 1f;
        return new Vector2(windowPoint.X * scaleX, renderSize.Y - (windowPoint.Y * scaleY));
    }
}
