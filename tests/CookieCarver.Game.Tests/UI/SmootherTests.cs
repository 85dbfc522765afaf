/*
 * Steps the two value smoothers by hand and compares each intermediate value with the expected
 * curve. Both take SetNewValue as the target and move only when UpdateValue is called.
 */
using CookieCarver.Game.UI;

namespace CookieCarver.Game.Tests.UI;

public sealed class SmootherTests
{
    /// <summary>
    /// Each step is the whole part of a fifth of the distance, but at least 1, and a distance of 2
    /// or less is closed at once: 0 to 100 gives 20, then 80 / 5 = 16 more for 36, and finally 98
    /// to 100.
    /// </summary>
    public static TheoryData<long, long, long[]> Countings => new()
    {
        { 0, 100, new long[] { 20, 36, 48, 58, 66, 72, 77, 81, 84, 87, 89, 91, 92, 93, 94, 95, 96, 97, 98, 100 } },
        { 10, 0, new long[] { 8, 7, 6, 5, 4, 3, 2, 0 } },
        { 5, 6, new long[] { 6 } },
    };

    [Theory]
    [MemberData(nameof(Countings))]
    public void A_whole_amount_counts_a_fifth_of_the_way_each_step_and_lands_exactly(long from, long to, long[] shown)
    {
        var changer = new SmoothInt64Changer();
        changer.Init(from);
        changer.SetNewValue(to);

        var steps = new List<long>();
        while (changer.UpdateValue())
        {
            steps.Add(changer.CurValue);
        }

        Assert.Equal(shown, steps);
        Assert.False(changer.UpdateValue());
    }

    [Fact]
    public void A_float_glides_a_fifteenth_of_the_remaining_way_each_step()
    {
        var changer = new SmoothFloatChanger();
        changer.SetNewValue(1f);

        Assert.True(changer.UpdateValue());
        Assert.Equal(1f / 15f, changer.CurValue, 5);
        for (var n = 2; n <= 30; n++)
        {
            changer.UpdateValue();
            // Each step leaves 14/15 of the distance, so after two steps the value is 1 - 196/225,
            // about 0.129.
            Assert.Equal(1f - MathF.Pow(14f / 15f, n), changer.CurValue, 4);
        }
    }
}
