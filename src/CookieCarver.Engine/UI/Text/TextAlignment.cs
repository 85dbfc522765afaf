/*
 * TextLayout.Place aligns each line horizontally, but the whole block vertically.
 */
namespace CookieCarver.Engine.UI.Text;

public enum HorizontalAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}

public enum VerticalAlignment
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
}
