namespace CookieCarver.Game.Shapes;

/// <summary>How overlapping rings of an outline fill: SVG's two rules.</summary>
public enum FillRule
{
    /// <summary>Inside where the rings wind round the point any number of times but zero (SVG's default).</summary>
    NonZero,

    /// <summary>Inside where a ray from the point crosses the rings an odd number of times: every inner ring is a hole.</summary>
    EvenOdd,
}
