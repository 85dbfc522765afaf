/*
 * Builds sample inputs for tests: a filled-in GameData, and Base64 text such as
 * AutoPlayScenarioTests writes to MainProfile.json before a session starts.
 */
using System.Text;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;

namespace CookieCarver.Game.Tests.Profile;

/// <summary>
/// Money in the sample is 47 below 2147483647, the largest 32-bit signed integer.
/// </summary>
internal static class ProfileSamples
{
    /// <summary>A player some way into the game.</summary>
    public static GameData Advanced() => new()
    {
        SoundValue = 0.5f,
        MusicValue = 0f,
        Vibration = false,
        TimeShowRateUse = true,
        TypeLanguage = TypeLanguageEnum.Russian,
        PlayerData = new PlayerData
        {
            adsDisabled = true,
            Money = 2147483600,
            IdLastLevel = 41,
            CurrentTypeTool = TypeToolEnum.Tool3,
            UnlockTools = new() { TypeToolEnum.Tool1, TypeToolEnum.Tool3, TypeToolEnum.Tool9 },
        },
    };

    /// <summary>
    /// Encodes as UTF-8 first, without a byte order mark, so `{}` becomes `e30=`.
    /// </summary>
    public static string Base64(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    public static string Base64(byte[] bytes) => Convert.ToBase64String(bytes);
}
