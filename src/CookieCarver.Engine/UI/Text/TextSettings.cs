namespace CookieCarver.Engine.UI.Text;

/// <summary>Everything but the characters that decides where they go.</summary>
public readonly record struct TextSettings(
    FontFace Face,
    FontFace BoldFace,
    int PixelSize,
    float Width,
    float Height,
    HorizontalAlignment Horizontal = HorizontalAlignment.Left,
    VerticalAlignment Vertical = VerticalAlignment.Top,
    bool Wrap = true,
    float LineSpacing = 1f);
