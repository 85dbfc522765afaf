using System.Runtime.CompilerServices;
using CookieCarver.Engine.Rendering;
using CookieCarver.Game.Content;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>
/// What a level leaves once the next one is in place: the built-in player wins level after level headless,
/// through the real scene switches, and the won level's cookie (its template, the copy that was carved, their
/// pieces and meshes) must be gone from memory.
/// </summary>
public sealed class LevelMemoryScenarioTests
{
    [Fact]
    public void A_won_level_s_cookie_template_copy_pieces_and_meshes_are_all_let_go_once_the_next_level_is_in_place()
    {
        using var session = new GameSession(null, new GameOptions { Autoplay = true });
        var levels = GameScenes.Content.Levels.LevelsData;
        var left = new List<(int Level, WeakReference[] Objects)>();
        for (var level = 0; level < 3; level++)
        {
            Assert.True(
                session.Host.RunUntil(() => CookieGame.IsAwake && session.Game.LevelController?.CurrentIndexLevel == level && session.Game.InputController?.IsInit == true, 3_000),
                $"level {level + 1} never started");
            Assert.True(levels[level].IsBuilt);
            Assert.All(Enumerable.Range(0, levels.Count).Where(i => i != level), i => Assert.False(levels[i].IsBuilt, $"level {i + 1}'s template is still kept while level {level + 1} is played"));
            foreach (var (gone, objects) in left)
            {
                var alive = Alive(objects);
                Assert.True(alive.Count == 0, $"level {gone + 1} left {alive.Count} of its {objects.Length} objects alive at level {level + 1}'s start, the first {alive.FirstOrDefault()}");
            }

            left.Add((level, Track(session, levels[level])));
            Assert.True(session.Host.RunUntil(() => session.Game.IsEndGame, 6_000), $"level {level + 1} never ended");
            Assert.True(session.Host.RunUntil(() => DataManager.Instance.LastLevel == level + 1, 600), $"level {level + 1} was not counted as won");
        }
    }

    [Fact]
    public void The_crumbs_and_coins_are_made_while_the_level_is_prepared_so_the_first_hit_makes_none()
    {
        using var session = new GameSession();
        session.RunUntilPrepared();
        var pool = session.Game.PoolManager!;

        Assert.Equal(24 + 16, pool.poolObjects.Count);
        Assert.All(pool.poolObjects, entry => Assert.False(entry.isUsed));
        var made = pool.poolObjects.Select(entry => entry.lifeObject).ToList();

        session.RunUntilPlaying();
        var piece = session.Cookie.PartsObject.First(p => !p.IsEnterPart);
        session.Cookie.GetDamage(piece.Transform, piece.Transform.Position);

        Assert.Equal(made, pool.poolObjects.Select(entry => entry.lifeObject));
        Assert.Contains(pool.poolObjects, entry => entry.isUsed);
    }

    /// <summary>
    /// Weak references to the cookie's objects: its root, every piece, its component and its mesh, for the copy being
    /// played and the level's template. Looked up here, so no strong reference stays behind in the test's own frame
    /// (unoptimised code keeps its temporaries alive to the end of the method).
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] Track(GameSession session, LevelData level)
    {
        var copy = session.Cookie;
        var template = level.CookieModel;
        var objects = new List<object> { copy, copy.GameObject, template, template.GameObject };
        foreach (var model in new[] { copy, template })
        {
            foreach (var part in model.PartsObject)
            {
                objects.Add(part);
                objects.Add(part.GameObject);
                if (part.GetComponent<MeshRenderer>()?.Mesh is { } mesh)
                {
                    objects.Add(mesh);
                }
            }
        }

        return objects.Select(o => new WeakReference(o)).ToArray();
    }

    private static List<string> Alive(WeakReference[] objects)
    {
        for (var i = 0; i < 2; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
            GC.WaitForPendingFinalizers();
        }

        return objects.Select(o => o.Target).OfType<object>().Select(o => o.ToString() ?? o.GetType().Name).ToList();
    }
}
