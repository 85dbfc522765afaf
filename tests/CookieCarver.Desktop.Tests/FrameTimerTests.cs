namespace CookieCarver.Desktop.Tests;

public sealed class FrameTimerTests
{
    [Theory]
    [InlineData(new float[] { }, 0f, 0f)]
    [InlineData(new float[] { 5f }, 5f, 5f)]
    [InlineData(new float[] { 4f, 1f, 3f, 2f }, 2f, 4f)]
    [InlineData(new float[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 30 }, 1f, 1f)]
    [InlineData(new float[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 30, 30 }, 1f, 30f)]
    public void Median_and_95th_percentile_are_nearest_rank(float[] samples, float median, float p95)
    {
        Assert.Equal((median, p95), FrameReport.Summary(samples));
    }
}
