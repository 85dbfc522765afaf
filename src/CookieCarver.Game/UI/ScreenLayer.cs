namespace CookieCarver.Game.UI;

/// <summary>Drawing layers of the screens; a higher layer is drawn above a lower one.</summary>
public enum ScreenLayer
{
    None = 0,
    Bottom = 1,
    Main = 2,
    Top = 3,
    Popup = 4,
    Message = 5,
}
