namespace CookieCarver.Game.UI.Screens;

/// <summary>The extra-life offer: carry on the lost attempt, or decline and see the fail screen.</summary>
public sealed class ScreenExtraLife : TimedOfferScreen
{
}
