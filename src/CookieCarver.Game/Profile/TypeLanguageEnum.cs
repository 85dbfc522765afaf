namespace CookieCarver.Game.Profile;

/// <summary>The languages of the game. The values are stored in the profile, so they never change.</summary>
public enum TypeLanguageEnum
{
    English = 0,
    Russian = 1,
}
