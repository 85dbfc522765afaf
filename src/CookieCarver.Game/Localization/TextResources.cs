namespace CookieCarver.Game.Localization;

/// <summary>Names of the text assets the game loads.</summary>
public static class TextResources
{
    /// <summary>The game-wide text table (<see cref="TextKeys"/>).</summary>
    public const string LOCALIZATION = "Localization";

    /// <summary>The privacy-policy popup's own text table (<see cref="PolicyTextKeys"/>).</summary>
    public const string POLICY = "PolicyLocalization";
}
