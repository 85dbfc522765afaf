using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;
using Xunit.Abstractions;

namespace CookieCarver.Game.Tests.Scenarios;

public sealed class AutoPlayScenarioTests(ITestOutputHelper output)
{
    [Fact]
    public void The_built_in_player_wins_the_first_levels_keeping_the_shapes()
    {
        using var session = new GameSession(null, "--autoplay");
        for (var level = 0; level < 3; level++)
        {
            session.Host.RunUntil(() => CookieGame.IsAwake && session.Game.LevelController?.CurrentIndexLevel == level && session.Game.InputController?.IsInit == true, 3_000);
            var cookie = session.Cookie;
            Assert.True(session.Host.RunUntil(() => session.Game.IsEndGame, 6_000), $"level {level + 1} never ended");
            var inner = cookie.PartsObject.Where(p => p.IsEnterPart).ToList();
            var broken = inner.Count(p => p.IsBroken);
            output.WriteLine($"level {level + 1}: {broken} of {inner.Count} inner pieces broken, {DataManager.Instance.Money} coins");
            Assert.True(broken <= inner.Count / 20, $"level {level + 1}: the player broke {broken} of {inner.Count} inner pieces");
            Assert.Equal(level + 1, session.Host.RunUntil(() => DataManager.Instance.LastLevel == level + 1, 600) ? level + 1 : -1);
        }
    }
}
