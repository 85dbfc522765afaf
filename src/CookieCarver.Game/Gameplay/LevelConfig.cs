using System.Numerics;

namespace CookieCarver.Game.Gameplay;

/// <summary>The level list, played in order, then an endless cycle over its tail from <see cref="MinRandom"/>.</summary>
public sealed class LevelConfig
{
    public LevelConfig(IReadOnlyList<LevelData> levelsData, int minRandom = 1, Vector2 addMoney = default)
    {
        LevelsData = levelsData;
        MinRandom = minRandom;
        AddMoney = addMoney;
    }

    public IReadOnlyList<LevelData> LevelsData { get; }

    public int MinRandom { get; }

    /// <summary>Coins paid per outer piece: x the lowest, y the highest.</summary>
    public Vector2 AddMoney { get; }
}
