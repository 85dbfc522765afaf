/*
 * Records the notifications a listener receives, so tests can compare amounts, counts and order.
 * Passing one journal list to several listeners interleaves their names in call order; without it
 * each has its own list. Language and ads calls leave the journal untouched.
 */
using CookieCarver.Game.Ads;
using CookieCarver.Game.Profile;

namespace CookieCarver.Game.Tests.Profile;

/// <summary>Writes down every call it gets, in one shared journal when several are compared.</summary>
internal sealed class RecordingListener(string name = "", List<string>? journal = null)
    : IMoneyListener, ILanguageListener, IDisableAdsListener
{
    public List<(long New, long Old)> MoneyChanges { get; } = new();

    public List<TypeLanguageEnum> Languages { get; } = new();

    public int AdsDisabledCalls { get; private set; }

    public List<string> Journal { get; } = journal ?? new();

    public void OnMoneyChange(long newMoney, long oldMoney)
    {
        MoneyChanges.Add((newMoney, oldMoney));
        Journal.Add(name);
    }

    public void OnLanguageChange(TypeLanguageEnum newLanguage) => Languages.Add(newLanguage);

    public void OnAdsDisabled() => AdsDisabledCalls++;
}
