using CookieCarver.Game.Util;

namespace CookieCarver.Game.Tests.Util;

public class MathfExtTests
{
    [Theory]
    [InlineData(25f, 10, 20)]
    [InlineData(35f, 10, 40)]
    [InlineData(-25f, 10, -20)]
    [InlineData(-35f, 10, -40)]
    [InlineData(15f, 10, 20)]
    [InlineData(5f, 10, 0)]
    [InlineData(24.99f, 10, 20)]
    [InlineData(26f, 10, 30)]
    [InlineData(250f, 100, 200)]
    [InlineData(7f, 1, 7)]
    public void RoundBy_goes_to_the_nearest_step_and_halves_to_the_even_one(float value, int round, int expected) =>
        Assert.Equal(expected, MathfExt.RoundBy(value, round));

    [Theory]
    [InlineData(0.25f, 10, 0.2f)]
    [InlineData(0.15f, 10, 0.2f)]
    [InlineData(-0.25f, 10, -0.2f)]
    [InlineData(1.234f, 100, 1.23f)]
    // In single precision 0.35f * 10 is exactly 3.5 and 0.05f * 10 exactly 0.5, so both are halves;
    // the same products in double precision fall just below and would round the other way.
    [InlineData(0.35f, 10, 0.4f)]
    [InlineData(0.05f, 10, 0f)]
    public void RoundFloatBy_steps_of_one_over_round_in_single_precision(float value, int round, float expected) =>
        Assert.Equal(expected, MathfExt.RoundFloatBy(value, round));

    [Theory]
    [InlineData(21f, 10, 30)]
    [InlineData(20f, 10, 20)]
    [InlineData(-21f, 10, -20)]
    [InlineData(0.5f, 1, 1)]
    public void CeilBy_goes_up_to_the_next_step(float value, int round, int expected) =>
        Assert.Equal(expected, MathfExt.CeilBy(value, round));

    [Theory]
    [InlineData(0.21f, 10, 0.3f)]
    [InlineData(-0.21f, 10, -0.2f)]
    // 0.1f * 10 and 0.3f * 10 are whole in single precision but a hair above in double precision.
    [InlineData(0.1f, 10, 0.1f)]
    [InlineData(0.3f, 10, 0.3f)]
    public void CeilFloatBy_goes_up_to_the_next_step_in_single_precision(float value, int round, float expected) =>
        Assert.Equal(expected, MathfExt.CeilFloatBy(value, round));

    [Theory]
    [InlineData(29f, 10, 20)]
    [InlineData(30f, 10, 30)]
    [InlineData(-1f, 10, -10)]
    [InlineData(-30f, 10, -30)]
    public void FloorBy_goes_down_to_the_step_below(float value, int round, int expected) =>
        Assert.Equal(expected, MathfExt.FloorBy(value, round));
}
