namespace CookieCarver.Game.Core;

/// <summary>The scene's play controller: prepares a play.</summary>
public interface IGame
{
    void StartGame();
}
