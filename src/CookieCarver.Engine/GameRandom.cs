namespace CookieCarver.Engine;

/// <summary>
/// The game's draws: from the current runtime's source (<see cref="EngineRuntime.Random"/>), seeded where
/// the runtime is made for a repeatable run. Where no runtime is current the draws come from a source the
/// whole process shares, safe on any thread and never seeded.
/// </summary>
public static class GameRandom
{
    private static readonly RandomSource Unseeded = new(Random.Shared);

    // The source of this flow of work: its runtime's, else the process's unseeded one.
    private static RandomSource Current => EngineRuntime.Current?.Random ?? Unseeded;

    /// <summary>A float between 0 and 1, both ends possible.</summary>
    public static float Value => Current.Value;

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both ends included.</summary>
    public static float Range(float min, float max) => Current.Range(min, max);

    /// <summary>An integer from <paramref name="min"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    public static int Range(int min, int maxExclusive) => Current.Range(min, maxExclusive);
}
