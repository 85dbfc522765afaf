using CookieCarver.Engine;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Routines;
using CookieCarver.Engine.UI;

namespace CookieCarver.Game.Gameplay;

/// <summary>
/// The pooled flying coin. Its flight to the counter is the top bar's tween; this only times its life:
/// "DestroyMoney" at 0.9 s of game time, back in the pool at 1.9 s.
/// </summary>
public sealed class EffectFly : Component, IPoolObject
{
    public const string DESTROY_MONEY_TRIGGER = "DestroyMoney";
    public const float DestroyMoneyTime = 0.9f;
    public const float LifeTime = 1.9f;

    [EditorField]
    public Animator? _animator;

    [EditorField]
    public AudioClip? _openScreenAudioClip;

    private Routine? _destroyCoroutine;

    public bool IsPooledObject { get; set; }

    public void Activate(GameObject templatePrefab)
    {
        _destroyCoroutine = StartRoutine(LifeRoutine());
    }

    public void Deactivate()
    {
    }

    public void DestroyPool()
    {
        if (_destroyCoroutine is not null)
        {
            StopRoutine(_destroyCoroutine);
            _destroyCoroutine = null;
        }

        CookieGame.Instance.PoolManager?.DestroyFromPool(GameObject);
    }

    private IEnumerator<object?> LifeRoutine()
    {
        yield return Wait.Seconds(0.5f);
        yield return Wait.Seconds(0.4f);
        _animator?.SetTrigger(DESTROY_MONEY_TRIGGER);
        if (_openScreenAudioClip is not null)
        {
            EngineRuntime.Require.Sound.PlaySound(_openScreenAudioClip);
        }

        yield return Wait.Seconds(1.0f);
        _destroyCoroutine = null;
        DestroyPool();
    }
}
