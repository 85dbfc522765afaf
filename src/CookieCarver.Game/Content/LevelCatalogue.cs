using CookieCarver.Engine.Logging;
using CookieCarver.Game.Gameplay;

namespace CookieCarver.Game.Content;

/// <summary>The levels, easiest first: the designers' level file turned into cookie templates.</summary>
public static class LevelCatalogue
{
    public static LevelConfig Build(EffectObject crumbs) => Build(crumbs, PlayerCookies.Append(LevelFile.Load()));

    /// <summary>
    /// One cookie template per level. A level whose cookie would have no piece to keep or none to break
    /// (a shape smaller than one piece) could never be lost or never be won; it is left out with a log
    /// line, and the built-in levels stand in should nothing remain.
    /// </summary>
    public static LevelConfig Build(EffectObject? crumbs, LevelFile file)
    {
        var levels = new List<LevelData>(file.Levels.Count);
        for (var i = 0; i < file.Levels.Count; i++)
        {
            var level = file.Levels[i];
            var model = CookieFactory.Build(level.Shape, level.Cells, crumbs, seed: level.Seed);
            var inner = model.PartsObject.Count(p => p.IsEnterPart);
            var outer = model.PartsObject.Length - inner;
            if (inner == 0 || outer == 0)
            {
                var missing = inner == 0 ? "no piece inside the shape" : "no piece outside the shape";
                Log.Error($"{LevelFile.FileName}: level {i + 1} '{level.Name}' has {missing} at {level.Cells} pieces across; it is left out.");
                continue;
            }

            levels.Add(new LevelData(model, level.WinPercent, level.LossPercent) { Cells = level.Cells });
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
}
