namespace CookieCarver.Engine;

/// <summary>
/// A runtime's random source (<see cref="EngineRuntime.Random"/>): every game draw goes through it, by way
/// of <see cref="GameRandom"/>. Seed it for repeatable runs. One runtime's draws never move another's.
/// </summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(Random? random = null) => _random = random ?? new Random();

    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>Replaces the source with one that returns the given values; tests use it to pin a draw.</summary>
    public void Use(Random random) => _random = random;

    /// <summary>A float between 0 and 1, both ends possible.</summary>
    public float Value
    {
        get
        {
            // 2^24 + 1 steps so that 1 itself can come up, as the game's draws expect.
            const int steps = 1 << 24;
            return _random.Next(steps + 1) / (float)steps;
        }
    }

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>An integer from <paramref name="min"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);
}
