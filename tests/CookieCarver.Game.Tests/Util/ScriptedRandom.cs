namespace CookieCarver.Game.Tests.Util;

/// <summary>A random source that answers every integer draw with a chosen value and records the ranges asked for.</summary>
internal sealed class ScriptedRandom : Random
{
    private readonly Func<int, int, int> _pick;

    /// <param name="pick">Gets the lower bound and the exclusive upper bound, returns the value drawn.</param>
    public ScriptedRandom(Func<int, int, int> pick)
    {
        _pick = pick;
    }

    public List<(int Min, int MaxExclusive)> Draws { get; } = new();

    public override int Next() => Next(0, int.MaxValue);

    public override int Next(int maxValue) => Next(0, maxValue);

    public override int Next(int minValue, int maxValue)
    {
        Draws.Add((minValue, maxValue));
        return _pick(minValue, maxValue);
    }
}
