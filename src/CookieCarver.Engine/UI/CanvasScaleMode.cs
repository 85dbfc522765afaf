namespace CookieCarver.Engine.UI;

/// <summary>How a canvas turns its reference resolution into pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// The whole reference area always fits: the smaller of the width and height ratios. On a portrait
    /// phone this is the width match; on a wide desktop window it falls back to the height, so nothing
    /// designed for 720 × 1280 is ever cut off.
    /// </summary>
    Expand = 0,

    /// <summary>A blend of the width ratio (match 0) and the height ratio (match 1), taken in log space.</summary>
    MatchWidthOrHeight = 1,

    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixelSize = 2,
}
