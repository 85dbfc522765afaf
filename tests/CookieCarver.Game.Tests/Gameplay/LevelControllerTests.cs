using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Tests.Scenarios;
using CookieCarver.Game.Tests.Util;

namespace CookieCarver.Game.Tests.Gameplay;

/// <summary>The level controller of the real game scene, given level lists of its own.</summary>
public sealed class LevelControllerTests : IDisposable
{
    private readonly GameSession _session = new();

    public LevelControllerTests() => _session.RunUntilPrepared();

    private LevelController Controller => _session.Game.LevelController!;

    public void Dispose() => _session.Dispose();

    /// <summary>A list of <paramref name="n"/> levels, all of them level one's cookie.</summary>
    private LevelConfig List(int n, int minRandom = 1, float winPercent = 98f, Vector2 addMoney = default)
    {
        var cookie = _session.Game.LevelConfig!.LevelsData[0].CookieModel;
        return new LevelConfig(Enumerable.Range(0, n).Select(_ => new LevelData(cookie, winPercent, 5f)).ToList(), minRandom, addMoney);
    }

    /// <summary>A first repeated level outside the list is said to be wrong and pulled inside it; one inside is taken silently.</summary>
    [Theory]
    [InlineData(10, 1, new[] { 0, 9, 10, 11, 18, 19, 20 }, new[] { 0, 9, 1, 2, 9, 1, 2 }, false)]
    [InlineData(5, 4, new[] { 3, 4, 5, 6, 9, 100 }, new[] { 3, 4, 4, 4, 4, 4 }, false)]
    [InlineData(3, 0, new[] { 2, 3, 4, 5, 6 }, new[] { 2, 0, 1, 2, 0 }, false)]
    [InlineData(4, 9, new[] { 3, 4, 5, 6 }, new[] { 3, 3, 3, 3 }, true)]
    [InlineData(4, 4, new[] { 4, 5 }, new[] { 3, 3 }, true)]
    [InlineData(4, -2, new[] { 4, 5, 6, 7, 8 }, new[] { 0, 1, 2, 3, 0 }, true)]
    public void Past_the_end_of_the_list_the_levels_from_min_random_repeat_in_order(int n, int minRandom, int[] completed, int[] played, bool outside)
    {
        var config = List(n, minRandom);
        var chosen = new List<int>();
        var errorsBefore = _session.Logs.Entries.Count(e => e.Level == Engine.Logging.LogLevel.Error);
        foreach (var last in completed)
        {
            DataManager.Instance.SetIdLevel(last);
            Controller.Init(config);
            chosen.Add(Controller.CurrentIndexLevel);
        }

        Assert.Equal(played, chosen);
        var errors = _session.Logs.Entries.Where(e => e.Level == Engine.Logging.LogLevel.Error).Skip(errorsBefore).Select(e => e.Message).ToList();
        if (outside)
        {
            Assert.Contains(errors, m => m.StartsWith($"The level list's first repeated level ({minRandom}) is outside the list of {n} levels", StringComparison.Ordinal));
        }
        else
        {
            Assert.Empty(errors);
        }
    }

    [Theory]
    [InlineData(50f, 0.5f, false, 1.0f)]
    [InlineData(80f, 0.4f, false, 0.5f)]
    [InlineData(98f, 0f, false, 0f)]
    [InlineData(25f, 0.5f, true, 2.0f)]
    public void The_progress_shown_is_the_broken_share_over_the_winning_share_unclamped(float winPercent, float shareBroken, bool pastTheEnd, float expected)
    {
        Controller.Init(List(1, 0, winPercent));
        var model = Controller.CurrentCookieModel!;
        // Enter parts do not count towards progress, so the share is taken over the outer pieces
        // alone.
        var outer = model.PartsObject.Where(p => !p.IsEnterPart).ToArray();
        var shown = new List<float>();
        Controller.AddProgressListener(new Listener(shown.Add));

        // Pieces broken without a check, then a hit on nothing that reports: the share may pass the winning
        // point in one go, and the value shown is not held at 1.
        var broken = (int)MathF.Round(shareBroken * outer.Length);
        foreach (var part in outer.Take(broken))
        {
            part.Damage();
        }

        model.GetDamage(Controller.Transform, Vector3.Zero);

        Assert.Equal((broken / (float)outer.Length) / (winPercent / 100f), shown[^1], 5);
        Assert.Equal(expected, shown[^1], 1f / outer.Length / (winPercent / 100f));
        // Half the pieces broken against a winning share of 25 percent shows 2.0, so a value
        // clamped at 1 would fail in that row.
        Assert.Equal(pastTheEnd, shown[^1] > 1.5f);
    }

    [Theory]
    [InlineData(1f, 3f, 0, 1)]
    [InlineData(1f, 3f, 1 << 23, 2)]
    [InlineData(1f, 3f, (1 << 24) - 16, 2)]
    [InlineData(1f, 3f, 1 << 24, 3)]
    [InlineData(5f, 5f, 1 << 23, 5)]
    [InlineData(0f, 0f, 1 << 24, 0)]
    public void A_broken_outer_piece_pays_a_random_real_in_the_range_cut_to_a_whole_coin(float low, float high, int draw, int coins)
    {
        Controller.Init(List(1, 0, addMoney: new Vector2(low, high)));
        var money = DataManager.Instance.Money;
        var reward = Controller.LevelReward;

        // The draw of a real between 0 and 1 takes one of 2^24 + 1 steps; every other draw takes its lowest.
        _session.Runtime.Random.Use(new ScriptedRandom((min, max) => max == (1 << 24) + 1 ? draw : min));
        Controller.GenerateMoney(Vector3.Zero);
        _session.Runtime.Random.Seed(1234);

        Assert.Equal(coins, DataManager.Instance.Money - money);
        Assert.Equal(coins, Controller.LevelReward - reward);
    }

    private sealed class Listener(Action<float> onChange) : IProgressListener
    {
        public void OnProgressChange(float newProgress) => onChange(newProgress);
    }
}
