using CookieCarver.Desktop.Window;

namespace CookieCarver.Desktop.Tests.Window;

/// <summary>
/// An untouched window with a still world slows to the idle rate, and the first touch, a changing world or a focus
/// ring brings every frame back at once: a player must never wait for the idle rate to notice them.
/// </summary>
public sealed class IdlePaceTests
{
    private const double Tick = 1.0 / 60.0;

    [Fact]
    public void After_a_quiet_second_frames_come_at_the_idle_rate_and_a_touch_brings_the_next_one_at_once()
    {
        var pace = new IdlePace();
        var (now, frames) = Run(pace, 0.0, seconds: IdlePace.QuietSeconds - 0.1, touched: false, quiet: true);
        Assert.False(pace.Idle);
        Assert.Equal(54, frames);

        (now, _) = Run(pace, now, seconds: 0.2, touched: false, quiet: true);
        Assert.True(pace.Idle);
        (now, frames) = Run(pace, now, seconds: 2.0, touched: false, quiet: true);
        Assert.True(pace.Idle);
        Assert.InRange(frames, (2 * IdlePace.IdleRate) - 1, (2 * IdlePace.IdleRate) + 1);

        Assert.True(pace.FrameDue(now + Tick, touched: true, lastFrameQuiet: true));
        Assert.False(pace.Idle);
        pace.FrameStarted(now + Tick);
        (_, frames) = Run(pace, now + (2 * Tick), seconds: 0.5, touched: false, quiet: true);
        Assert.Equal(30, frames);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_changing_world_or_a_touch_every_turn_keeps_every_frame(bool touched, bool quiet)
    {
        var (_, frames) = Run(new IdlePace(), 0.0, seconds: 3.0, touched, quiet);
        Assert.Equal(180, frames);
    }

    /// <summary>Turns of the window's loop at 60 a second for <paramref name="seconds"/>; the frames that were due.</summary>
    private static (double Now, int Frames) Run(IdlePace pace, double start, double seconds, bool touched, bool quiet)
    {
        var frames = 0;
        var now = start;
        for (var turn = 0; turn < (int)Math.Round(seconds / Tick); turn++, now += Tick)
        {
            if (pace.FrameDue(now, touched, quiet))
            {
                pace.FrameStarted(now);
                frames++;
            }
        }

        return (now, frames);
    }
}
