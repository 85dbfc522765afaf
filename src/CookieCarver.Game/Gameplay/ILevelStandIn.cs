namespace CookieCarver.Game.Gameplay;

/// <summary>Something that may put another cookie in the place of the chosen level's: the player's own.</summary>
public interface ILevelStandIn
{
    /// <summary>The level to play instead of <paramref name="level"/> at the profile's level index <paramref name="lastLevel"/>; none to play it as it is.</summary>
    LevelData? StandInFor(int lastLevel, LevelData level);

    /// <summary>Whether a cookie is waiting to stand in, so that the list's own level may not be the one played.</summary>
    bool IsStandingIn => false;
}
