namespace CookieCarver.Game.Gameplay;

/// <summary>Something that may put another cookie in the place of the chosen level's: the player's own.</summary>
public interface ILevelStandIn
{
    /// <summary>The level to play instead of <paramref name="level"/> at the profile's level index <paramref name="lastLevel"/>; none to play it as it is.</summary>
    LevelData? StandInFor(int lastLevel, LevelData level);
}
