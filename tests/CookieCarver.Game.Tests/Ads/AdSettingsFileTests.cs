/*
 * Checks that AdSettings.Parse turns a settings text into the right values, and that it returns
 * defaults instead of throwing when the text is unusable. Each case pairs a text with the one-line
 * summary Describe must give for the result, so a single comparison covers every value printed
 * there. A setting added later is tested only once Describe and the expected strings include it.
 */
using System.Globalization;
using CookieCarver.Engine.Storage;
using CookieCarver.Game.Ads;

namespace CookieCarver.Game.Tests.Ads;

/// <summary>AdSettings.json is edited by hand: every form it takes today must keep reading to the same settings.</summary>
public sealed class AdSettingsFileTests
{
    /// <summary>
    /// Written out by hand and not taken from a new AdSettings, so a changed default makes the
    /// tests fail. Three bars with nothing between them are four unset identifiers.
    /// </summary>
    private const string Defaults = "every 60 s, banner 50, android ||| ios |||, devices [], mediation '', skipped '', error '', ads '', store ''";

    /// <summary>
    /// Each row holds a case name, the input and the expected summary. The first row reads the real
    /// asset, so editing its identifiers, devices or messages means editing the expected text here.
    /// </summary>
    public static TheoryData<string, string, string> Files => new()
    {
        {
            "the shipped file",
            Assets.ReadText(AdSettings.AssetName)!,
            "every 60 s, banner 50, android sim-android-banner-0000|sim-android-interstitial-0000|sim-android-interstitial-start-0000|sim-android-rewarded-0000 "
                + "ios sim-ios-banner-0000|sim-ios-interstitial-0000|sim-ios-interstitial-start-0000|sim-ios-rewarded-0000, "
                + "devices [00000000000000000000000000000001 … 0000000000000000000000000000000c, 12], mediation '00000000000000000000000000000000', "
                + "skipped 'ads_video_skipped', error 'ads_video_failed', ads '', store ''"
        },
        { "an empty object keeps every default", "{}", Defaults },
        {
            "names in any letter case, comments, trailing commas and numbers in quotes",
            """
            {
              // tuned by hand
              "TIMEBETWEENADS": "30.5",
              "minbannerheight": 64,
              "Android": { "BannerId": "b", "INTERID": "i", },
              "testDeviceIds": [ "d1", "d2", ],
              /* the rest as before */
              "AdsBehaviour": "skip",
            }
            """,
            "every 30.5 s, banner 64, android b|i|| ios |||, devices [d1 … d2, 2], mediation '', skipped '', error '', ads 'skip', store ''"
        },
        {
            "members the game does not know are passed over",
            """{ "//": "a note", "colour": { "deep": [ 1, { "x": null } ] }, "ios": { "rewardId": "r", "size": 3 }, "msgError": "oops" }""",
            "every 60 s, banner 50, android ||| ios |||r, devices [], mediation '', skipped '', error 'oops', ads '', store ''"
        },
        { "a file that is not settings gives the defaults", """{ "timeBetweenAds": "soon" }""", Defaults },
        { "a file that is not JSON gives the defaults", "timeBetweenAds = 30", Defaults },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_settings_file_reads_to_the_settings_it_says(string name, string text, string expected)
    {
        var settings = AdSettings.Parse(text);

        // The message shows the case name and both full summaries, so the setting that differs can
        // be found by eye.
        Assert.True(expected == Describe(settings), $"{name}:\n  expected {expected}\n  read     {Describe(settings)}");
    }

    private static string Describe(AdSettings s)
    {
        // The order is banner, interstitial, start, rewarded, so "b|i||" has only the first two
        // set. Null and an empty string print alike, so the summary cannot tell them apart.
        static string Ids(AdmobIdsProperty ids) => $"{ids.BannerId}|{ids.InterId}|{ids.StartId}|{ids.RewardId}";
        // An empty list is handled first because indexing it would throw. Longer lists show the
        // first, the last and the count, so a change in the middle goes unseen.
        var devices = s.TestDeviceIds.Count == 0 ? "[]" : $"[{s.TestDeviceIds[0]} … {s.TestDeviceIds[^1]}, {s.TestDeviceIds.Count}]";
        // Under a culture with a decimal comma, 30.5 would print as 30,5 and the comparison would
        // fail.
        return string.Create(
            CultureInfo.InvariantCulture,
            $"every {s.TimeBetweenAds} s, banner {s.MinBannerHeight}, android {Ids(s.Android)} ios {Ids(s.Ios)}, devices {devices}, mediation '{s.MediationUnitId}', "
                + $"skipped '{s.MsgSkipped}', error '{s.MsgError}', ads '{s.AdsBehaviour}', store '{s.StoreBehaviour}'");
    }
}
