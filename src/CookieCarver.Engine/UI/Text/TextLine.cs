namespace CookieCarver.Engine.UI.Text;

/// <summary>A laid-out line: its glyphs (a range of <see cref="TextLayout.Glyphs"/>), width without trailing blanks, and left edge.</summary>
public readonly record struct TextLine(int Start, int Count, float Width, float X, float Y);
