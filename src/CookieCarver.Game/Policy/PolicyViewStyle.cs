using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.UI;

namespace CookieCarver.Game.Policy;

/// <summary>One look of the privacy popup: the window, the texts' colours and the OK button.</summary>
public sealed class PolicyViewStyle
{
    public PolicyTypeStyleEnum typeStyle;

    public Sprite? windowImageSprite;

    public Color headerTextColor = Color.Black;

    public Color mainTextColor = Color.Black;

    /// <summary>Not applied: the link's colour is part of the text's markup.</summary>
    public Color hypertextColor = Color.FromHex("#0099ff");

    public Sprite? okButtonSprite;

    public Color okTextColor = Color.White;
}
