using CookieCarver.Engine.Logging;
using CookieCarver.Game.Gameplay;

namespace CookieCarver.Game.Content;

/// <summary>The levels, easiest first: the designers' level file turned into cookie templates.</summary>
public static class LevelCatalogue
{
    /// <summary>How many pieces of a cookie made ready ahead are made in one frame (a fine cookie has about 1,500).</summary>
    public const int PiecesPerStep = 500;

    /// <summary>
    /// One cookie template per level, each built the first time its level is played (building them all
    /// would hold up the start by half a second; looking for both kinds of piece takes a few milliseconds).
    /// A level whose cookie would have no piece to keep or none to break (a shape smaller than one piece)
    /// could never be lost or never be won; it is left out with a log line, and the built-in levels stand
    /// in should nothing remain.
    /// </summary>
    public static LevelConfig Build(EffectObject? crumbs, LevelFile file)
    {
        var kinds = FindKinds(file);
        var levels = new List<LevelData>(file.Levels.Count);
        for (var i = 0; i < file.Levels.Count; i++)
        {
            var level = file.Levels[i];
            var (hasInner, hasOuter) = kinds[i];
            if (!hasInner || !hasOuter)
            {
                var missing = !hasInner ? "no piece inside the shape" : "no piece outside the shape";
                Log.Error($"{LevelFile.FileName}: level {i + 1} '{level.Name}' has {missing} at {level.Cells} pieces across; it is left out.");
                continue;
            }

            levels.Add(new LevelData(
                () => CookieFactory.Crack(level.Shape, level.Cells, level.Seed),
                cracked => CookieFactory.Assemble(cracked, crumbs, piecesPerStep: PiecesPerStep),
                level.WinPercent,
                level.LossPercent) { Cells = level.Cells, OwnCookie = level.IsOwnCookie ? level.Name : null });
        }

        if (levels.Count == 0)
        {
            return file.IsBuiltIn ? new LevelConfig(levels, 0, file.AddMoney) : Build(crumbs, LevelFile.BuiltIn());
        }

        var minRandom = file.MinRandom;
        if (minRandom >= levels.Count)
        {
            minRandom = levels.Count - 1;
            Log.Error($"{LevelFile.FileName}: with levels left out, the repeated levels start at {minRandom} instead of {file.MinRandom}.");
        }

        return new LevelConfig(levels, minRandom, file.AddMoney);
    }

    /// <summary>
    /// Whether each level has pieces inside and outside its shape. Looking is arithmetic on the crack pattern
    /// alone, touching nothing else, so the levels are looked at side by side on the thread pool.
    /// </summary>
    private static (bool HasInner, bool HasOuter)[] FindKinds(LevelFile file)
    {
        var kinds = new (bool HasInner, bool HasOuter)[file.Levels.Count];
        CookieFactory.Unwrapped(() => Parallel.For(0, kinds.Length, i =>
        {
            var level = file.Levels[i];
            kinds[i] = CookieFactory.FindKinds(level.Shape, level.Cells, level.Seed);
        }));

        return kinds;
    }
}
