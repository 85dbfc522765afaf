/*
 * Compares two game profiles value by value for the profile tests, stopping at the first value
 * that differs.
 */
using CookieCarver.Game.Profile;

namespace CookieCarver.Game.Tests.Profile;

internal static class ProfileAssert
{
    public static void Same(GameData expected, GameData actual)
    {
        Assert.Equal(expected.Version, actual.Version);
        Assert.Equal(expected.SoundValue, actual.SoundValue);
        Assert.Equal(expected.MusicValue, actual.MusicValue);
        Assert.Equal(expected.Vibration, actual.Vibration);
        Assert.Equal(expected.TimeShowRateUse, actual.TimeShowRateUse);
        Assert.Equal(expected.TypeLanguage, actual.TypeLanguage);
        // A missing PlayerData fails here as an assertion, before the lines below would
        // dereference it.
        Assert.NotNull(actual.PlayerData);
        Assert.Equal(expected.PlayerData.adsDisabled, actual.PlayerData.adsDisabled);
        Assert.Equal(expected.PlayerData.Money, actual.PlayerData.Money);
        Assert.Equal(expected.PlayerData.IdLastLevel, actual.PlayerData.IdLastLevel);
        Assert.Equal(expected.PlayerData.CurrentTypeTool, actual.PlayerData.CurrentTypeTool);
        // The lists are compared element by element, so order counts: tools 0,2 do not equal 2,0.
        Assert.Equal(expected.PlayerData.UnlockTools, actual.PlayerData.UnlockTools);
    }
}
