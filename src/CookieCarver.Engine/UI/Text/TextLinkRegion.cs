namespace CookieCarver.Engine.UI.Text;

/// <summary>The box of a link's characters on one line, in the layout's coordinates (from the rectangle's top left, y down).</summary>
public readonly record struct TextLinkRegion(string Id, float X, float Y, float Width, float Height)
{
    public bool Contains(float x, float y) => x >= X && x <= X + Width && y >= Y && y <= Y + Height;
}
