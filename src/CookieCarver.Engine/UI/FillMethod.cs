namespace CookieCarver.Engine.UI;

/// <summary>How an image shows only part of itself (<see cref="Image.FillAmount"/>).</summary>
public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None = 0,

    /// <summary>From the left edge (or the right, with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal = 1,

    /// <summary>From the bottom edge (or the top, with <see cref="Image.FillFromEnd"/>).</summary>
    Vertical = 2,

    /// <summary>A sweep around the centre, starting at twelve o'clock, clockwise (anticlockwise with <see cref="Image.FillFromEnd"/>).</summary>
    Radial = 3,
}
