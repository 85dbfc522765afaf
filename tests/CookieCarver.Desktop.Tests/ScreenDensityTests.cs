namespace CookieCarver.Desktop.Tests;

/// <summary>The display's density the game sizes its banner by, read from the window's scale.</summary>
public sealed class ScreenDensityTests
{
    [Theory]
    [InlineData(1f, 96f)]
    [InlineData(2f, 192f)]
    [InlineData(1.25f, 120f)]
    [InlineData(float.NaN, 96f)]
    [InlineData(0f, 96f)]
    [InlineData(-1f, 96f)]
    [InlineData(float.PositiveInfinity, 96f)]
    public void The_density_is_the_window_scale_times_96_and_a_meaningless_scale_is_1(float scale, float dpi)
    {
        Assert.Equal(dpi, RaylibHost.DpiOf(scale));
    }
}
