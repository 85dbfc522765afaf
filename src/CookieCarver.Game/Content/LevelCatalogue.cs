using System.Runtime.ExceptionServices;
using CookieCarver.Engine.Logging;
using CookieCarver.Game.Gameplay;

namespace CookieCarver.Game.Content;

/// <summary>The levels, easiest first: the designers' level file turned into cookie templates.</summary>
public static class LevelCatalogue
{
    public static LevelConfig Build(EffectObject crumbs) => Build(crumbs, LevelFile.Load());

    /// <summary>
    /// One cookie template per level, each built the first time its level is played (building them all
    /// would hold up the start by half a second). A level whose cookie would have no piece to keep or none
    /// to break (a shape smaller than one piece) could never be lost or never be won; it is left out with a
    /// log line, and the built-in levels stand in should nothing remain.
    /// </summary>
    public static LevelConfig Build(EffectObject? crumbs, LevelFile file)
    {
        var counts = CountPieces(file);
        var levels = new List<LevelData>(file.Levels.Count);
        for (var i = 0; i < file.Levels.Count; i++)
        {
            var level = file.Levels[i];
            var (inner, outer) = counts[i];
            if (inner == 0 || outer == 0)
            {
                var missing = inner == 0 ? "no piece inside the shape" : "no piece outside the shape";
                Log.Error($"{LevelFile.FileName}: level {i + 1} '{level.Name}' has {missing} at {level.Cells} pieces across; it is left out.");
                continue;
            }

            levels.Add(new LevelData(() => CookieFactory.Build(level.Shape, level.Cells, crumbs, seed: level.Seed), level.WinPercent, level.LossPercent));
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
    /// Each level's pieces inside and outside its shape. Counting is arithmetic on the crack pattern alone,
    /// touching nothing else, so the levels are counted side by side on the thread pool.
    /// </summary>
    private static (int Inner, int Outer)[] CountPieces(LevelFile file)
    {
        var counts = new (int Inner, int Outer)[file.Levels.Count];
        try
        {
            Parallel.For(0, counts.Length, i =>
            {
                var level = file.Levels[i];
                counts[i] = CookieFactory.CountPieces(level.Shape, level.Cells, level.Seed);
            });
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            ExceptionDispatchInfo.Throw(e.InnerExceptions[0]);
        }

        return counts;
    }
}
