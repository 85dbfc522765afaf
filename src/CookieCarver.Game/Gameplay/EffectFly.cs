using CookieCarver.Engine;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Tweening;
using CookieCarver.Engine.UI;

namespace CookieCarver.Game.Gameplay;

/// <summary>
/// The pooled flying coin. Its flight to the counter is the top bar's tween; this only times its life:
/// "DestroyMoney" at 0.9 s of game time, back in the pool at 1.9 s. It also keeps what the top bar
/// needs to fly it again and again without making anything new per coin: its two tweens and the
/// callbacks between them.
/// </summary>
public sealed class EffectFly : Component, IPoolObject
{
    public const string DestroyMoneyTrigger = "DestroyMoney";
    public const float DestroyMoneyTime = 0.9f;
    public const float LifeTime = 1.9f;

    [EditorField]
    internal Animator? _animator;

    [EditorField]
    internal AudioClip? _openScreenAudioClip;

    // A clock of its own rather than a routine: one coin per broken piece, and a routine would be a
    // new iterator and handle every time.
    private readonly PoolLifeTimer _life = new();
    private bool _faded;

    public bool IsPooledObject { get; set; }

    /// <summary>The tween that puts the coin where it starts (kept for the next flight).</summary>
    internal Tween? PlaceTween;

    /// <summary>The tween that carries the coin to the counter (kept for the next flight).</summary>
    internal Tween? FlightTween;

    /// <summary>Called when the coin has been placed: starts the flight. Made once per coin by the top bar.</summary>
    internal Action? OnPlaced;

    /// <summary>Called when the coin reaches the counter. Made once per coin by the top bar.</summary>
    internal Action? OnArrived;

    /// <summary>The top bar these callbacks were made for.</summary>
    internal object? CallbacksOwner;

    public void Activate(GameObject templatePrefab)
    {
        _faded = false;
        _life.Start();
    }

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
        if (!_faded && _life.IsDue(DestroyMoneyTime))
        {
            _faded = true;
            _animator?.SetTrigger(DestroyMoneyTrigger);
            if (_openScreenAudioClip is not null)
            {
                EngineRuntime.Require.Sound.PlaySound(_openScreenAudioClip);
            }
        }
        else if (_faded && _life.IsDue(LifeTime))
        {
            DestroyPool();
        }
    }
}
