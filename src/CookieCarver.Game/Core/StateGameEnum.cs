/*
 * Play states; ManagersCreator defaults to Menu, and CookieGame.Play switches to Game.
 */
namespace CookieCarver.Game.Core;

public enum StateGameEnum
{
    Menu = 0,
    Pause = 1,
    Game = 2,
}
