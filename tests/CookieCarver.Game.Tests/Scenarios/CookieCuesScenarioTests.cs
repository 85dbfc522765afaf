/*
 * Checks the cues given during play: lifted and tinted pieces after a stall, a red ghost where a
 * piece of the shape broke, and a goal mark beside the progress bar. Where pieces must break, the
 * tests work out how many from the level's own percentages, break them directly through GetDamage,
 * and leave the decisive one to the pointer. They then compare positions, tints and screen
 * rectangles. IsEnterPart separates the shape's pieces from the outer ones throughout.
 */
using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>What the cookie and the bar tell a player in play: the goal, the stray pieces, what broke.</summary>
public sealed class CookieCuesScenarioTests
{
    [Fact]
    public void Close_to_the_goal_a_stall_points_out_the_pieces_still_standing_and_the_next_piece_broken_ends_it()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var cookie = session.Cookie;
        var cues = cookie.GameObject.GetComponent<CookieCues>()!;
        var outer = cookie.PartsObject.Where(p => !p.IsEnterPart).ToList();
        // The win count is rounded up. With 75 percent of 50 outer pieces, 37.5 becomes 38, and
        // nine tenths of that, cut to 34, stays below the goal.
        var needed = (int)MathF.Ceiling(session.Game.LevelController!.LevelData!.WinPercent / 100f * outer.Count);

        // Nine tenths of the way: the bar is short of full and the level goes on.
        foreach (var part in outer.Take((int)(needed * 0.9f)))
        {
            cookie.GetDamage(part.Transform, part.Transform.Position);
        }

        Assert.False(session.Game.IsEndGame);
        // The wait stops a second short of the threshold, and the later 1.5 seconds carry it half
        // a second past, so both sides are checked.
        session.Host.RunSeconds(CookieCues.StallSeconds - 1f);
        Assert.False(cues.IsHinting);
        // The three lists share one index, and the positions are recorded before the hint moves
        // anything.
        var standing = outer.Where(p => !p.IsBroken).ToList();
        var resting = standing.Select(p => p.Transform.LocalPosition).ToList();
        var renderers = standing.Select(p => p.GameObject.GetComponent<MeshRenderer>()!).ToList();

        session.Host.RunSeconds(1.5f);
        Assert.True(cues.IsHinting, "a stall near the goal brought no hint");
        Assert.Contains(standing.Select((p, i) => p.Transform.LocalPosition.Y - resting[i].Y), lift => lift > 0.01f);
        Assert.Contains(renderers, r => r.Tint != Color.White);
        Assert.All(cookie.PartsObject.Where(p => p.IsEnterPart), p => Assert.Equal(Color.White, p.GameObject.GetComponent<MeshRenderer>()!.Tint));

        // The player finds one: the hint stops and every piece is back where it was, untinted.
        session.Tap(standing[0]);
        Assert.True(standing[0].IsBroken);
        Assert.False(cues.IsHinting);
        // Starts at 1 because piece 0 is the one just broken.
        for (var i = 1; i < standing.Count; i++)
        {
            Assert.Equal(resting[i], standing[i].Transform.LocalPosition);
            Assert.Equal(Color.White, renderers[i].Tint);
        }
    }

    [Fact]
    public void Far_from_the_goal_a_stall_brings_no_hint()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        // No piece has been broken, so even twice the stall time must pass without a hint.
        session.Host.RunSeconds(CookieCues.StallSeconds * 2f);

        Assert.False(session.Cookie.GameObject.GetComponent<CookieCues>()!.IsHinting);
    }

    [Fact]
    public void A_broken_piece_of_the_shape_flashes_red_where_it_was_until_the_fail_screen_shows()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var cookie = session.Cookie;
        var cues = cookie.GameObject.GetComponent<CookieCues>()!;
        // Level one forgives a few broken pieces of the shape; the needle breaks the one that fails it.
        var shape = cookie.PartsObject.Where(p => p.IsEnterPart).ToList();
        // One less than the number that loses. With 25 percent of 24 pieces the sixth fails the
        // level, so five are forgiven; 10 percent gives 2.4, rounded up to 3, so two are.
        var forgiven = (int)MathF.Ceiling(session.Game.LevelController!.LevelData!.LossPercent / 100f * shape.Count) - 1;
        foreach (var part in shape.Take(forgiven))
        {
            cookie.GetDamage(part.Transform, part.Transform.Position);
        }

        Assert.False(session.Game.IsEndGame);
        var inner = shape[forgiven];
        var place = inner.Transform.Position;

        session.Host.Input.Press(session.PointerFor(place));
        Assert.True(session.Host.RunUntil(() => inner.IsBroken, 120), "the needle never broke the piece");
        session.Host.Input.Release();
        Assert.True(session.Game.IsEndGame, "breaking the shape did not fail level one");

        Assert.Equal(forgiven + 1, cues.BrokenShown);
        var renderers = new List<MeshRenderer>();
        cookie.GameObject.GetComponentsInChildren(renderers);
        // The pieces broken earlier have ghosts too, so the last one of that name in child order
        // is taken for the piece the needle broke.
        var ghost = renderers.Where(r => r.GameObject.Name == "BrokenPiece").Last();
        Assert.True(ghost.IsActiveAndEnabled);
        Assert.Equal(inner.GameObject.GetComponent<MeshRenderer>()!.Mesh, ghost.Mesh);
        Assert.True(Vector3.Distance(place, ghost.Transform.Position) < 1e-4f);

        // It flashes while the cookie is still in view, then stays red under the fail screen.
        var tints = new HashSet<Color>();
        // The pattern also holds while no such screen is found. The set keeps distinct tints only,
        // so its size shows that the colour kept changing and did not merely stay red.
        while (GUIController.Instance.FoundScreen<ScreenFail>() is not { IsShowed: true })
        {
            Assert.True(ghost.IsActiveAndEnabled);
            tints.Add(ghost.Tint);
            session.Host.Step();
            Assert.True(tints.Count < 10_000, "the fail screen never showed");
        }

        Assert.True(tints.Count > 10, $"the broken piece showed only {tints.Count} tints before the fail screen");
        Assert.All(tints, t => Assert.True(t.R == 255 && t.G < 200 && t.B < 200, $"{t} is not a red"));
        Assert.Equal(CookieCues.BrokenTint, ghost.Tint);
    }

    [Fact]
    public void The_goal_stands_beside_the_end_of_the_bar_so_a_bar_short_of_the_goal_never_looks_full()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var screen = GUIController.Instance.FoundScreen<ScreenGame>()!;
        var track = FindChild(screen.GameObject.Transform, "ProgressBar")!;
        var goal = FindChild(track, "Goal")!;
        var fillArea = FindChild(track, "FillArea")!;

        var trackRect = RectTransform.Of(track.GameObject).ScreenRect;
        var goalRect = RectTransform.Of(goal.GameObject).ScreenRect;
        var fillRect = RectTransform.Of(fillArea.GameObject).ScreenRect;
        // Touching edges pass: the goal may begin exactly where the track ends.
        Assert.True(goalRect.Min.X >= trackRect.Max.X, $"the goal {goalRect} covers the track {trackRect}");
        Assert.True(fillRect.Max.X <= trackRect.Max.X);
    }

    /// <summary>
    /// Searches depth first and returns null when nothing matches. A match below an earlier child
    /// is found before a later direct child of the same name.
    /// </summary>
    private static Transform? FindChild(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.GameObject.Name == name)
            {
                return child;
            }

            if (FindChild(child, name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }
}
