namespace CookieCarver.Engine.Rendering;

/// <summary>How a camera maps the world to the screen.</summary>
public enum Projection
{
    Perspective = 0,
    Orthographic = 1,
}
