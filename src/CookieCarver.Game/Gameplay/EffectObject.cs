using CookieCarver.Engine;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Game.Gameplay;

/// <summary>The pooled break effect: crumbs of the broken piece, back in the pool after 0.4 s of game time.</summary>
public sealed class EffectObject : Component, IPoolObject
{
    public const float LifeTime = 0.4f;

    // A clock of its own rather than a routine: one effect per hit, and a routine would be a new
    // iterator and handle every time.
    private readonly PoolLifeTimer _life = new();

    public bool IsPooledObject { get; set; }

    public void Activate(GameObject templatePrefab) => _life.Start();

    public void Deactivate()
    {
    }

    public void DestroyPool()
    {
        _life.Stop();
        CookieGame.Instance.PoolManager?.DestroyFromPool(GameObject);
    }

    protected override void OnUpdate()
    {
        if (_life.IsDue(LifeTime))
        {
            DestroyPool();
        }
    }
}

/// <summary>
/// Game time since a pooled copy was handed out, read in its own update: due once the given seconds
/// have passed, never in the frame it started. Stopped, it is never due.
/// </summary>
internal sealed class PoolLifeTimer
{
    private double _startedAt = double.NaN;
    private long _startFrame;

    public bool IsRunning => !double.IsNaN(_startedAt);

    public void Start()
    {
        _startedAt = Time.GameTime;
        _startFrame = Time.FrameCount;
    }

    public void Stop() => _startedAt = double.NaN;

    /// <summary>True once <paramref name="seconds"/> of game time have passed since the start.</summary>
    public bool IsDue(float seconds) =>
        IsRunning && Time.FrameCount != _startFrame && Time.GameTime - _startedAt >= seconds - 1e-6;
}
