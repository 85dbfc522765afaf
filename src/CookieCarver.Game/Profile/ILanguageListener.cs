namespace CookieCarver.Game.Profile;

/// <summary>Told when the profile's language is set.</summary>
public interface ILanguageListener
{
    void OnLanguageChange(TypeLanguageEnum newLanguage);
}
