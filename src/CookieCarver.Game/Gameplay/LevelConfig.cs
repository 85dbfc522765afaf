using System.Numerics;

namespace CookieCarver.Game.Gameplay;

/// <summary>
/// The level list, played in order, then an endless cycle over its tail from <see cref="MinRandom"/>.
/// It keeps one level's cookie template at a time: a template holds every piece's object and mesh, a fine
/// cookie's megabytes, and kept for every level played they added up level after level. The level being
/// played keeps its own for retries; the one before is let go when the next is built.
/// </summary>
public sealed class LevelConfig
{
    public LevelConfig(IReadOnlyList<LevelData> levelsData, int minRandom = 1, Vector2 addMoney = default)
    {
        LevelsData = levelsData;
        MinRandom = minRandom;
        AddMoney = addMoney;
        foreach (var level in levelsData)
        {
            level.Built = KeepOnly;
        }
    }

    public IReadOnlyList<LevelData> LevelsData { get; }

    public int MinRandom { get; }

    /// <summary>Coins paid per outer piece: x the lowest, y the highest.</summary>
    public Vector2 AddMoney { get; }

    private void KeepOnly(LevelData kept)
    {
        foreach (var level in LevelsData)
        {
            if (!ReferenceEquals(level, kept))
            {
                level.LetGo();
            }
        }
    }
}
