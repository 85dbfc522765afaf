using CookieCarver.Engine.Timing;

namespace CookieCarver.Engine.Tweening;

/// <summary>Runs every tween once per frame.</summary>
public sealed class TweenEngine
{
    internal TweenEngine(GameClock clock)
    {
        Clock = clock;
    }

    internal GameClock Clock { get; }

    /// <summary>Frame step: advance every tween.</summary>
    internal void Update()
    {
    }
}
