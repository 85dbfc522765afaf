using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Game.Util;
using static CookieCarver.Game.Util.UtilityKelo;

namespace CookieCarver.Game.Tests.Util;

public sealed class UtilityKeloTests
{
    // The engine's float draw is an integer out of 2^24 + 1 steps divided by 2^24.
    private const int FLOAT_STEPS = 1 << 24;

    // The draws come from the runtime current in the test: its own.
    private readonly EngineRuntime _runtime = new();

    private static List<RandomInfo> OneAndThree() => new() { new RandomInfo(10, 1f, 0f), new RandomInfo(20, 3f, 0f) };

    [Fact]
    public void GenerateIdReward_rewrites_weights_as_percent_shares_with_running_offsets()
    {
        var candidates = OneAndThree();

        UtilityKelo.GenerateIdReward(candidates, 0.5f);

        // The weights 1 and 3 add up to 4, giving shares of 25 and 75 percent. Each offset is the
        // sum of the shares so far: 25, then 25 + 75 = 100.
        Assert.Equal(25f, candidates[0].OriginalChance);
        Assert.Equal(25f, candidates[0].ChanceOffset);
        Assert.Equal(75f, candidates[1].OriginalChance);
        Assert.Equal(100f, candidates[1].ChanceOffset);
    }

    [Theory]
    [InlineData(0f, 10)]
    [InlineData(0.25f, 10)] // the first offset equals r * 100 exactly
    [InlineData(0.2501f, 20)]
    [InlineData(1f, 20)]
    public void GenerateIdReward_returns_the_first_candidate_whose_offset_reaches_the_draw(float r, int expected) =>
        Assert.Equal(expected, UtilityKelo.GenerateIdReward(OneAndThree(), r));

    [Theory]
    [InlineData(FLOAT_STEPS / 4, 10)]
    [InlineData((FLOAT_STEPS / 4) + 1, 20)]
    [InlineData(FLOAT_STEPS, 20)]
    public void GenerateIdReward_draws_from_the_engine_random_source(int drawn, int expected)
    {
        _runtime.Random.Use(new ScriptedRandom((_, _) => drawn));

        Assert.Equal(expected, UtilityKelo.GenerateIdReward(OneAndThree()));
    }

    public static TheoryData<float[], float, int> FallbackCases => new()
    {
        // One candidate wins whatever the draw, even with no weight.
        { new[] { 5f }, 0f, 1 },
        { new[] { 5f }, 1f, 1 },
        { new[] { 0f }, 0.5f, 1 },
        // All weights 0: the shares are not numbers, so nobody qualifies and the last one is taken.
        { new[] { 0f, 0f, 0f }, 0f, 3 },
        // Thirds do not add up to exactly 100 in floats; the top of the range still gives the last one.
        { new[] { 1f, 1f, 1f }, 1f, 3 },
        { new[] { 1f, 1f, 1f }, 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(FallbackCases))]
    public void GenerateIdReward_falls_back_to_the_last_candidate(float[] weights, float r, int expected)
    {
        // Ids are positions counted from 1, so an expected 3 means the last of three.
        var candidates = weights.Select((w, i) => new RandomInfo(i + 1, w, 0f)).ToList();

        Assert.Equal(expected, UtilityKelo.GenerateIdReward(candidates, r));
    }

    [Fact]
    public void GenerateIdReward_without_candidates_is_refused() =>
        Assert.Throws<ArgumentException>(() => UtilityKelo.GenerateIdReward(new List<RandomInfo>()));

    [Fact]
    public void Shuffle_swaps_each_position_with_one_drawn_from_itself_to_the_end()
    {
        var random = new ScriptedRandom((_, maxExclusive) => maxExclusive - 1);
        _runtime.Random.Use(random);
        var list = new List<int> { 0, 1, 2, 3 };
        var array = new[] { 0, 1, 2, 3 };

        UtilityKelo.Shuffle(list);
        UtilityKelo.Shuffle(array);

        Assert.Equal(new[] { 3, 0, 1, 2 }, list);
        Assert.Equal(new[] { 3, 0, 1, 2 }, array);
        Assert.Equal(new[] { (0, 4), (1, 4), (2, 4), (3, 4) }, random.Draws.Take(4));
    }

    [Fact]
    public void Shuffle_with_a_real_source_keeps_every_element()
    {
        _runtime.Random.Seed(1234);
        var items = Enumerable.Range(0, 50).ToArray();

        UtilityKelo.Shuffle(items);

        Assert.NotEqual(Enumerable.Range(0, 50), items);
        Assert.Equal(Enumerable.Range(0, 50), items.Order());
    }

    /// <summary>
    /// The angle comes from dy / dx alone: from (2, 2) to (1, 1) that is -1 / -1 = 1, hence 45. A
    /// vertical line has no finite slope, and the sign of dy decides between 90 and -90.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> AngleCases => new()
    {
        { new Vector3(0, 0, 0), new Vector3(1, 1, 0), 45f },
        { new Vector3(0, 0, 0), new Vector3(-1, 1, 0), -45f },
        // The reverse direction has the same slope, so the same angle.
        { new Vector3(2, 2, 0), new Vector3(1, 1, 0), 45f },
        // z plays no part.
        { new Vector3(1, 1, 5), new Vector3(3, 1, -2), 0f },
        { new Vector3(0, 0, 0), new Vector3(0, 2, 0), 90f },
        { new Vector3(0, 0, 0), new Vector3(0, -2, 0), -90f },
    };

    [Theory]
    [MemberData(nameof(AngleCases))]
    public void GetAngle_is_the_slope_angle_in_degrees(Vector3 form, Vector3 to, float expected) =>
        Assert.Equal(expected, UtilityKelo.GetAngle(form, to), 0.0001f);

    [Fact]
    public void RadToDegree_turns_single_precision_pi_into_exactly_180() =>
        Assert.Equal(180f, UtilityKelo.RadToDegree(MathF.PI));

    [Fact]
    public void PrefabAttribute_name_is_empty_unless_given()
    {
        Assert.Equal(string.Empty, new PrefabAttribute().Name);
        Assert.Equal("Managers/DataManager", new PrefabAttribute("Managers/DataManager").Name);
    }
}
