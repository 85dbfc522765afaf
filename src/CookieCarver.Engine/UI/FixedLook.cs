using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.UI;

/// <summary>
/// Marks an element whose look, with everything under it, never changes once built, however often it is shown
/// and wherever it moves: a flying coin. A renderer may then draw it once into a picture of its own and stamp
/// that picture at the element's place, scale and opacity, instead of drawing every part of it every frame.
/// Copies of one template share the picture through <see cref="Look"/>.
/// </summary>
public sealed class FixedLook : Component
{
    [EditorField]
    private string _look = string.Empty;

    /// <summary>Names the look: elements with the same name and size look the same.</summary>
    public string Look
    {
        get => _look;
        set => _look = value ?? string.Empty;
    }
}
