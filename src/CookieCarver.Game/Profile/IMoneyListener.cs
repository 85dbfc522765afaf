namespace CookieCarver.Game.Profile;

/// <summary>Told when the player's coins change.</summary>
public interface IMoneyListener
{
    void OnMoneyChange(long newMoney, long oldMoney);
}
