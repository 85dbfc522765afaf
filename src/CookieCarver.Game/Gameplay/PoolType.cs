/*
 * Groups pooled copies that PoolManager may substitute for one another.
 */
namespace CookieCarver.Game.Gameplay;

public enum PoolType
{
    Part = 0,
    Coin = 1,
}
