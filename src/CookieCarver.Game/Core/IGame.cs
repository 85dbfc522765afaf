namespace CookieCarver.Game.Core;

/// <summary>The scene's play controller: prepares a play.</summary>
public interface IGame
{
    void StartGame();

    /// <summary>Steps, one a frame, that make what <see cref="StartGame"/> needs ready beforehand (the level's cookie); none by default.</summary>
    IEnumerable<object?> PrepareStart() => [];
}
