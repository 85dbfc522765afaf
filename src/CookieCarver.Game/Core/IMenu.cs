namespace CookieCarver.Game.Core;

/// <summary>The scene's menu object.</summary>
public interface IMenu
{
    void StartMenu();
}
