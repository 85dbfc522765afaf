using CookieCarver.Engine.Rendering;

namespace CookieCarver.Engine.UI.Text;

/// <summary>One character of a text after its markup is read: the code point and the style around it.</summary>
public readonly record struct StyledChar(int Codepoint, Color? Color, bool Bold, int Link);
