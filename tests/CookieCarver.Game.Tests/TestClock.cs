using Microsoft.Extensions.Time.Testing;

namespace CookieCarver.Game.Tests;

/// <summary>A wall clock a test sets: its local time zone is UTC, so the local time is the time it is set to.</summary>
internal sealed class TestClock : FakeTimeProvider
{
    public TestClock()
    {
    }

    public TestClock(DateTime local) => At(local);

    /// <summary>Sets the clock to this local date and time, later or earlier.</summary>
    public void At(DateTime local) => AdjustTime(new DateTimeOffset(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), TimeSpan.Zero));
}
