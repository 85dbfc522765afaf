/*
 * Callback contract that hands an implementer the state being switched to.
 */
namespace CookieCarver.Game.Core;

public interface IChangeState
{
    void OnChangeState(StateGameEnum newState);
}
