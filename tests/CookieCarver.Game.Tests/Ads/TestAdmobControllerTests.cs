/*
 * Presses the buttons of the advert test component on a bare rig and reads the results back from
 * the log. One sequence runs through a failed video, a skipped one, a start advert and a refused
 * interstitial, and each step relies on the state the previous one left.
 */
using CookieCarver.Engine.Objects;
using CookieCarver.Game.Ads;
using CookieCarver.Platform.Ads;

namespace CookieCarver.Game.Tests.Ads;

public sealed class TestAdmobControllerTests
{
    /// <summary>
    /// Keeps the log's order and its earlier entries, so each later check lists the whole history
    /// again.
    /// </summary>
    private static string[] Results(AdsRig rig) => rig.Lines.Where(l => l.StartsWith("RESULT: ", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void The_test_buttons_log_each_outcome_and_the_start_button_ignores_the_start_turn()
    {
        using var rig = new AdsRig(timeBetweenAds: 30f);
        rig.Network.FailLoads(AdFormat.Rewarded);
        var buttons = new GameObject("TestButtons").AddComponent<TestAdmobController>();
        rig.Started();

        buttons.ShowReward();
        Assert.Equal(new[] { "RESULT: ANY", "RESULT: FAILED" }, Results(rig));

        rig.Network.SucceedLoads(AdFormat.Rewarded);
        // Slightly more than the 2 s between retries, so the failed load is tried again and a
        // video is ready for the next press.
        rig.Host.RunSeconds(2.2f);
        buttons.ShowReward();
        rig.Network.SkipShowing();
        rig.Steps(2);
        Assert.Equal(new[] { "RESULT: ANY", "RESULT: FAILED", "RESULT: ANY", "RESULT: SKIP" }, Results(rig));

        // The start button goes through the gap like any request: the skipped video did not move the clock.
        buttons.ShowAdsStart();
        Assert.Equal("start-unit", rig.Network.Showing?.UnitId);
        // The advert came up without the start flag being set.
        Assert.False(rig.Controller.IsStartShow);
        rig.Network.FinishShowing();

        // The start advert that has just finished opened the 30 s gap, so this request is refused
        // with a waiting message.
        buttons.ShowAds();
        Assert.Null(rig.Network.Showing);
        Assert.Contains(rig.Lines, l => l.StartsWith("WAITING FOR: ", StringComparison.Ordinal));
    }
}
