using CookieCarver.Engine.Rendering;

namespace CookieCarver.Engine.UI.Text;

/// <summary>
/// One placed character. <see cref="X"/> is the pen position from the rectangle's left edge and <see cref="Y"/>
/// the top of its line box from the rectangle's top edge, downwards, in pixels; the baseline is
/// <see cref="TextLayout.Ascent"/> below <see cref="Y"/>.
/// </summary>
public readonly record struct LaidGlyph(int Codepoint, FontFace Face, float X, float Y, float Advance, Color? Color, int Link, int Line)
{
    public bool IsVisible => Codepoint > ' ' && Codepoint != 0xA0;
}
