/*
 * Checks that HiddenWindowPause reports each change of visibility once, and that the overlong time
 * steps measured after an absence are replaced by the ordinary step given to its constructor.
 */
using CookieCarver.Desktop.Window;

namespace CookieCarver.Desktop.Tests.Window;

public sealed class HiddenWindowPauseTests
{
    private const float Ordinary = 1f / 60f;

    [Fact]
    public void Hiding_pauses_once_and_showing_resumes_once()
    {
        var pause = new HiddenWindowPause(Ordinary);

        // ToArray runs the updates in order before Paused is read below; only the second and fifth
        // inputs differ from the one before, so only they report a change.
        Assert.Equal(
            [PauseChange.None, PauseChange.Paused, PauseChange.None, PauseChange.None, PauseChange.Resumed, PauseChange.None],
            new[] { false, true, true, true, false, false }.Select(pause.Update).ToArray());
        Assert.False(pause.Paused);
    }

    [Fact]
    public void The_steps_after_coming_back_are_ordinary_ones_not_the_time_spent_away()
    {
        var pause = new HiddenWindowPause(Ordinary);
        Assert.Equal(0.02f, pause.Step(0.02f));

        pause.Update(true);
        pause.Update(false);

        // Raylib's next two measurements span the absence; the game must not jump by them.
        Assert.Equal(Ordinary, pause.Step(0.02f));
        // The replacement covers two calls to Step, and the third passes through again.
        Assert.Equal(Ordinary, pause.Step(95f));
        Assert.Equal(0.03f, pause.Step(0.03f));
    }

    [Theory]
    [InlineData(0.016, false)]
    [InlineData(HiddenWindowPause.LongestShow, false)]
    [InlineData(3.0, true)]
    public void A_picture_held_back_while_nobody_could_see_it_counts_as_time_away(double seconds, bool away)
    {
        var pause = new HiddenWindowPause(Ordinary);

        // The limit is exclusive: a wait of exactly LongestShow is not time away, so the 2.5 s
        // step after it passes unchanged.
        Assert.Equal(away, pause.Shown(seconds));
        Assert.Equal(away ? Ordinary : 2.5f, pause.Step(2.5f));
    }
}
