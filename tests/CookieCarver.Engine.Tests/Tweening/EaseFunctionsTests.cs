/*
 * Checks EaseFunctions.Evaluate, which turns an ease and a progress from 0 to 1 into an eased
 * value. Rules that hold for the whole enum (exact ends, no jump near them, clamped progress) run
 * over EveryEase, while curve shapes are checked with chosen points for named eases. The tests are
 * pure calls that share no state and need no order.
 */
using CookieCarver.Engine.Tweening;

namespace CookieCarver.Engine.Tests.Tweening;

public sealed class EaseFunctionsTests
{
    /// <summary>
    /// The list is read from the enum itself, so an ease added there is held to the general rules
    /// without a change here.
    /// </summary>
    public static TheoryData<Ease> EveryEase()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryEase))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
    }

    [Theory]
    [MemberData(nameof(EveryEase))]
    public void Every_ease_is_continuous_at_its_ends(Ease ease)
    {
        // The ranges reach a little past 0 and 1 because back and elastic curves may leave them;
        // what must not happen is a jump between the exact end value and its neighbour.
        Assert.InRange(EaseFunctions.Evaluate(ease, 0.0001f), -0.01f, 0.01f);
        Assert.InRange(EaseFunctions.Evaluate(ease, 0.9999f), 0.99f, 1.01f);
    }

    [Theory]
    [MemberData(nameof(EveryEase))]
    public void Progress_outside_0_to_1_is_clamped(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
        // NaN fails every ordered comparison, so a clamp made of plain less-than and greater-than
        // tests would let it through; it has to count as 0.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, float.NaN));
    }

    /// <summary>
    /// The values follow from the usual formulas: InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125,
    /// InExpo at 0.5 is 2 to the power -5 = 0.03125, and InSine at 0.5 is 1 - cos(45°) = 0.29289.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Midpoints_follow_the_usual_curves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 0.0001f);
    }

    [Fact]
    public void Back_eases_overshoot_and_elastic_rings_past_the_end()
    {
        // Progress is clamped but the result must not be: these curves need values below 0 and
        // above 1.
        Assert.True(EaseFunctions.Evaluate(Ease.InBack, 0.3f) < 0f);
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(EaseFunctions.Evaluate(Ease.OutElastic, 0.1f) > 1f);
    }

    [Theory]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.OutExpo)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutSine)]
    public void Plain_eases_never_go_backwards(Ease ease)
    {
        // Starts from the value at progress 0 and goes up in steps of 0.01. Equal neighbours pass,
        // since a flat stretch is not a step back.
        var previous = 0f;
        for (var i = 1; i <= 100; i++)
        {
            var value = EaseFunctions.Evaluate(ease, i / 100f);
            Assert.True(value >= previous, $"{ease} went back at {i / 100f}");
            previous = value;
        }
    }
}
