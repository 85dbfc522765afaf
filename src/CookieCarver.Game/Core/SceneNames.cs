namespace CookieCarver.Game.Core;

/// <summary>The scenes the code names, and the gate that comes first in the build list.</summary>
public static class SceneNames
{
    public const string Policy = "policy";
    public const string Game = "game_universal";
    public const string Loading = "loading";
}
