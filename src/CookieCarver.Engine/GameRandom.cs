namespace CookieCarver.Engine;

/// <summary>
/// The engine's one random source. Seed it for repeatable runs; every game draw goes through it.
/// </summary>
public static class GameRandom
{
    private static Random _random = new();

    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>A float between 0 and 1, both ends possible.</summary>
    public static float Value
    {
        get
        {
            // 2^24 + 1 steps so that 1 itself can come up, as the game's draws expect.
            const int steps = 1 << 24;
            return _random.Next(steps + 1) / (float)steps;
        }
    }

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both ends included.</summary>
    public static float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>An integer from <paramref name="min"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>Replaces the source with one that returns the given values; tests use it to pin a draw.</summary>
    public static void Use(Random random) => _random = random;
}
