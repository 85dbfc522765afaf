/*
 * Holds the shared colours that the interface builders draw with, so a change here reaches each
 * control that uses the colour. Several come as a base with a darker partner, which UiBuilder's
 * buttons use as face and lip.
 */
using CookieCarver.Engine.Rendering;

namespace CookieCarver.Game.UI;

/// <summary>The interface colours: cream and caramel like the dough, chocolate for text, strawberry to press.</summary>
public static class Palette
{
    public static readonly Color Cream = Color.FromHex("#fff4e0");
    public static readonly Color CreamLight = Color.FromHex("#fffaf1");
    public static readonly Color CreamDeep = Color.FromHex("#f6e2c2");
    public static readonly Color Caramel = Color.FromHex("#e59a45");
    public static readonly Color CaramelDark = Color.FromHex("#b86d22");
    public static readonly Color CaramelLight = Color.FromHex("#f4c27f");
    public static readonly Color Chocolate = Color.FromHex("#5a3522");
    public static readonly Color ChocolateDark = Color.FromHex("#3b2114");
    public static readonly Color Strawberry = Color.FromHex("#ff6b8a");
    public static readonly Color StrawberryDark = Color.FromHex("#d94569");
    /// <summary>
    /// StoreDialog's Buy button uses this pair: Mint for the face, MintDark for the lip below it.
    /// </summary>
    public static readonly Color Mint = Color.FromHex("#47c69b");
    public static readonly Color MintDark = Color.FromHex("#2e9c76");
    public static readonly Color Gold = Color.FromHex("#ffcc3d");
    public static readonly Color GoldRim = Color.FromHex("#e0921a");
    public static readonly Color GoldShine = Color.FromHex("#fff0a8");
    /// <summary>
    /// Given as four numbers because this colour and Shadow are see-through: the last is the alpha,
    /// 150 of 255 or about 59% here and 80 or about 31% for Shadow.
    /// </summary>
    public static readonly Color Backdrop = new(40, 22, 12, 150);
    public static readonly Color Shadow = new(60, 30, 10, 80);
}
